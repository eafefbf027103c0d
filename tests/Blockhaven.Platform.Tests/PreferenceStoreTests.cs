/*
 * Checks the preference store against real files: what it writes, what it reads back, and what it
 * does with damaged, unreadable, locked or linked files. Most tests change values in one store,
 * flush, and open a second store on the same path, which stands for the next start of the game.
 * Reports go to a shared writer, so tests can count the lines and read them. Background writes
 * need WaitForWrites before the disk is looked at.
 */
using System.Text;
using System.Text.Json;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.Platform.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so each has its own folder and error writer, and
/// Dispose removes the folder afterwards.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bh-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects the reports of all stores opened in one test, so a check for a single line covers
    /// the earlier opens too.
    /// </summary>
    private readonly StringWriter _errors = new();

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// The file is read in the constructor, so a test must put the file in place before calling
    /// this.
    /// </summary>
    private PreferenceStore Open() => new(PrefsPath, _errors);

    [Fact]
    public void Values_of_each_type_survive_a_flush_and_a_new_store()
    {
        var s = Open();
        s.SetInt("coins", -42);
        s.SetFloat("volume", 0.1f);
        // Close to the largest float, so a loss of range or digits in the text form would show.
        s.SetFloat("big", 3.4e38f);
        s.SetString("name", "Ärger \"quoted\"\n");
        s.Flush();

        var t = Open();
        Assert.Equal(-42, t.GetInt("coins"));
        Assert.Equal(0.1f, t.GetFloat("volume"));
        Assert.Equal(3.4e38f, t.GetFloat("big"));
        Assert.Equal("Ärger \"quoted\"\n", t.GetString("name"));
        Assert.Equal(4, t.count);
        Assert.Equal("", _errors.ToString());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("coins")]   // an int
    [InlineData("name")]    // a string
    public void A_get_of_a_missing_key_or_one_of_another_type_gives_the_default(string key)
    {
        var s = Open();
        s.SetInt("coins", 5);
        s.SetString("name", "x");
        s.Flush();
        var t = Open();
        // No conversion takes place: the int 5 asked for as a float gives 1.5, not 5.
        Assert.Equal(1.5f, t.GetFloat(key, 1.5f));
        // Skipped for the one key that really holds an int, as the next check is for the key that
        // holds a string.
        if (key != "coins") Assert.Equal(9, t.GetInt(key, 9));
        if (key != "name") Assert.Equal("d", t.GetString(key, "d"));
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_its_file()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetString("b", "2");
        s.Flush();
        s.DeleteAll();
        Assert.Equal(0, s.count);
        Assert.False(s.HasKey("a"));
        // The second flush is what has to replace the file's two old entries; the fresh store then
        // proves that the file, not just the memory, is empty.
        s.Flush();
        Assert.Equal(0, Open().count);
    }

    [Fact]
    public void The_file_holds_a_version_and_typed_entries()
    {
        var s = Open();
        s.SetInt("coins", 3);
        s.SetFloat("volume", 0.5f);
        s.SetString("name", "Ann");
        s.Flush();
        // Parsed without the store, so a change of format that the store could still read back
        // itself would fail here.
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        var entries = root.GetProperty("entries");
        Assert.Equal(3, entries.EnumerateObject().Count());
        Assert.Equal("int", entries.GetProperty("coins").GetProperty("type").GetString());
        Assert.Equal(3, entries.GetProperty("coins").GetProperty("value").GetInt32());
        Assert.Equal("float", entries.GetProperty("volume").GetProperty("type").GetString());
        Assert.Equal(0.5, entries.GetProperty("volume").GetProperty("value").GetDouble());
        Assert.Equal("string", entries.GetProperty("name").GetProperty("type").GetString());
        Assert.Equal("Ann", entries.GetProperty("name").GetProperty("value").GetString());
    }

    [Fact]
    public void A_hand_written_file_in_that_format_is_read()
    {
        // Guards files already on disk: the reader must accept this shape even if the writer's
        // layout changes.
        File.WriteAllText(PrefsPath, """{"version":1,"entries":{"best":{"type":"int","value":12},"speed":{"type":"float","value":2.5},"who":{"type":"string","value":"Bo"}}}""");
        var s = Open();
        Assert.Equal(12, s.GetInt("best"));
        Assert.Equal(2.5f, s.GetFloat("speed"));
        Assert.Equal("Bo", s.GetString("who"));
    }

    [Fact]
    public void A_flush_replaces_the_file_and_leaves_no_temporary_file()
    {
        var s = Open();
        s.SetInt("level", 1);
        s.Flush();
        s.SetInt("level", 2);
        s.Flush();
        // The second flush turned the first file into the backup. An exact listing also catches
        // any temporary left under another name.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(2, Open().GetInt("level"));
    }

    [Fact]
    public void A_stale_temporary_file_left_by_a_crash_is_ignored_and_overwritten()
    {
        var s = Open();
        s.SetInt("level", 7);
        s.Flush();
        // Cut off in the middle of an entry, as when a process dies while writing; the real file
        // beside it is whole.
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"entries\":{\"level\":{\"type\":\"int\",\"va");

        var t = Open();
        Assert.Equal(7, t.GetInt("level"));
        // A leftover temporary is no damage to the store, so it must not be reported.
        Assert.Equal("", _errors.ToString());
        t.SetInt("level", 8);
        t.Flush();
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(8, Open().GetInt("level"));
    }

    /// <summary>
    /// Contents from which no entry can be taken: not JSON, cut short, or JSON whose root, version
    /// or entries has the wrong kind.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", new byte[] { 0xff, 0xfe, 0x00, 0x13, 0x37, 0xc3, 0x28 } },
        { "empty", Array.Empty<byte>() },
        { "torn", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\"") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "no version", Encoding.UTF8.GetBytes("{\"entries\":{}}") },
        { "a version that is text", Encoding.UTF8.GetBytes("{\"version\":\"one\",\"entries\":{}}") },
        { "entries as a list", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[]}") },
        { "deep nesting", Encoding.UTF8.GetBytes(new string('[', 5000)) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_damaged_as_a_whole_is_moved_aside_and_reported_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        var s = Open();
        Assert.Equal(0, s.count);
        Assert.False(File.Exists(PrefsPath), what);
        var aside = Directory.GetFiles(_dir, "prefs.json.damaged-*");
        Assert.Single(aside);
        // The bytes are kept exactly, so whatever the player had can still be examined or rescued.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Contains("damaged", _errors.ToString());
        Assert.Contains(PrefsPath, _errors.ToString());

        // Once the damaged file is out of the way the path is free, and the store saves there
        // normally.
        s.SetInt("fresh", 1);
        s.Flush();
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    /// <summary>
    /// Stands before the damaged entry in each file, so its value of 7 shows that the rest of the
    /// file survives.
    /// </summary>
    private const string GoodEntry = "\"kept\":{\"type\":\"int\",\"value\":7}";

    /// <summary>
    /// The file as a whole is valid here and only one entry is bad. 2147483648 is one more than an
    /// int holds, and 1e300 is far beyond the float limit of about 3.4e38. For the duplicate key
    /// the first value, 7, must win over the later 9.
    /// </summary>
    public static TheoryData<string, string> DamagedEntries => new()
    {
        // what, the damaged entry "a" written after a good one
        { "an entry that is a number", "\"a\":3" },
        { "an unknown type", "\"a\":{\"type\":\"bool\",\"value\":true}" },
        { "a value of the wrong kind", "\"a\":{\"type\":\"int\",\"value\":\"ten\"}" },
        { "an int too big", "\"a\":{\"type\":\"int\",\"value\":2147483648}" },
        { "a fraction as an int", "\"a\":{\"type\":\"int\",\"value\":1.5}" },
        { "a type that is a number", "\"a\":{\"type\":1,\"value\":1}" },
        { "no value", "\"a\":{\"type\":\"string\"}" },
        { "a float beyond float", "\"a\":{\"type\":\"float\",\"value\":1e300}" },
        { "a lone surrogate", "\"a\":{\"type\":\"string\",\"value\":\"\\ud800\"}" },
        { "a duplicate key", "\"kept\":{\"type\":\"int\",\"value\":9}" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_is_dropped_alone_named_in_one_line_and_the_file_is_copied_aside_once(string what, string entry)
    {
        string text = "{\"version\":1,\"entries\":{" + GoodEntry + "," + entry + "}}";
        File.WriteAllText(PrefsPath, text);

        var s = Open();
        Assert.Equal(7, s.GetInt("kept"));
        Assert.Equal(1, s.count);
        string[] lines = _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, what + ":\n" + _errors);
        // The line must name the key at fault, which for the duplicate is "kept" itself and
        // otherwise "a".
        Assert.Contains(entry.StartsWith("\"kept\"", StringComparison.Ordinal) ? "'kept'" : "'a'", lines[0]);
        var aside = Directory.GetFiles(_dir, "prefs.json.damaged-*");
        // The whole text is saved aside, because the next flush would write the file without the
        // dropped entry.
        Assert.Equal(text, File.ReadAllText(Assert.Single(aside)));

        // The game did not save in between: the same file found again is not copied again.
        Open();
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
    }

    /// <summary>
    /// Failures of reading, not of content: the file may be perfectly good, so it must be treated
    /// differently from a damaged one.
    /// </summary>
    public static TheoryData<string, Exception> FailedReads => new()
    {
        { "permission denied", new UnauthorizedAccessException("Access to the path is denied.") },
        { "an I/O error", new IOException("Input/output error") },
    };

    [Theory]
    [MemberData(nameof(FailedReads))]
    public void A_store_that_cannot_be_read_is_never_written_over_and_says_so_in_one_line(string what, Exception failure)
    {
        const string text = "{\"version\":1,\"entries\":{\"kept\":{\"type\":\"int\",\"value\":7}}}";
        File.WriteAllText(PrefsPath, text);
        var before = File.GetLastWriteTimeUtc(PrefsPath);
        // The injected reader throws for any file, which gives the failure without depending on
        // file permissions or the user running the test.
        var s = new PreferenceStore(PrefsPath, _errors, exclusive: false, openRead: _ => throw failure);

        Assert.True(s.unreadable, what);
        Assert.Equal(0, s.count);
        string line = Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"blockhaven: cannot read the preferences at {PrefsPath} ({failure.Message}); starting with empty preferences", line);
        Assert.Contains("nothing will be saved there", line);

        // The session still works from memory, even though nothing will be kept.
        s.SetInt("level", 3);
        Assert.Equal(3, s.GetInt("level"));
        // Tries the ways to write in turn, including after DeleteAll and on disposal; one that got
        // through would replace good data with a nearly empty store.
        s.Flush();
        s.FlushInBackground();
        s.DeleteAll();
        s.FlushInBackground();
        s.Dispose();
        Assert.Equal(text, File.ReadAllText(PrefsPath));
        // The time is compared as well as the text, since a rewrite with equal content would pass
        // the check above.
        Assert.Equal(before, File.GetLastWriteTimeUtc(PrefsPath));
        // Nothing may appear beside the file either: no backup, temporary or copy set aside.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_store_read_with_a_dropped_entry_or_a_damaged_one_beside_an_unreadable_backup_is_written_as_usual()
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,\"entries\":{" + GoodEntry + ",\"a\":3}}");
        var s = Open();
        Assert.False(s.unreadable);
        // A dropped entry does not block saving: the good entry and the new one must both be in
        // the file afterwards.
        s.SetInt("level", 4);
        s.Flush();
        Assert.Equal((7, 4), (Open().GetInt("kept"), Open().GetInt("level")));

        // A damaged file is moved aside as before, even when its backup cannot be read; the store then saves.
        File.WriteAllText(PrefsPath, "{\"version\":1,\"entr");
        // Only the backup fails to open. The main file can be read and found damaged, and that
        // decides whether the store may write.
        var t = new PreferenceStore(PrefsPath, _errors, exclusive: false,
            openRead: file => file.EndsWith(".bak", StringComparison.Ordinal) ? throw new IOException("Input/output error") : File.OpenRead(file));
        Assert.False(t.unreadable);
        t.SetInt("level", 5);
        t.Flush();
        Assert.Equal(5, Open().GetInt("level"));
    }

    [Fact]
    public void A_key_that_could_carry_terminal_codes_is_shown_escaped_and_cut_short()
    {
        // An escape character, a line break and 500 letters: printed raw, the key could clear a
        // terminal or look like a second report.
        string key = "\u001b[2J\nblockhaven: forged" + new string('k', 500);
        string escaped = JsonSerializer.Serialize(key);
        // The unknown type makes the store drop the entry, which is what brings the key into the
        // report.
        File.WriteAllText(PrefsPath, "{\"version\":1,\"entries\":{" + escaped + ":{\"type\":\"bool\",\"value\":1}}}");
        Open();
        string line = _errors.ToString().TrimEnd('\n');
        Assert.DoesNotContain('\u001b', line);
        Assert.DoesNotContain('\n', line);
        // The control characters must appear as visible backslash text, not merely be removed.
        Assert.Contains("\\u001b[2J\\nblockhaven: forged", line);
        Assert.Contains("more characters", line);
        // The key alone is over 500 characters, so a line under 400 proves that it was cut.
        Assert.True(line.Length < 400, line);
    }

    [Fact]
    public void Each_write_keeps_the_store_before_it_as_the_backup_which_loads_when_the_file_is_damaged()
    {
        var s = Open();
        s.SetInt("level", 1);
        s.Flush();
        // The first flush had no earlier file to keep, so there is no backup yet.
        Assert.False(File.Exists(PrefsPath + ".bak"));
        s.SetInt("level", 2);
        s.Flush();
        // A backup has the same format as the store, so it can be opened as one to look at its
        // value.
        Assert.Equal(1, new PreferenceStore(PrefsPath + ".bak", _errors).GetInt("level"));
        s.SetInt("level", 3);
        s.Flush();
        Assert.Equal(2, new PreferenceStore(PrefsPath + ".bak", _errors).GetInt("level"));

        File.WriteAllText(PrefsPath, "{\"version\":1,\"entr");
        var t = Open();
        // The last flush wrote 3 and made 2 the backup, so losing the main file costs just the
        // latest write.
        Assert.Equal(2, t.GetInt("level"));
        Assert.Contains("loaded the backup", Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_file_with_a_damaged_entry_never_becomes_the_backup()
    {
        var s = Open();
        s.SetInt("level", 1);
        s.Flush();
        s.SetInt("level", 2);
        s.Flush();
        // At this point the main file held 2 and the backup 1; now the main file has lost its only
        // good entry.
        File.WriteAllText(PrefsPath, "{\"version\":1,\"entries\":{\"level\":{\"type\":\"int\",\"value\":\"x\"}}}");
        var t = Open();
        t.SetInt("level", 5);
        t.Flush();
        // Still 1: had the flush rotated as usual, the damaged file would have pushed out the last
        // good copy.
        Assert.Equal(1, new PreferenceStore(PrefsPath + ".bak", _errors).GetInt("level"));
    }

    [Fact]
    public void A_file_beyond_the_size_limit_is_refused_in_one_line_moved_aside_and_not_read()
    {
        // Setting the length gives a file one byte over the limit without writing its content.
        using (var fs = File.Create(PrefsPath)) fs.SetLength(PreferenceStore.MaxFileBytes + 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var s = Open();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, s.count);
        // The bound is 1 MiB on this thread, so reading the content into memory before refusing it
        // would show up here.
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated to refuse the file");
        Assert.Contains("more than the", Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void Loading_a_large_store_allocates_a_small_multiple_of_its_size()
    {
        var s = Open();
        // Builds one long string of 40,000 slash-separated parts, so that the cost of loading a
        // single large value dominates.
        s.SetString("saveData", string.Join("/", Enumerable.Range(0, 40_000).Select(i => $"1|{i % 187 - 93}|{i / 187 - 60}")));
        s.Flush();
        long size = new FileInfo(PrefsPath).Length;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Opening happens inside the measured stretch; the key check makes sure that the load
        // really succeeded.
        Assert.True(Open().HasKey("saveData"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 20 * size, $"{allocated} bytes allocated for a file of {size}");
    }

    [Fact]
    public void Temporaries_of_dead_processes_are_removed_and_those_of_live_ones_kept()
    {
        Open().Flush();
        string dead = PrefsPath + ".tmp-" + DeadPid();
        // Process 1 exists on a running Linux system, so this suffix names a live owner whose
        // write may still be under way.
        string live = PrefsPath + ".tmp-1";
        File.WriteAllText(dead, "{\"ver");
        File.WriteAllText(live, "{\"ver");
        File.WriteAllText(PrefsPath + ".tmp", "{\"ver");
        Open();
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.True(File.Exists(live));
    }

    /// <summary>
    /// Counts down from a high number until /proc has no folder for it, which on Linux means that
    /// no such process is running.
    /// </summary>
    private static int DeadPid()
    {
        for (int pid = 4_000_000; ; pid--)
            if (!Directory.Exists("/proc/" + pid)) return pid;
    }

    [Fact]
    public void A_failed_write_leaves_no_temporary_and_a_background_one_is_reported()
    {
        var s = Open();
        s.SetInt("level", 1);
        s.Flush();
        // The store's name taken by a folder: the rename fails after the temporary was written.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        // A direct flush throws to its caller; the background one has no caller to throw to, so
        // its failure must go to the error writer.
        Assert.ThrowsAny<IOException>(s.Flush);
        s.FlushInBackground();
        // Without this wait the checks below could run before the background write has failed and
        // cleaned up.
        s.WaitForWrites();
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.tmp*"));
        Assert.Contains("could not write the preferences", _errors.ToString());
    }

    [Fact]
    public void A_second_exclusive_store_on_the_same_file_is_refused_and_touches_nothing()
    {
        File.WriteAllText(PrefsPath, "damaged");
        File.WriteAllText(PrefsPath + ".tmp", "stale");
        // Another game's lock, as the first game's store holds it.
        var lockFile = new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var e = Assert.Throws<StoreInUseException>(() => new PreferenceStore(PrefsPath, _errors, exclusive: true));
        Assert.Contains(PrefsPath, e.Message);
        // The lock must be taken before any loading or cleaning: otherwise the second store would
        // move the damaged file aside and delete a temporary that the first may be writing.
        Assert.Equal("damaged", File.ReadAllText(PrefsPath));
        Assert.True(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        lockFile.Dispose();

        // With the lock released the same path opens, and the cleaning held back before now takes
        // place.
        using var after = new PreferenceStore(PrefsPath, _errors, exclusive: true);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_linked_store_is_written_through_to_its_target()
    {
        string real = Path.Combine(_dir, "real", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"version\":1,\"entries\":{\"level\":{\"type\":\"int\",\"value\":4}}}");
        File.CreateSymbolicLink(PrefsPath, real);
        var s = Open();
        Assert.Equal(4, s.GetInt("level"));
        s.SetInt("level", 5);
        s.Flush();
        // Renaming a new file over the link would turn it into a regular file and leave the target
        // at 4; the link must remain and the target must change.
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(5, new PreferenceStore(real, _errors).GetInt("level"));
    }

    [Fact]
    public void Background_writes_show_at_once_in_memory_and_the_newest_reaches_the_disk()
    {
        var s = Open();
        // Writes are asked for faster than they may finish, and each text has its own length, so
        // the final 10,050 identifies the fiftieth.
        for (int i = 1; i <= 50; i++)
        {
            s.SetInt("level", i);
            s.SetString("text", new string('x', 10_000 + i));
            s.FlushInBackground();
            // Read without waiting: the value comes from memory, whatever the writer has reached.
            Assert.Equal(i, s.GetInt("level"));
        }
        s.WaitForWrites();
        var t = Open();
        Assert.Equal(50, t.GetInt("level"));
        Assert.Equal(10_050, t.GetString("text").Length);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.tmp*"));
        Assert.Equal("", _errors.ToString());
    }

    [Fact]
    public void A_text_set_in_parts_reads_writes_and_copies_as_the_joined_text()
    {
        // The empty part must leave two slashes in a row, and the quotes and the accented letter
        // must be escaped just as in a plain string.
        string[] parts = { "1|1.6|3.2/4|0|0", "", "\"é\"|-1" };
        string joined = string.Join('/', parts);
        var plain = new PreferenceStore();
        plain.SetString("text", joined);
        var s = Open();
        s.SetJoined("text", parts, '/');
        // Compares the full serialized form, so storing the parts must leave no trace in the
        // output.
        Assert.Equal(plain.Serialize(), s.Serialize());
        Assert.Equal(joined, s.GetString("text"));
        var copy = new PreferenceStore();
        Assert.True(s.CopyKey("text", copy));
        Assert.Equal(joined, copy.GetString("text"));
        // Twice in the background: the writer that wrote the first waits for the second.
        s.FlushInBackground();
        s.WaitForWrites();
        s.SetJoined("text", new[] { "a", "b" }, '/');
        s.FlushInBackground();
        s.WaitForWrites();
        Assert.Equal("a/b", Open().GetString("text"));
        Assert.Equal("", _errors.ToString());
    }

    [Fact]
    public void A_flush_after_a_background_write_is_not_undone_by_it()
    {
        var s = Open();
        // A million characters make the background write slow enough that the flush is likely to
        // overlap it.
        s.SetString("text", new string('x', 1_000_000));
        s.SetInt("level", 1);
        s.FlushInBackground();
        s.SetInt("level", 2);
        s.Flush();
        s.WaitForWrites();
        // If the older snapshot, with level 1, landed after the flush, it would bring back the old
        // value.
        Assert.Equal(2, Open().GetInt("level"));
    }

    /// <summary>
    /// The "{dir}" mark is filled in by the test, because this static data exists before the test's
    /// own folder does.
    /// </summary>
    public static TheoryData<string> NotFiles => new() { "", "/dev/null", "{dir}" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_path_that_is_not_a_regular_file_is_refused_and_left_alone(string path)
    {
        path = path.Replace("{dir}", _dir);
        Assert.ThrowsAny<IOException>(() => new PreferenceStore(path, _errors));
        // Moving a refused path aside as if it were a damaged file would remove the device.
        if (path == "/dev/null") Assert.True(File.Exists("/dev/null"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();
        // Sorted by content, since the order of the names set aside is not what is being checked.
        var aside = Directory.GetFiles(_dir, "prefs.json.damaged-*").Select(File.ReadAllText).OrderBy(x => x, StringComparer.Ordinal);
        Assert.Equal(new[] { "first", "second" }, aside);
    }

    [Fact]
    public void A_float_that_json_cannot_hold_does_not_break_a_flush()
    {
        var s = Open();
        // JSON has no number for NaN or infinity, so the store must write these in another way and
        // still read them back as floats.
        s.SetFloat("nan", float.NaN);
        s.SetFloat("inf", float.PositiveInfinity);
        s.SetInt("kept", 3);
        s.Flush();
        var t = Open();
        Assert.Equal(3, t.GetInt("kept"));
        Assert.True(float.IsNaN(t.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, t.GetFloat("inf"));
        Assert.Equal("", _errors.ToString());
    }
}
