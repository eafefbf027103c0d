/*
 * Runs the game as a separate process with a script and --record, runs it again on the recording,
 * and compares the two state dumps as text. Run starts the process and stops the test if it fails;
 * CopyFolder carries a recorded data folder over to the replay. The two runs get different
 * preference files or data folders, so the replay cannot pick up what the recorded run left
 * behind. The recorded run must have ended before its recording, dump or copied store is read.
 * Further checks on the dump or on the recording's lines guard against two runs that are equal
 * only because nothing happened.
 */
using System.Text.Json;

namespace Blockhaven.EndToEnd.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with
/// WindowedTests, which names the same collection. Only the windowed tests here use the display.
/// </summary>
[Collection("X display")]
public sealed class ReplayTests(XDisplay display)
{
    /// <summary>
    /// Goes to the recorded or plain run and never to a replay. Passing it to the replay too would
    /// hide a recording that had lost its scene or seed.
    /// </summary>
    private static readonly string[] Level = ["--scene", "Level", "--seed", "3"];

    /// <summary>
    /// Asserts exit code zero with the game's own stderr as the failure text, so a test stops at
    /// the run that went wrong and not later at a missing dump file.
    /// </summary>
    private static GameProcess.Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var r = GameProcess.Run(args, env);
        Assert.True(r.exitCode == 0, r.stderr);
        return r;
    }

    [Fact]
    public void A_recorded_headless_run_replays_to_the_same_state()
    {
        using var tmp = new TempFolder();
        string rec = tmp.File("rec.txt");
        Run(["--headless", .. Level, "--prefs", tmp.File("a.json"), "--script", tmp.Write("play.txt", Play.Script),
            "--record", rec, "--dump-state", tmp.File("played.json")]);

        // The recording alone states the seed, platform and scene.
        Run(["--headless", "--prefs", tmp.File("b.json"), "--script", rec, "--dump-state", tmp.File("replayed.json")]);

        // The dumps are compared as raw text, so a changed field order or number format fails just
        // as a changed value does.
        string played = File.ReadAllText(tmp.File("played.json"));
        Assert.Equal(played, File.ReadAllText(tmp.File("replayed.json")));
        // The play did what it was written to, so the equality above means something.
        using var state = JsonDocument.Parse(played);
        Assert.Contains("GAME SAVED", state.RootElement.GetProperty("notifications").EnumerateArray().Select(n => n.GetString()));
        // Slots count from zero, so this is the second slot, and it must hold dirt that the play
        // picked up.
        Assert.Equal("dirt", state.RootElement.GetProperty("inventory")[1].GetProperty("name").GetString());
        Assert.NotEqual(0, state.RootElement.GetProperty("player").GetProperty("x").GetDouble());
        // Neither preference file existed before its run, so equal text shows that the replay also
        // saved the same game, not just that it ended in the same state.
        Assert.Equal(File.ReadAllText(tmp.File("a.json")), File.ReadAllText(tmp.File("b.json")));
    }

    [Fact]
    public void A_recorded_run_with_right_button_drags_replays_to_the_same_state()
    {
        using var tmp = new TempFolder();
        string rec = tmp.File("rec.txt");
        // The two shared script pieces need a line break between them, and the closing quit ends
        // the run, since no --frames is given.
        string script = tmp.Write("right.txt", MouseScriptTests.OpenChest + "\n" + MouseScriptTests.RightDrags + "\nquit\n");
        Run(["--headless", .. Level, "--prefs", tmp.File("a.json"), "--script", script, "--record", rec, "--dump-state", tmp.File("played.json")]);
        Run(["--headless", "--prefs", tmp.File("b.json"), "--script", rec, "--dump-state", tmp.File("replayed.json")]);

        string played = File.ReadAllText(tmp.File("played.json"));
        // The drags split the chest's grass onto the bar, so the equality below means something.
        using (var state = JsonDocument.Parse(played))
            Assert.Equal("grass", state.RootElement.GetProperty("inventory")[0].GetProperty("name").GetString());
        Assert.Equal(played, File.ReadAllText(tmp.File("replayed.json")));
    }

    [Fact]
    public void A_run_in_a_window_of_limited_scale_and_zoomed_replays_its_clicks_onto_the_same_cells()
    {
        using var tmp = new TempFolder();
        string rec = tmp.File("rec.txt");
        // As a 1920 x 1080 window records it: its size, its world scale limit, a zoom step, a click below the player.
        string script = tmp.Write("zoomed.txt", """
            screen 1920 1080
            view-limit 0.85
            wait 70
            key down LeftControl
            mouse wheel 1
            wait 1
            key up LeftControl
            wait 2
            mouse down 640 470
            mouse up 640 470
            wait 10
            quit
            """);
        Run(["--headless", .. Level, "--prefs", tmp.File("a.json"), "--script", script, "--record", rec, "--dump-state", tmp.File("played.json")]);
        // The limit has to be in the recording as a line of its own: a headless replay has no
        // window to take it from, and the last part of this test removes exactly this line.
        Assert.Contains("view-limit 0.85", File.ReadLines(rec));
        Run(["--headless", "--prefs", tmp.File("b.json"), "--script", rec, "--dump-state", tmp.File("replayed.json")]);
        string played = File.ReadAllText(tmp.File("played.json"));
        Assert.Equal(played, File.ReadAllText(tmp.File("replayed.json")));

        // Without the limit the same click falls elsewhere in the bigger blocks: the line is what keeps the replay true.
        string unlimited = tmp.Write("unlimited.txt", string.Join("\n", File.ReadLines(rec).Where(l => !l.StartsWith("view-limit", StringComparison.Ordinal))));
        // The third run starts from a fresh preference file, so the missing view-limit line is the
        // only thing that sets it apart from the replay.
        Run(["--headless", "--prefs", tmp.File("c.json"), "--script", unlimited, "--dump-state", tmp.File("unlimited.json")]);
        // Counts the entries of the dump's blocks array. The count is taken before the document is
        // disposed, as its elements cannot be read afterwards.
        static int Blocks(string json) { using var d = JsonDocument.Parse(json); return d.RootElement.GetProperty("blocks").GetArrayLength(); }
        // The click mines one block more with the limit than without it: if the unlimited run ends
        // with 200 blocks, the played one must end with 199.
        Assert.Equal(Blocks(File.ReadAllText(tmp.File("unlimited.json"))) - 1, Blocks(played));
    }

    /// <summary>A level played with the pad alone: walking on the stick, a jump, a slot step, the pointer to a block, mining, unplugging.</summary>
    private const string PadPlay = """
        mouse move 660 430
        wait 70
        pad connect
        wait 2
        pad axis LeftX 0.9
        wait 30
        pad axis LeftX 0.1
        wait 10
        pad down A
        wait 1
        pad up A
        wait 30
        pad down RightShoulder
        pad up RightShoulder
        wait 3
        pad axis RightX 0.6
        pad axis RightY 0.8
        wait 12
        pad axis RightX 0
        pad axis RightY 0
        pad axis RightTrigger 1
        wait 3
        pad axis RightTrigger 0
        wait 5
        pad axis LeftX -1
        wait 10
        pad disconnect
        wait 20
        quit
        """;

    /// <summary>
    /// Three runs of one script are compared: recorded, replayed from the recording, and plain. The
    /// plain one catches a recorder that disturbs the run it records, which the replay alone would
    /// not show.
    /// </summary>
    [Fact]
    public void A_recorded_gamepad_run_replays_to_the_same_state()
    {
        using var tmp = new TempFolder();
        string rec = tmp.File("rec.txt");
        // Writes pad.txt as well, which the plain run further down reads again by its path, so
        // this call has to come first.
        Run(["--headless", .. Level, "--prefs", tmp.File("a.json"), "--script", tmp.Write("pad.txt", PadPlay),
            "--record", rec, "--dump-state", tmp.File("played.json")]);
        Run(["--headless", "--prefs", tmp.File("b.json"), "--script", rec, "--dump-state", tmp.File("replayed.json")]);
        // Played without a recording in between, the run takes the same path: recording changes nothing.
        Run(["--headless", .. Level, "--prefs", tmp.File("c.json"), "--script", tmp.File("pad.txt"), "--dump-state", tmp.File("plain.json")]);

        string played = File.ReadAllText(tmp.File("played.json"));
        Assert.Equal(played, File.ReadAllText(tmp.File("replayed.json")));
        Assert.Equal(played, File.ReadAllText(tmp.File("plain.json")));
        using var state = JsonDocument.Parse(played);
        var root = state.RootElement;
        // Keeps only the gamepad messages, then asks for both, once each and in this order. Other
        // notifications may stand between them.
        Assert.Equal(["GAMEPAD CONNECTED", "GAMEPAD DISCONNECTED"], root.GetProperty("notifications").EnumerateArray().Select(n => n.GetString()).Where(n => n!.StartsWith("GAMEPAD")));
        // The script steps the slot once with RightShoulder, so a press counted twice, or lost in
        // the replay, would show here.
        Assert.Equal(1, root.GetProperty("globalInvSelect").GetInt32());
        Assert.NotEqual(0, root.GetProperty("player").GetProperty("x").GetDouble());
        // The script unplugs the pad while LeftX is still at -1 and never centres the stick. A
        // speed of zero at the end therefore shows that unplugging let go of the stick.
        Assert.Equal(0, root.GetProperty("player").GetProperty("vx").GetDouble());
        // The trigger mined the block the stick pointed at; its item lies on the ground.
        Assert.NotEmpty(root.GetProperty("items").EnumerateArray());
        // The pointer's moves come from the pad in the replay too, so after the first the recording holds no mouse line.
        string[] lines = File.ReadAllLines(rec);
        Assert.Contains("pad axis RightTrigger 1", lines);
        // The one mouse line is the script's opening move to 660 430, sent before the pad is
        // connected. More of them would mean that the pointer moves made by the pad were recorded
        // a second time as mouse input.
        Assert.Single(lines, l => l.StartsWith("mouse", StringComparison.Ordinal));
    }

    /// <summary>
    /// SkippableFact lets a check inside the test, here display.Require, end it as skipped instead
    /// of failed.
    /// </summary>
    [SkippableFact]
    public void A_recorded_windowed_gamepad_run_replays_headless_to_the_same_state()
    {
        // Stands first so that a skipped test has made no folder and started no process.
        display.Require();
        using var tmp = new TempFolder();
        string rec = tmp.File("rec.txt");
        // The window moves the system cursor along with the pad's pointer; that must not come back as mouse input.
        Run([.. Level, "--prefs", tmp.File("a.json"), "--script", tmp.Write("pad.txt", PadPlay),
            "--record", rec, "--dump-state", tmp.File("played.json")], new Dictionary<string, string?> { ["DISPLAY"] = display.name });
        // The replay gets --headless and no DISPLAY, so whatever the window contributed to the run
        // has to come from the recording.
        Run(["--headless", "--prefs", tmp.File("b.json"), "--script", rec, "--dump-state", tmp.File("replayed.json")]);

        Assert.Equal(File.ReadAllText(tmp.File("played.json")), File.ReadAllText(tmp.File("replayed.json")));
        string[] lines = File.ReadAllLines(rec);
        int connect = Array.IndexOf(lines, "pad connect");
        // IndexOf gives -1 for a missing line and 0 for the first one, so this asks for the
        // connect line and for something before it. With -1 the Skip below would skip nothing and
        // search the whole recording.
        Assert.True(connect > 0);
        Assert.DoesNotContain(lines.Skip(connect), l => l.StartsWith("mouse", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_recorded_windowed_run_replays_headless_to_the_same_state()
    {
        display.Require();
        using var tmp = new TempFolder();
        string rec = tmp.File("rec.txt");
        Run([.. Level, "--prefs", tmp.File("a.json"), "--script", tmp.Write("play.txt", Play.Script),
            "--record", rec, "--dump-state", tmp.File("played.json")], new Dictionary<string, string?> { ["DISPLAY"] = display.name });

        // A headless run has no window clock to follow, so the frame lengths come from the
        // recording's step lines. Without them the two runs would drift apart.
        Run(["--headless", "--prefs", tmp.File("b.json"), "--script", rec, "--dump-state", tmp.File("replayed.json")]);

        Assert.Equal(File.ReadAllText(tmp.File("played.json")), File.ReadAllText(tmp.File("replayed.json")));
        // The window ran on its own clock, and the recording kept each of its steps.
        Assert.Contains(File.ReadLines(rec), l => l.StartsWith("step ", StringComparison.Ordinal) && l != "step 0.016666668");
    }

    /// <summary>
    /// Covers a run that does not start from an empty store: the saved world is part of its input,
    /// so the recording has to bring it along.
    /// </summary>
    [Fact]
    public void A_recording_starts_from_a_copy_of_the_preferences_and_replays_a_loaded_world()
    {
        using var tmp = new TempFolder();
        // A first run saves a world; the recorded second run starts from it.
        Run(["--headless", .. Level, "--prefs", tmp.File("a.json"), "--script", tmp.Write("play.txt", Play.Script)]);
        string rec = tmp.File("rec.txt");
        Run(["--headless", "--scene", "Menu", "--prefs", tmp.File("a.json"),
            "--script", tmp.Write("walk.txt", "wait 5\npress LoadButton\nwait 90\nkey down Right\nwait 40\nclick-world 1.6 6.4\nwait 20\nquit\n"),
            "--record", rec, "--dump-state", tmp.File("played.json")]);

        // Recording leaves a copy of the starting preferences beside the recording. The replay
        // works on a further copy, because a.json holds whatever the recorded run left in it, not
        // what that run started from.
        File.Copy(rec + ".prefs.json", tmp.File("b.json"));
        Run(["--headless", "--prefs", tmp.File("b.json"), "--script", rec, "--dump-state", tmp.File("replayed.json")]);

        string played = File.ReadAllText(tmp.File("played.json"));
        Assert.Equal(played, File.ReadAllText(tmp.File("replayed.json")));
        using var state = JsonDocument.Parse(played);
        // Shows that LoadButton really loaded the saved world. Two runs that both stayed in the
        // menu would have equal dumps too.
        Assert.True(state.RootElement.GetProperty("globalLoaded").GetBoolean());
    }

    [Fact]
    public void A_recorded_run_of_the_world_list_with_typed_names_replays_on_its_copy_of_the_list_to_the_same_state()
    {
        using var tmp = new TempFolder();
        // No run in this test passes --prefs, so this variable is what sends the world list into
        // the temporary folder. Leaving it out of one call would make that run use the real data
        // folder of whoever runs the tests.
        var data = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = tmp.File("data") };
        // A world already in the list: the list the replay starts from must hold it too.
        Run(["--headless", "--scene", "Level", "--world", "Old", "--seed", "4", "--frames", "30"], data);
        string rec = tmp.File("rec.txt");
        // A name with a "#" and a run of spaces, which a "type" line cannot hold as it is, and a seed of words.
        string script = tmp.Write("new.txt", """
            wait 20
            press PlayButton
            wait 5
            press NewWorldButton
            wait 5
            press WorldNameField
            wait 1
            type-chars 20 20 23 32
            wait 1
            press WorldSeedField
            wait 1
            type a friend's seed
            wait 1
            press WorldModeButton
            wait 1
            press CreateWorldButton
            wait 90
            key down Right
            wait 30
            key up Right
            wait 10
            quit
            """);
        Run(["--headless", "--script", script, "--record", rec, "--dump-state", tmp.File("played.json")], data);
        string[] lines = File.ReadAllLines(rec);
        Assert.Contains("type a friend's seed", lines);
        // The codes are hexadecimal: 20 20 23 32 is two spaces, "#" and "2", the end of the name
        // checked below.
        Assert.Contains("type-chars 20 20 23 32", lines);
        // A run with --prefs leaves one .prefs.json copy beside the recording, while a run on the
        // data folder leaves a .data folder, which the next step copies.
        Assert.False(File.Exists(rec + ".prefs.json"), "a run of the world list copies the list, not a single store");

        // Replayed where the recording's copy of the list is the whole data folder.
        CopyFolder(rec + ".data", tmp.File("replay"));
        // Passes no scene and no world. The script's buttons are pressed again on the copied list,
        // so the world is created a second time.
        Run(["--headless", "--script", rec, "--dump-state", tmp.File("replayed.json")], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = tmp.File("replay") });

        string played = File.ReadAllText(tmp.File("played.json"));
        Assert.Equal(played, File.ReadAllText(tmp.File("replayed.json")));
        using var state = JsonDocument.Parse(played);
        var world = state.RootElement.GetProperty("world");
        // Only the end is checked, which leaves open what the name field held before the typing.
        Assert.EndsWith("#2", world.GetProperty("name").GetString());
        // The script presses WorldModeButton once, and that one step has to arrive at "keep".
        Assert.Equal("keep", world.GetProperty("mode").GetString());
        // Gives bare file names in sorted order: the two folders have different paths, and the
        // order in which a directory lists its files is not fixed.
        static string[] Worlds(string data) => Directory.GetFiles(Path.Combine(data, "blockhaven", "worlds"), "*.info.json").Select(Path.GetFileName).Order().ToArray()!;
        // Two worlds are Old and the one just created. Without this count, two lists that both
        // lack the new world would pass as equal.
        Assert.Equal(2, Worlds(tmp.File("data")).Length);
        Assert.Equal(Worlds(tmp.File("data")), Worlds(tmp.File("replay")));
    }

    [Fact]
    public void A_recorded_run_that_made_its_world_by_name_without_a_seed_replays_to_the_same_world()
    {
        using var tmp = new TempFolder();
        string rec = tmp.File("rec.txt");
        // Names a world but no seed. The recorded run and the replay both get these options, so
        // equal dumps show that the seed the first run settled on reached the replay through what
        // was recorded.
        string[] world = ["--world", "New One", "--world-mode", "keep"];
        Run(["--headless", "--scene", "Level", .. world, "--script", tmp.Write("walk.txt", "wait 60\nkey down Right\nwait 30\nkey up Right\nwait 10\nquit\n"),
            "--record", rec, "--dump-state", tmp.File("played.json")], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = tmp.File("data") });
        // ElementAt(1) is the recording's second line. The name holds a space, so it has to stand
        // in quotes there to remain one argument.
        Assert.Contains("--world 'New One' --world-mode keep", File.ReadLines(rec).ElementAt(1));
        CopyFolder(rec + ".data", tmp.File("replay"));
        Run(["--headless", .. world, "--script", rec, "--dump-state", tmp.File("replayed.json")], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = tmp.File("replay") });
        Assert.Equal(File.ReadAllText(tmp.File("played.json")), File.ReadAllText(tmp.File("replayed.json")));
    }

    /// <summary>
    /// Copies a folder with all its subfolders by putting the new root in place of the old one in
    /// each path. The source must exist, and the target must not hold the same files yet, because
    /// this File.Copy does not overwrite.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        // Folders come before files, since File.Copy does not create the folder it copies into.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        // Needed when the source has no subfolders, as the loop above then creates nothing. If the
        // folder is already there, the call does no harm.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
