using System.Text;
using System.Text.Json;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bh-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _errors = new();

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    private PreferenceStore Open() => new(PrefsPath, _errors);

    [Fact]
    public void Values_of_each_type_survive_a_flush_and_a_new_store()
    {
        var s = Open();
        s.SetInt("coins", -42);
        s.SetFloat("volume", 0.1f);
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
        Assert.Equal(1.5f, t.GetFloat(key, 1.5f));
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
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(2, Open().GetInt("level"));
    }

    [Fact]
    public void A_stale_temporary_file_left_by_a_crash_is_ignored_and_overwritten()
    {
        var s = Open();
        s.SetInt("level", 7);
        s.Flush();
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"entries\":{\"level\":{\"type\":\"int\",\"va");

        var t = Open();
        Assert.Equal(7, t.GetInt("level"));
        Assert.Equal("", _errors.ToString());
        t.SetInt("level", 8);
        t.Flush();
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(8, Open().GetInt("level"));
    }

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
        { "an entry that is a number", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":3}}") },
        { "an unknown type", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"bool\",\"value\":true}}}") },
        { "a value of the wrong kind", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":\"ten\"}}}") },
        { "an int too big", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":99999999999}}}") },
        { "a fraction as an int", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":1.5}}}") },
        { "a type that is a number", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":1,\"value\":1}}}") },
        { "a duplicate key", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":1},\"a\":{\"type\":\"int\",\"value\":2}}}") },
        { "deep nesting", Encoding.UTF8.GetBytes(new string('[', 5000)) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_reported_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        var s = Open();
        Assert.Equal(0, s.count);
        Assert.False(File.Exists(PrefsPath), what);
        var aside = Directory.GetFiles(_dir, "prefs.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Contains("damaged", _errors.ToString());
        Assert.Contains(PrefsPath, _errors.ToString());

        s.SetInt("fresh", 1);
        s.Flush();
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();
        var aside = Directory.GetFiles(_dir, "prefs.json.damaged-*").Select(File.ReadAllText).OrderBy(x => x, StringComparer.Ordinal);
        Assert.Equal(new[] { "first", "second" }, aside);
    }

    [Fact]
    public void A_float_that_json_cannot_hold_does_not_break_a_flush()
    {
        var s = Open();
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
