using System.Globalization;
using System.Text;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Worlds;

public enum WorldMode { SeedRules, KeepTheWorld }
public enum WorldSize { Normal, Large }

/// <summary>What the list shows of a world, read from its small description file, not from the world itself.</summary>
public sealed record WorldInfo(string file, string name, int seed, WorldSize size, WorldMode mode, long lastPlayed, int day, int score)
{
    /// <summary>The small picture of its last view: <see cref="WorldThumbnail"/> RGB rows; null before its first save.</summary>
    public byte[]? thumb { get; init; }

    public string sizeName => size == WorldSize.Large ? "large" : "normal";
    public string modeName => mode == WorldMode.KeepTheWorld ? "keep" : "seed";
}

/// <summary>
/// The saved worlds in one folder: each world a store of its own (the same format, writes, backup and lock as a
/// single store) named by a safe name made from the world's name, beside a small description store the list reads.
/// The settings live in settings.json, shared by every world: keys of <see cref="IsSetting"/> go there.
/// </summary>
public sealed class WorldLibrary : IDisposable
{
    public const string SettingsFile = "settings.json";
    public const string StoreEnd = ".json", InfoEnd = ".info.json";
    public const string LastWorldKey = "lastWorld", MigratedKey = "worldsMigrated";
    public const int MaxNameLength = 32;

    private const string NameKey = "worldName", SeedKey = "worldSeed", SizeKey = "worldSize", ModeKey = "worldMode",
        PlayedKey = "worldLastPlayed", DayKey = "day", ScoreKey = "globalScore", ThumbKey = "thumb", ThumbSizeKey = "thumbSize";

    private static readonly string ThumbSize = $"{WorldThumbnail.Width}x{WorldThumbnail.Height}";

    private static readonly HashSet<string> SettingKeys = new(StringComparer.Ordinal)
    {
        "globalSound", "globalAutoSave", "globalSkin", GameSettings.VolumeKey, GameSettings.TouchControlsKey,
        GameSettings.ZoomKey, GameSettings.FrameRateKey, GameSettings.MouseButtonsKey, KeyBindings.PrefKey,
        Controller.ShakeSettingKey, "windowX", "windowY", "windowWidth", "windowHeight", "windowFullScreen",
        Net.CoopSession.NameKey, Net.CoopSession.SecretKey,
    };

    private readonly TextWriter _errors;
    private Func<DateTime> _clock = () => DateTime.UtcNow;

    /// <summary>The default folder: $XDG_DATA_HOME/blockhaven/worlds, else ~/.local/share/blockhaven/worlds.</summary>
    public static string DefaultFolder() => Path.Combine(Path.GetDirectoryName(PreferenceStore.DefaultPath())!, "worlds");

    /// <summary>A key the player sets once for every world (sound, volume, keys, window, skin, zoom, ...).</summary>
    public static bool IsSetting(string key) => SettingKeys.Contains(key);

    /// <summary>
    /// Opens the folder and its settings (locked: one game at a time uses it). The first time, an existing single
    /// store at legacy becomes "World 1", copied byte for byte, its settings copied to the settings store.
    /// </summary>
    /// <param name="serving">A server's: the settings are the player's, not the server's, so it reads them and lets go
    /// of them, keeping a copy in memory that is never written; a player's own game on this machine (or its --join)
    /// keeps them meanwhile, and nothing the server saves overwrites what that game wrote.</param>
    public WorldLibrary(string folder, string? legacy, TextWriter errors, bool serving = false)
    {
        this.folder = Path.GetFullPath(folder);
        _errors = errors;
        Directory.CreateDirectory(this.folder);
        string path = Path.Combine(this.folder, SettingsFile);
        var file = !serving ? new PreferenceStore(path, errors, exclusive: true)
            : PreferenceStore.TryOpenExclusive(path, errors) ?? new PreferenceStore(path, errors);
        // Locked when no other game holds it: a server's first start still moves an old single store in.
        if (file.GetInt(MigratedKey, 0) != 1 && (!serving || file.isLocked))
        {
            if (legacy != null && File.Exists(legacy) && List().Count == 0) Migrate(legacy, file);
            file.SetInt(MigratedKey, 1);
            file.Flush();
        }
        if (!serving)
        {
            settings = file;
            return;
        }
        settings = file.Copy();
        file.Dispose();
    }

    public string folder { get; }
    public PreferenceStore settings { get; }

    /// <summary>The world being played, or null at the start before any is chosen.</summary>
    public WorldInfo? current { get; private set; }

    /// <summary>Tests set the time a world is played at.</summary>
    public void SetClock(Func<DateTime> clock) => _clock = clock;

    /// <summary>The engine's library, or null when the run uses one store of its own (--prefs).</summary>
    public static WorldLibrary? Of(Engine? engine) => engine?.Service(_ => new Holder()).library;

