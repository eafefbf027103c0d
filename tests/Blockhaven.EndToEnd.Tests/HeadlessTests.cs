/*
 * Starts the game with --headless through GameProcess and judges it from outside, by exit code,
 * stderr, the JSON written by --dump-state and the preference store left on disk. The tests work
 * in a TempFolder, so no run shares saves with another. Two of them let GameProcess.Run block
 * until the game ends; the signal test starts the process itself, because it needs the process id
 * while the game still runs.
 */
using System.Text.Json;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.EndToEnd.Tests;

public sealed class HeadlessTests
{
    /// <summary>
    /// With a quit, the count is the sum of the waits plus the frame in which quit is reached: 5 +
    /// 5 + 1 = 11, or 2 + 1 + 1 = 4 for the touch script. Without one, the run goes on to the
    /// --frames limit.
    /// </summary>
    public static TheoryData<string?, string[], int> Runs => new()
    {
        // script, extra options, frames run
        { null, ["--frames", "7"], 7 },
        { "wait 5\npress DemoButton\nwait 5\nquit\n", [], 11 },
        { "# a comment\n\nclick 640 110   # the button\nquit\n", ["--frames", "100"], 1 },
        { "wait 3\nkey down Right\nwait 1\nkey up Right\n", ["--frames", "10"], 10 },
        { "wait 5\npress DemoButton\nwait 5\nquit\n", ["--platform", "android"], 11 },
        { "touch down 1 100 100\nwait 2\ntouch move 1 120 100\ntouch up 1 120 100\nclick-world 0 0\nright-click-world 0 0\nwait 1\nscreenshot x.png\nquit\n", [], 4 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_headless_run_stops_where_it_should_and_dumps_its_state(string? script, string[] extra, int frames)
    {
        using var tmp = new TempFolder();
        // Nothing here creates the "out" folder, so the run passes if the game makes it.
        string dump = tmp.File("out/state.json");
        var args = new List<string> { "--headless", "--scene", "Demo", "--seed", "42", "--prefs", tmp.Prefs, "--dump-state", dump };
        if (script != null) args.AddRange(["--script", tmp.Write("s.txt", script)]);
        args.AddRange(extra);

        var r = GameProcess.Run(args);

        Assert.True(r.exitCode == 0, r.stderr);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Demo", state.RootElement.GetProperty("scene").GetString());
        Assert.Equal(frames, state.RootElement.GetProperty("frame").GetInt32());
    }

    [SkippableTheory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT, Ctrl+C in the terminal
    public void A_signal_ends_a_headless_run_as_quit_does_with_the_dump_and_the_save(int signal)
    {
        // Skips by throwing, which is why this is a SkippableTheory; an ignored signal would leave
        // the game running until the wait below gives up.
        Signals.Require(signal);
        using var tmp = new TempFolder();
        // A saved game continued from the menu, so ending the run saves it again, as closing the window would.
        tmp.WriteContinuedSave();

        string dump = tmp.File("state.json");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The skipped screenshot's note says the level has run its first frames; the frame limit is only a safety net.
        foreach (string a in new[] { GameProcess.DllPath, "--headless", "--scene", "Level", "--seed", "3", "--prefs", tmp.Prefs,
                     "--dump-state", dump, "--frames", "100000000", "--script", tmp.Write("s.txt", "wait 30\nscreenshot ready.png\n") })
            info.ArgumentList.Add(a);
        using var game = new System.Diagnostics.Process { StartInfo = info };
        // Set from the stderr callback, which runs on another thread; the lock on the builder is
        // there for the same reason.
        using var ready = new ManualResetEventSlim();
        var stderr = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stderr) stderr.AppendLine(e.Data);
            if (e.Data.Contains("screenshot ready.png", StringComparison.Ordinal)) ready.Set();
        };
        game.Start();
        game.BeginErrorReadLine();
        // Stdout has no handler but is still drained, since a full pipe would block the game.
        game.BeginOutputReadLine();
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromMinutes(2)), "the run never reached its second frame: " + stderr);
            Assert.Equal(0, Kill(game.Id, signal));
            Assert.True(game.WaitForExit(60_000), "the run did not end");
        }
        finally
        {
            // A failed assertion above would otherwise leave a game with a huge frame limit
            // running.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        // The timed wait can return before the redirected output is fully read; this one also
        // waits for its end, so stderr is complete below.
        game.WaitForExit();

        Assert.True(game.ExitCode == 0, stderr.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var root = state.RootElement;
        Assert.Equal("Level", root.GetProperty("scene").GetString());
        // The screenshot line runs after 30 waited frames, so at least 31 have run; staying under
        // the limit shows that the signal ended the run.
        Assert.InRange(root.GetProperty("frame").GetInt32(), 31, 100_000_000 - 1);
        // The store holds the game as it was at the end: the clock and the player of the dump.
        var after = new PreferenceStore(tmp.Prefs);
        // WriteContinuedSave left the clock at 3, so another value proves the game saved again.
        Assert.NotEqual(3f, after.GetFloat("time"));
        Assert.Equal(root.GetProperty("time").GetSingle(), after.GetFloat("time"), 0.001f);
        var player = root.GetProperty("player");
        string[] at = after.GetString("savePlayer").Split('|');
        Assert.Equal(player.GetProperty("x").GetSingle(), float.Parse(at[0], System.Globalization.CultureInfo.CurrentCulture), 0.001f);
        Assert.Equal(player.GetProperty("y").GetSingle(), float.Parse(at[1], System.Globalization.CultureInfo.CurrentCulture), 0.001f);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Fact]
    public void A_screenshot_line_is_skipped_with_a_note_when_headless()
    {
        using var tmp = new TempFolder();
        var r = GameProcess.Run(["--headless", "--scene", "Demo", "--prefs", tmp.Prefs, "--script", tmp.Write("s.txt", "screenshot a.png\nquit\n")]);

        Assert.Equal(0, r.exitCode);
        Assert.Contains("line 1", r.stderr);
        Assert.False(File.Exists(tmp.File("a.png")));
    }
}
