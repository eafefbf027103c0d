/*
 * Starts the game with a wrong option or a wrong script and checks that it ends with exit code 2
 * and a single stderr line that points to the mistake. The rows of Mistakes feed the theory, which
 * writes the row's script to a temporary file and puts its path into the options. Two further
 * tests cover runs that do their work and exit by themselves: the art and sound dumps, and the
 * help text.
 */
namespace Blockhaven.EndToEnd.Tests;

public sealed class UsageErrorTests
{
    public static TheoryData<string[], string?, string> Mistakes => new()
    {
        // options ({script} is replaced by the script file), script text, words the message must hold
        { ["--bogus"], null, "--bogus" },
        { ["--frames", "x"], null, "--frames" },
        { ["--frames", "0", "--headless"], null, "--frames" },
        { ["--seed", "many", "--headless", "--frames", "1"], null, "--seed" },
        { ["--platform", "windows"], null, "--platform" },
        { ["--headless"], null, "--frames" },
        { ["--headless", "--frames", "2", "--scene", "Nowhere"], null, "Nowhere" },
        { ["--scene", "Nowhere"], null, "Nowhere" },
        { ["--headless", "--frames", "2", "--screenshot", "a.png"], null, "--screenshot" },
        { ["--headless", "--script", "/no/such/script.txt"], null, "/no/such/script.txt" },
        { ["--headless", "--script", "{script}"], "wait 1\njump 3\n", "line 2" },
        { ["--headless", "--script", "{script}"], "key down F13\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "wait\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "click 10\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "wait 2\n", "quit" },
        { ["--headless", "--scene", "Demo", "--script", "{script}"], "wait 2\n\npress NoSuchButton\nquit\n", "line 3" },
        // A recording states the run it replays: settings first and once; the command line may not ask for another run.
        { ["--headless", "--script", "{script}"], "wait 1\nseed 3\nquit\n", "line 2" },
        { ["--headless", "--script", "{script}"], "seed 3\nseed 4\nquit\n", "line 2" },
        { ["--headless", "--script", "{script}"], "platform windows\nquit\n", "line 1" },
        { ["--headless", "--seed", "4", "--script", "{script}"], "seed 3\nquit\n", "--seed" },
        { ["--headless", "--platform", "ios", "--script", "{script}"], "platform android\nquit\n", "--platform" },
        { ["--headless", "--scene", "Demo", "--script", "{script}"], "scene Level\nquit\n", "--scene" },
        { ["--headless", "--script", "{script}"], "scene Nowhere\nquit\n", "Nowhere" },
        { ["--headless", "--script", "{script}"], "step 0\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "step 0.5\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "mouse wheel up\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "touch cancel\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "screen 0 720\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "view-limit 0\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "wait 1\nview-limit big\nquit\n", "line 2" },
        // The right button's lines: two numbers each, and no other button words.
        { ["--headless", "--script", "{script}"], "wait 1\nmouse right-down 10\nquit\n", "line 2" },
        { ["--headless", "--script", "{script}"], "mouse right-up 10 20 30\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "wait 1\nwait 1\nright-click 5 x\nquit\n", "line 3" },
        { ["--headless", "--script", "{script}"], "mouse right-drag 5 5\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "right-click\nquit\n", "line 1" },
        { ["--headless", "--frames", "2", "--record", "/proc/no/such/rec.txt"], null, "--record" },
        // Gamepad lines: known names, values in range, and a pad plugged in before it is pressed.
        { ["--headless", "--script", "{script}"], "pad connect\npad down Z\nquit\n", "line 2" },
        { ["--headless", "--script", "{script}"], "pad connect\npad axis LeftX 1.5\nquit\n", "line 2" },
        { ["--headless", "--script", "{script}"], "pad connect\npad axis RightTrigger -0.5\nquit\n", "line 2" },
        { ["--headless", "--script", "{script}"], "pad axis Wheel 0\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "pad plug\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "wait 2\npad down A\nquit\n", "pad connect" },
        { ["--headless", "--script", "{script}"], "pad connect\npad disconnect\npad axis LeftX 1\nquit\n", "line 3" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_gives_one_line_and_exit_code_2(string[] options, string? script, string expected)
    {
        using var tmp = new TempFolder();
        string? scriptFile = script != null ? tmp.Write("s.txt", script) : null;
        // The options ["--headless", "--script", "{script}"] become --headless, --script, the path
        // of s.txt, --prefs and a temporary store. The store is added to every row, so a mistake
        // that slips through does not touch the user's own preferences.
        var args = options.Select(a => a == "{script}" ? scriptFile! : a).Append("--prefs").Append(tmp.Prefs);

        var r = GameProcess.Run(args);

        // Asks for exactly 2, since an unhandled exception ends the process with a non-zero code
        // as well.
        Assert.Equal(2, r.exitCode);
        // Dropping empty entries removes the piece after the final line break, so "message\n"
        // counts as one line and not two.
        string[] lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + r.stderr);
        Assert.Contains(expected, lines[0]);
        // Stack trace lines begin with "at" and the method's full name, so this check and the next
        // catch an exception that was printed in place of a message.
        Assert.DoesNotContain("at Blockhaven", r.stderr);
        Assert.DoesNotContain("Exception", r.stderr);
    }

    [Fact]
    public void The_art_sheet_and_sound_dump_write_their_files_and_exit()
    {
        using var tmp = new TempFolder();
        // Neither --frames nor a script ends this run, so it has to stop by itself once both
        // outputs are written.
        var r = GameProcess.Run(["--art-sheet", tmp.File("sheet.png"), "--sound-dump", tmp.File("sounds"), "--prefs", tmp.Prefs]);

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.True(new FileInfo(tmp.File("sheet.png")).Length > 1000);
        var wavs = Directory.GetFiles(tmp.File("sounds"), "*.wav");
        // The count is exact, so adding or removing a sound means changing this number too.
        Assert.Equal(17, wavs.Length);
        // A WAV file begins with the four letters RIFF. A file shorter than four bytes makes the
        // range throw, which fails the test as well.
        Assert.All(wavs, w => Assert.Equal("RIFF"u8.ToArray(), File.ReadAllBytes(w)[..4]));
    }

    [Fact]
    public void Help_lists_the_options_and_succeeds()
    {
        var r = GameProcess.Run(["--help"]);

        Assert.Equal(0, r.exitCode);
        // Asks only that these names appear somewhere in the help. Further options, such as
        // --record, may be listed without a change here.
        foreach (string option in new[] { "--scene", "--prefs", "--seed", "--platform", "--headless", "--frames", "--script", "--screenshot", "--dump-state" })
            Assert.Contains(option, r.stdout);
    }
}