    public static void Attach(Engine engine, WorldLibrary library) => engine.Service(_ => new Holder()).library = library;

    private sealed class Holder
    {
        public WorldLibrary? library;
    }

    /// <summary>Every world, the last played first.</summary>
    public List<WorldInfo> List()
    {
        var list = new List<WorldInfo>();
        foreach (string file in Directory.EnumerateFiles(folder, "*" + InfoEnd))
        {
            string slug = Path.GetFileName(file)[..^InfoEnd.Length];
            if (!IsSlug(slug)) continue;
            list.Add(ReadInfo(slug));
        }
        list.Sort((a, b) => b.lastPlayed != a.lastPlayed ? b.lastPlayed.CompareTo(a.lastPlayed) : string.CompareOrdinal(a.name, b.name));
        return list;
    }

    public WorldInfo? Find(string name) => List().FirstOrDefault(w => string.Equals(w.name, Clean(name), StringComparison.OrdinalIgnoreCase));

    /// <summary>"World N" with the smallest N no world has.</summary>
    public string DefaultName()
    {
        var names = new HashSet<string>(List().Select(w => w.name), StringComparer.OrdinalIgnoreCase);
        for (int n = 1; ; n++)
        {
            string name = "World " + n.ToString(CultureInfo.InvariantCulture);
            if (!names.Contains(name)) return name;
        }
    }

    /// <summary>A name as the list keeps it: printable, trimmed, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string Clean(string name)
    {
        var text = new StringBuilder();
        foreach (char ch in name.Trim())
            if (!char.IsControl(ch) && !char.IsSurrogate(ch) && text.Length < MaxNameLength) text.Append(ch);
        return text.ToString().Trim();
    }

    /// <summary>Null when name may be given to a world (other than except), else why not.</summary>
    public string? NameProblem(string name, WorldInfo? except = null)
    {
        string clean = Clean(name);
        if (clean.Length == 0) return "a world needs a name";
        var same = Find(clean);
        if (same != null && same.file != except?.file) return $"there is already a world named '{clean}'";
        return null;
    }

