/*
 * Runs the game as a separate process through GameProcess, then checks its exit code, its standard
 * error and what it left on disk. Each test works in its own TempFolder, and the two theories draw
 * their cases from BadFiles and SharedFiles. Refused arguments must exit with 2, a store in use
 * with 1 and a good run with 0. The tests need mkfifo, /dev/null and /dev/zero, so they run on
 * Unix-like systems.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Blockhaven.EndToEnd.Tests;

/// <summary>Files named on the command line: only regular files are read or replaced, and the store is one game's at a time.</summary>
public sealed class FileSafetyTests
{
    /// <summary>
    /// Waits for the tool to end, so the fifo exists before the game starts.
    /// </summary>
    private static void MakeFifo(string path) => Process.Start("mkfifo", path)!.WaitForExit();

    /// <summary>
    /// An empty target has no path to quote, so those rows look for the option's own name in the
    /// message.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // option, what it names ({tmp}/ is the test's folder), words the line must hold
        { "--prefs", "", "--prefs" },
        { "--prefs", "{tmp}/folder", "folder" },
        { "--prefs", "{tmp}/fifo", "not a regular file" },
        { "--prefs", "/dev/null", "not a regular file" },
        { "--prefs", "{tmp}/link-to-device", "not a regular file" },
        { "--prefs", "{tmp}/dangling-link", "not a regular file" },
        { "--dump-state", "", "--dump-state" },
        { "--dump-state", "{tmp}/folder", "folder" },
        { "--dump-state", "{tmp}/fifo", "not a regular file" },
        { "--script", "", "--script" },
        { "--script", "{tmp}/folder", "folder" },
        { "--script", "{tmp}/fifo", "not a regular file" },
        { "--script", "/dev/zero", "not a regular file" },
        { "--script", "{tmp}/huge.txt", "at most" },
        { "--art-sheet", "{tmp}/folder", "folder" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_path_that_is_not_a_regular_file_gets_one_line_and_exit_2_and_is_left_alone(string option, string target, string expected)
    {
        using var tmp = new TempFolder();
        Directory.CreateDirectory(tmp.File("folder"));
        MakeFifo(tmp.File("fifo"));
        // One link leads to an existing device, the other to a file whose folder does not exist;
        // both must be refused by what they lead to.
        File.CreateSymbolicLink(tmp.File("link-to-device"), "/dev/null");
        File.CreateSymbolicLink(tmp.File("dangling-link"), tmp.File("nowhere/prefs.json"));
        // 64 MiB against the 1 MiB of Script.MaxBytes. SetLength gives the size without writing
        // the data, and the using block closes the file before the game looks at it.
        using (var huge = File.Create(tmp.File("huge.txt"))) huge.SetLength(64L << 20);
        // Targets without the mark, such as /dev/null or the empty one, stay as they are.
        string path = target.Replace("{tmp}", tmp.path);
        // Should a bad path be accepted, two frames end the run, and the test fails on the exit
        // code instead of hanging.
        var args = new List<string> { "--headless", "--scene", "Demo", "--frames", "2" };
        // The other options get a good store, so the named file is the only thing to complain
        // about.
        if (option != "--prefs") args.AddRange(["--prefs", tmp.Prefs]);
        args.AddRange([option, path]);

        var r = GameProcess.Run(args);

        Assert.Equal(2, r.exitCode);
        string[] lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + r.stderr);
        Assert.Contains(expected, lines[0]);
        // The message must be a plain sentence, with no exception type or stack trace.
        Assert.DoesNotContain("Exception", r.stderr);
        // Nothing renamed, moved or created beside what was named.
        Assert.True(Directory.Exists(tmp.File("folder")) && File.Exists(tmp.File("fifo")) && File.Exists("/dev/null"));
        Assert.Empty(Directory.GetFiles(tmp.path, "*damaged*", SearchOption.AllDirectories));
        // The dangling link points into this folder, so its presence would mean the game had
        // followed the link and made the path.
        Assert.False(Directory.Exists(tmp.File("nowhere")));
    }

    /// <summary>
    /// The first option writes its file; the second reads or writes the same one, so a run that
    /// went ahead could overwrite it.
    /// </summary>
    public static TheoryData<string, string> SharedFiles => new()
    {
        { "--record", "--prefs" },
        { "--dump-state", "--prefs" },
        { "--record", "--script" },
        { "--dump-state", "--script" },
        { "--dump-state", "--record" },
    };

    [Theory]
    [MemberData(nameof(SharedFiles))]
    public void Two_options_naming_one_file_get_one_line_and_exit_2_and_the_file_is_left_alone(string writer, string other)
    {
        using var tmp = new TempFolder();
        string shared = tmp.Write("shared.txt", "wait 1\nquit\n");
        // As a store the file must hold valid JSON, so that sharing is the only reason left to
        // refuse it.
        if (other == "--prefs") File.WriteAllText(shared, "{\"version\": 1, \"entries\": {\"globalCoins\": {\"type\": \"int\", \"value\": 77}}}");
        string before = File.ReadAllText(shared);
        var args = new List<string> { "--headless", "--scene", "Demo" };
        if (other != "--prefs") args.AddRange(["--prefs", tmp.Prefs]);
        // Options outside the pair get files of their own; for --dump-state with --record that
        // means both a store and a script.
        if (other != "--script") args.AddRange(["--script", tmp.Write("s.txt", "wait 1\nquit\n")]);
        args.AddRange([writer, shared, other, shared]);

        var r = GameProcess.Run(args);

        Assert.Equal(2, r.exitCode);
        string[] lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + r.stderr);
        Assert.Contains(writer, lines[0]);
        Assert.Contains(other, lines[0]);
        // Equal text shows that the refusal came before either option wrote.
        Assert.Equal(before, File.ReadAllText(shared));
    }

    [Fact]
    public void A_second_game_on_a_store_in_use_says_so_in_one_line_exits_1_and_touches_nothing()
    {
        using var tmp = new TempFolder();
        // Cut-off JSON and a leftover temporary file are things a starting game might repair or
        // clear away. Finding both unchanged shows that it stopped at the lock.
        File.WriteAllText(tmp.Prefs, "{\"version\":1,\"entr");
        File.WriteAllText(tmp.Prefs + ".tmp-1", "kept");
        // The lock as a running game holds it.
        using var held = new FileStream(tmp.Prefs + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        var r = GameProcess.Run(["--headless", "--scene", "Level", "--frames", "3", "--prefs", tmp.Prefs]);

        Assert.Equal(1, r.exitCode);
        Assert.Contains("in use", Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("{\"version\":1,\"entr", File.ReadAllText(tmp.Prefs));
        // The full list catches an added file as well as a missing one. It is sorted because
        // GetFiles promises no order.
        Assert.Equal(new[] { "prefs.json", "prefs.json.lock", "prefs.json.tmp-1" }, Directory.GetFiles(tmp.path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_relative_xdg_data_home_is_ignored_for_the_home_folder()
    {
        using var tmp = new TempFolder();
        Directory.CreateDirectory(tmp.File("work"));
        Directory.CreateDirectory(tmp.File("home"));
        // The XDG rules call for absolute paths, so the relative value must be passed over in
        // favour of HOME.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "relative/data", ["HOME"] = tmp.File("home") };

        // No --prefs here, so the game picks its default place. The working folder is set so that
        // a wrongly used relative path would show up under work.
        var r = GameProcess.Run(["--headless", "--scene", "Level", "--frames", "3"], env, workingDirectory: tmp.File("work"));

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.False(Directory.Exists(tmp.File("work/relative")));
        Assert.True(Directory.Exists(tmp.File("home/.local/share/blockhaven")));
    }

    [Fact]
    public void A_save_at_the_very_end_of_a_run_is_on_disk_when_the_game_exits()
    {
        using var tmp = new TempFolder();
        // The wait covers frames 1 to 30, so the press and the quit both land in frame 31. No
        // later frame is left to finish the save, so the exit itself has to wait for it.
        string script = tmp.Write("s.txt", "wait 30\npress SaveButton\nquit\n");

        var r = GameProcess.Run(["--headless", "--scene", "Level", "--seed", "5", "--prefs", tmp.Prefs, "--script", script]);

        Assert.True(r.exitCode == 0, r.stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(tmp.Prefs));
        string world = doc.RootElement.GetProperty("entries").GetProperty("saveData").GetProperty("value").GetString()!;
        // Counts the pieces between slashes, so a save that was cut short or nearly empty fails
        // even if its JSON is valid.
        Assert.True(world.Split('/').Length > 3000, "the whole starting world was saved");
        // A leftover temporary file would mean that a write had not been completed.
        Assert.Empty(Directory.GetFiles(tmp.path, "prefs.json.tmp*"));
    }

    [Fact]
    public void The_art_sheet_and_the_sound_dump_write_their_files()
    {
        using var tmp = new TempFolder();
        string sheet = tmp.File("sheet.png"), sounds = tmp.File("sounds");

        var r = GameProcess.Run(["--art-sheet", sheet, "--sound-dump", sounds]);

        Assert.True(r.exitCode == 0, r.stderr);
        // The first four bytes of the PNG signature; the picture itself is not checked.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(sheet)[..4]);
        var wavs = Directory.GetFiles(sounds, "*.wav");
        // Needed before Assert.All, which passes on an empty list.
        Assert.NotEmpty(wavs);
        Assert.All(wavs, w => Assert.Equal("RIFF"u8.ToArray(), File.ReadAllBytes(w)[..4]));
    }
}
