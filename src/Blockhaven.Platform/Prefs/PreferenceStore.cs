using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Blockhaven.Platform.Prefs;

/// <summary>
/// Integer, float and string values by key, kept in one JSON file:
/// {"version": 1, "entries": {"key": {"type": "int" | "float" | "string", "value": ...}}}.
/// A flush writes a temporary file, syncs it and renames it over the old one, so a crash leaves the old
/// or the new store, never a torn one. A damaged file is moved aside and reported; the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind kind, object value)> _entries = new(StringComparer.Ordinal);
    private readonly TextWriter _errors;

    /// <summary>A store kept in memory only (tests, benchmarks).</summary>
    public PreferenceStore() : this(null) { }

    public PreferenceStore(string? path, TextWriter? errors = null)
    {
        this.path = path;
        _errors = errors ?? Console.Error;
        if (path != null) Load();
    }

    public string? path { get; }
    public int count => _entries.Count;
    public IEnumerable<string> keys => _entries.Keys;

    /// <summary>The default location: $XDG_DATA_HOME/blockhaven/prefs.json, else ~/.local/share/blockhaven/prefs.json.</summary>
    public static string DefaultPath()
    {
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "blockhaven", "prefs.json");
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.kind == Kind.Int ? (int)e.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.kind == Kind.Float ? (float)e.value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.kind == Kind.String ? (string)e.value : defaultValue;

    public void SetInt(string key, int value) => _entries[key] = (Kind.Int, value);
    public void SetFloat(string key, float value) => _entries[key] = (Kind.Float, value);
    public void SetString(string key, string value) => _entries[key] = (Kind.String, value ?? "");
    public void DeleteKey(string key) => _entries.Remove(key);
    public void DeleteAll() => _entries.Clear();

    /// <summary>Writes the store to its file atomically; a store without a file does nothing.</summary>
    public void Flush()
    {
        if (path == null) return;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        byte[] bytes = Encoding.UTF8.GetBytes(Serialize());
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public string Serialize()
    {
        var entries = new JsonObject();
        foreach (var (key, (kind, value)) in _entries)
        {
            entries[key] = kind switch
            {
                Kind.Int => new JsonObject { ["type"] = "int", ["value"] = (int)value },
                Kind.Float => new JsonObject { ["type"] = "float", ["value"] = FloatNode((float)value) },
                _ => new JsonObject { ["type"] = "string", ["value"] = (string)value },
            };
        }
        var root = new JsonObject { ["version"] = 1, ["entries"] = entries };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    // JSON has no NaN or infinities: those are written as the strings "NaN", "Infinity" and "-Infinity".
    private static JsonNode FloatNode(float f) =>
        float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));

    private static float ReadFloat(JsonNode value)
    {
        if (value is JsonValue v && v.TryGetValue<string>(out var text))
            return text switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => throw new FormatException($"'{text}' is not a float"),
            };
        return value.GetValue<float>();
    }

    /// <summary>A name next to the store for a damaged file that no earlier damaged file has taken.</summary>
    private static string AsideName(string path)
    {
        string stamp = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string name = stamp;
        for (int n = 2; File.Exists(name); n++) name = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine($"blockhaven: cannot read the preferences at {path} ({e.Message}); starting with empty preferences.");
            return;
        }
        try
        {
            Parse(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or InvalidCastException or ArgumentException)
        {
            _entries.Clear();
            string aside = AsideName(path);
            try
            {
                File.Move(path, aside, overwrite: false);
                _errors.WriteLine($"blockhaven: the preferences at {path} were damaged ({e.Message}); moved them to {aside} and started with empty preferences.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _errors.WriteLine($"blockhaven: the preferences at {path} were damaged ({e.Message}) and could not be moved aside ({moveError.Message}); starting with empty preferences.");
            }
        }
    }

    private void Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the file is not a JSON object");
        if (root["version"]?.GetValue<int>() != 1) throw new FormatException("unknown version");
        var entries = root["entries"] as JsonObject ?? throw new FormatException("no entries");
        foreach (var (key, node) in entries)
        {
            if (node is not JsonObject e) throw new FormatException($"entry '{key}' is not an object");
            string type = e["type"]?.GetValue<string>() ?? throw new FormatException($"entry '{key}' has no type");
            var value = e["value"] ?? throw new FormatException($"entry '{key}' has no value");
            _entries[key] = type switch
            {
                "int" => (Kind.Int, value.GetValue<int>()),
                "float" => (Kind.Float, ReadFloat(value)),
                "string" => (Kind.String, value.GetValue<string>()),
                _ => throw new FormatException($"entry '{key}' has the unknown type '{type}'"),
            };
        }
    }
}

/// <summary>The running engine's preference store, for game code.</summary>
public static class Prefs
{
    private static readonly PreferenceStore Fallback = new();

    public static PreferenceStore store => Runtime.Engine.current?.prefs ?? Fallback;

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteAll() => store.DeleteAll();

    /// <summary>Writes the store to disk; a failure is reported on standard error and the game goes on.</summary>
    public static void Save()
    {
        try
        {
            store.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"blockhaven: could not write the preferences to {store.path}: {e.Message}. Check that the folder is writable.");
        }
    }
}