    /// <summary>A seed from the player's text: empty draws one, a whole number is itself, other text a stable hash of it.</summary>
    public static int SeedOf(string text, Func<int> random)
    {
        text = text.Trim();
        if (text.Length == 0) return random();
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        // FNV-1a over the UTF-8 bytes: the same text gives the same world on every machine and every run.
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 16777619;
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>Makes a world's description (its store is written when it is first saved or left).</summary>
    public WorldInfo Create(string name, int seed, WorldSize size, WorldMode mode)
    {
        if (NameProblem(name) is { } problem) throw new ArgumentException(problem, nameof(name));
        string clean = Clean(name);
        var info = new WorldInfo(FreeSlug(clean), clean, seed, size, mode, Now(), 1, 0);
        WriteInfo(info);
        return info;
    }

    public WorldInfo Rename(WorldInfo world, string name)
    {
        if (NameProblem(name, world) is { } problem) throw new ArgumentException(problem, nameof(name));
        var renamed = ReadInfo(world.file) with { name = Clean(name) };
        WriteInfo(renamed);
        if (current?.file == world.file) current = renamed;
        return renamed;
    }

    /// <summary>Removes every file of the world and nothing else: its names all start with its safe name and a dot.</summary>
    public void Delete(WorldInfo world)
    {
        if (!IsSlug(world.file)) return;
        foreach (string file in Directory.EnumerateFiles(folder, world.file + ".*"))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _errors.WriteLine($"blockhaven: could not delete {file}: {e.Message}");
            }
        }
        if (settings.GetString(LastWorldKey, "") == world.file)
        {
            settings.SetString(LastWorldKey, "");
            settings.Flush();
        }
        if (current?.file == world.file) current = null;
    }

    public string StorePath(WorldInfo world) => Path.Combine(folder, world.file + StoreEnd);

    /// <summary>Opens the world's store, locked, sharing the settings; it becomes the current and the last played.</summary>
    public PreferenceStore Open(WorldInfo world)
    {
        var store = new PreferenceStore(StorePath(world), _errors, exclusive: true);
        store.Share(settings, IsSetting);
        current = ReadInfo(world.file) with { lastPlayed = Now() };
        WriteInfo(current);
        settings.SetString(LastWorldKey, world.file);
        settings.FlushInBackground();
        return store;
    }

    /// <summary>A store of no file sharing the settings: the menu before any world is chosen.</summary>
    public PreferenceStore Detached()
    {
        var store = new PreferenceStore();
        store.Share(settings, IsSetting);
        current = null;
        return store;
    }

    /// <summary>The world played last, if it is still there.</summary>
    public WorldInfo? LastPlayed()
    {
        string slug = settings.GetString(LastWorldKey, "");
        return IsSlug(slug) && File.Exists(Path.Combine(folder, slug + InfoEnd)) ? ReadInfo(slug) : null;
    }

    /// <summary>Keeps the list's figures of the current world in step with a save.</summary>
    public void Saved(int day, int score) => Saved(day, score, null);

    /// <summary>The same, with the picture of the world's view as it was saved (null keeps the one it had).</summary>
    public void Saved(int day, int score, byte[]? thumb)
    {
        if (current == null) return;
        current = current with { day = day, score = score, lastPlayed = Now(), thumb = thumb ?? current.thumb };
        WriteInfo(current);
    }

    public void Dispose() => settings.Dispose();

    private long Now() => _clock().Ticks;

    private void Migrate(string legacy, PreferenceStore into)
    {
        PreferenceStore old;
        try
        {
            old = new PreferenceStore(legacy, _errors, exclusive: true);
        }
        catch (Exception e) when (e is IOException and not StoreInUseException or UnauthorizedAccessException)
        {
            _errors.WriteLine($"blockhaven: could not read the old save {legacy} to move it into the world list: {e.Message}");
            return;
        }
        using (old)
        {
            foreach (string key in SettingKeys)
            {
                if (!into.HasKey(key)) old.CopyKey(key, into);
            }
            var info = new WorldInfo(FreeSlug("World 1"), "World 1", 0, WorldSize.Normal, WorldMode.SeedRules,
                File.GetLastWriteTimeUtc(legacy).Ticks, old.GetInt(DayKey, 1), old.GetInt(ScoreKey, 0));
            // The bytes as they are: nothing of the old save is read back through a parse.
            File.Copy(legacy, StorePath(info), overwrite: false);
            WriteInfo(info);
            into.SetString(LastWorldKey, info.file);
        }
    }

    private WorldInfo ReadInfo(string slug)
    {
        var s = new PreferenceStore(Path.Combine(folder, slug + InfoEnd), _errors);
        return new WorldInfo(slug, s.GetString(NameKey, slug), s.GetInt(SeedKey, 0),
            s.GetString(SizeKey, "normal") == "large" ? WorldSize.Large : WorldSize.Normal,
            s.GetString(ModeKey, "seed") == "keep" ? WorldMode.KeepTheWorld : WorldMode.SeedRules,
            long.TryParse(s.GetString(PlayedKey, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out long t) ? t : 0,
            s.GetInt(DayKey, 1), s.GetInt(ScoreKey, 0)) { thumb = ReadThumb(s) };
    }

    /// <summary>The picture, if the entry holds one of the size this game writes; anything else is no picture.</summary>
    private static byte[]? ReadThumb(PreferenceStore s)
    {
        string text = s.GetString(ThumbKey, "");
        if (text.Length == 0 || text.Length > 2 * WorldThumbnail.Bytes || s.GetString(ThumbSizeKey, "") != ThumbSize) return null;
        var bytes = new byte[WorldThumbnail.Bytes];
        return Convert.TryFromBase64String(text, bytes, out int n) && n == bytes.Length ? bytes : null;
    }

    private void WriteInfo(WorldInfo w)
    {
        var s = new PreferenceStore(Path.Combine(folder, w.file + InfoEnd), _errors);
        s.SetString(NameKey, w.name);
        s.SetInt(SeedKey, w.seed);
        s.SetString(SizeKey, w.sizeName);
        s.SetString(ModeKey, w.modeName);
        s.SetString(PlayedKey, w.lastPlayed.ToString(CultureInfo.InvariantCulture));
        s.SetInt(DayKey, w.day);
        s.SetInt(ScoreKey, w.score);
        if (w.thumb is { Length: WorldThumbnail.Bytes } thumb)
        {
            s.SetString(ThumbSizeKey, ThumbSize);
            s.SetString(ThumbKey, Convert.ToBase64String(thumb));
        }
        try
        {
            s.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine($"blockhaven: could not write the world list entry of '{w.name}' in {folder}: {e.Message}");
        }
    }

    /// <summary>Lower-case letters, digits and dashes only: a name from outside never becomes a path of its own.</summary>
    private static bool IsSlug(string s) => s.Length is > 0 and <= 48 && s.All(ch => ch is >= 'a' and <= 'z' or >= '0' and <= '9' or '-')
        && s != "settings";

    private string FreeSlug(string name)
    {
        var text = new StringBuilder();
        foreach (char ch in name.ToLowerInvariant())
        {
            if (text.Length >= 40) break;
            if (ch is >= 'a' and <= 'z' or >= '0' and <= '9') text.Append(ch);
            else if (text.Length > 0 && text[^1] != '-') text.Append('-');
        }
        string slug = text.ToString().Trim('-');
        if (slug.Length == 0 || slug == "settings") slug = "world";
        string free = slug;
        for (int n = 2; Directory.EnumerateFiles(folder, free + ".*").Any(); n++) free = slug + "-" + n.ToString(CultureInfo.InvariantCulture);
        return free;
    }
}
