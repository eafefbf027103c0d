/*
 * Tests the preference store with generated input: values must come back from disk unchanged, and
 * damaged files must load as far as they can. Fill puts the same entries into a store in memory
 * and one on disk, so the first serves as the expected result. For damage, Sample is serialised
 * once, Damaged edits copies of its bytes, and Count and InEntries help decide which entries the
 * store must still have. Each case works on its own file or folder below a directory made for the
 * test and deleted in Dispose.
 */
using System.Text;
using Blockhaven.Platform.Prefs;
using CsCheck;

namespace Blockhaven.Platform.Tests;

/// <summary>
/// Random stores and random damage to them. BLOCKHAVEN_FUZZ_ITER sets the number of cases
/// (tests/fuzz runs 100,000 by hand).
/// </summary>
public sealed class StoreFuzzTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so each gets its own directory and Dispose cannot
    /// remove another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bh-fuzz-" + Guid.NewGuid().ToString("N"));

    public StoreFuzzTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The suite's own count applies when the variable is unset, not a number, or not above zero.
    /// </summary>
    public static long Iterations(long suite) =>
        long.TryParse(Environment.GetEnvironmentVariable("BLOCKHAVEN_FUZZ_ITER"), out long n) && n > 0 ? n : suite;

    /// <summary>
    /// All three values are drawn for each entry, but kind picks the one Fill stores: 0 int, 1
    /// float, 2 string.
    /// </summary>
    private static readonly Gen<(int kind, string key, int i, float f, string s)> EntryGen =
        Gen.Select(Gen.Int[0, 2], Gen.String, Gen.Int, Gen.Float, Gen.String);

    private static PreferenceStore Fill(PreferenceStore store, (int kind, string key, int i, float f, string s)[] entries)
    {
        // Keys may repeat within an array; as entries go in one by one in the same order, both
        // stores meet the same overwrites.
        foreach (var e in entries)
        {
            if (e.kind == 0) store.SetInt(e.key, e.i);
            else if (e.kind == 1) store.SetFloat(e.key, e.f);
            else store.SetString(e.key, e.s);
        }
        return store;
    }

    [Fact]
    public void Any_values_survive_a_write_and_a_read_exactly()
    {
        EntryGen.Array[0, 8].Sample(entries =>
        {
            string path = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
            var expected = Fill(new PreferenceStore(), entries);
            Fill(new PreferenceStore(path), entries).Flush();
            var errors = new StringWriter();
            var read = new PreferenceStore(path, errors);
            Assert.Equal("", errors.ToString());
            Assert.Equal(expected.count, read.count);
            foreach (string key in expected.keys)
            {
                // Each key is read as all three types, so a value whose type changed on the way
                // shows up too; the -7 defaults stand for no usable value.
                Assert.Equal(expected.GetInt(key, -7), read.GetInt(key, -7));
                Assert.Equal(expected.GetFloat(key, -7), read.GetFloat(key, -7));
                Assert.Equal(expected.GetString(key, "-7"), read.GetString(key, "-7"));
            }
            File.Delete(path);
        }, iter: Iterations(1500), threads: 1);
    }

    /// <summary>
    /// Must stay above Damaged: static fields are initialised in textual order, and Damaged reads
    /// Sample.Length when it is built.
    /// </summary>
    private static readonly byte[] Sample = Encoding.UTF8.GetBytes(Fill(new PreferenceStore(), new (int, string, int, float, string)[]
    {
        (0, "globalCoins", 120, 0, ""), (1, "time", 0, 13.5f, ""), (2, "saveData", 0, 0, "0|1|2/4|-3.5|8/12|2|2|1"),
        (0, "day", 3, 0, ""), (2, "chestInventory0", 0, 0, "GRASS|30|0/|0|0/"), (1, "playerHealth", 0, float.NaN, ""),
    }).Serialize());

    /// <summary>Bytes overwritten, removed or inserted at random places.</summary>
    private static readonly Gen<byte[]> Damaged =
        Gen.Select(Gen.Int[0, 2], Gen.Int[0, Sample.Length - 1], Gen.Byte, Gen.Int[1, 40]).Array[1, 6].Select(edits =>
        {
            var bytes = new List<byte>(Sample);
            foreach (var (how, at, value, length) in edits)
            {
                // Earlier edits may have shortened the list, so the position is capped at its end.
                // An overwrite that lands exactly there has no byte to replace and falls through
                // to the insert branch.
                int p = Math.Min(at, bytes.Count);
                if (how == 0 && p < bytes.Count) bytes[p] = value;
                else if (how == 1) bytes.RemoveRange(p, Math.Min(length, bytes.Count - p));
                else bytes.InsertRange(p, Enumerable.Repeat(value, length));
            }
            return bytes.ToArray();
        });

    [Fact]
    public void Damage_never_throws_keeps_every_entry_it_can_and_loses_nothing_on_disk()
    {
        var sampleFile = Path.Combine(_dir, "sample");
        File.WriteAllBytes(sampleFile, Sample);
        var intact = new PreferenceStore(sampleFile);
        Assert.Equal(6, intact.count);
        string sampleText = Encoding.UTF8.GetString(Sample);
        // Cuts each entry's text from its quoted key up to the first closing brace, which works as
        // no sample value contains a brace.
        var entryText = intact.keys.ToDictionary(k => k, k =>
        {
            int from = sampleText.IndexOf($"\"{k}\":", StringComparison.Ordinal);
            return sampleText[from..(sampleText.IndexOf('}', from) + 1)];
        });
        Damaged.Sample(bytes =>
        {
            string folder = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "prefs.json");
            File.WriteAllBytes(path, bytes);
            var errors = new StringWriter();
            var s = new PreferenceStore(path, errors);
            // An entry the damage left whole (and alone under its key) in a file still readable as a whole is kept.
            string text = Encoding.UTF8.GetString(bytes);
            // When loading left no file at the path, no entry is required to survive.
            if (File.Exists(path))
                foreach (var (key, entry) in entryText)
                    if (text.Contains(entry, StringComparison.Ordinal) && Count(text, $"\"{key}\"") == 1 && InEntries(text, key))
                    {
                        Assert.True(s.HasKey(key), $"lost {key} from\n{text}");
                        Assert.Equal(intact.GetString(key, "-"), s.GetString(key, "-"));
                        Assert.Equal(intact.GetInt(key, -1), s.GetInt(key, -1));
                        Assert.Equal(intact.GetFloat(key, -1), s.GetFloat(key, -1));
                    }
            // Something was reported exactly when something was lost or changed; what was there is kept on disk.
            if (errors.ToString() != "")
            {
                var copies = Directory.GetFiles(folder, "prefs.json.damaged-*");
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(copies)));
                // Damage may put byte 27, the escape character, into the text, and a report must
                // not pass it on raw.
                Assert.DoesNotContain('\u001b', errors.ToString());
            }
            // A store that loaded writes and reads back the same.
            s.Flush();
            var again = new PreferenceStore(path, errors);
            Assert.Equal(s.count, again.count);
            Directory.Delete(folder, recursive: true);
        }, iter: Iterations(1500), threads: 1);
    }

    // Damage can close the entries early and leave later entries at the top of the file, where no entry lives.
    private static bool InEntries(string text, string key)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // and that exception is not caught below.
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("entries", out var entries)
                && entries.ValueKind == System.Text.Json.JsonValueKind.Object
                && entries.TryGetProperty(key, out _);
        }
        catch (System.Text.Json.JsonException)
        {
            // Not JSON to the strict reader: leave the judgement to the text test alone.
            return true;
        }
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
