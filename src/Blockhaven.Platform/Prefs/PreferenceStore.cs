using System.Globalization;
using System.Text.Json;
using Blockhaven.Platform.Files;

namespace Blockhaven.Platform.Prefs;

/// <summary>
/// Integer, float and string values by key, kept in one JSON file:
/// {"version": 1, "entries": {"key": {"type": "int" | "float" | "string", "value": ...}}}.
/// A write goes to a temporary file of this process, is synced and renamed over the old one (the folder synced
/// after), so a crash leaves the old or the new store, never a torn one; the store before it stays beside it as
/// the backup (.bak). An entry that cannot be read is dropped alone, a copy of the file as it was kept aside;
/// a file that cannot be read at all is moved aside and the backup loaded instead. A file there that the system
/// will not let us read (permissions, an I/O error) is never written over: the run keeps its values in memory only.
/// Reads and writes of values are immediate; a background write serialises a snapshot off the caller's thread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Far above a full world's store (about 1 MB), far below what would exhaust memory.</summary>
    public const long MaxFileBytes = 32L << 20;

    private const int ReportedEntries = 5;

    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind kind, object value)> _entries = new(StringComparer.Ordinal);
    private TextWriter? _errorWriter;
    private readonly string? _target;
    private readonly object _gate = new();
    private KeyValuePair<string, (Kind kind, object value)>[]? _pending;
    // A write is under way or handed to the writer thread.
    private bool _writing;
    private bool _handed, _writerAlive, _disposed;
    private FileStream? _lock;
    // Only a file read whole or written by us becomes the backup; a damaged one never replaces a good backup.
    private bool _fileIsGood;
    private readonly Func<string, Stream> _openRead;

    /// <summary>A store kept in memory only (tests, benchmarks).</summary>
    public PreferenceStore() : this(null) { }

    /// <summary>
    /// Opens the store at path (a regular file, a link to one, or a path not yet there). With exclusive, an advisory
    /// lock is taken first: if another game holds it, <see cref="StoreInUseException"/> is thrown and nothing is touched.
    /// </summary>
    public PreferenceStore(string? path, TextWriter? errors = null, bool exclusive = false) : this(path, errors, exclusive, null) { }

    /// <summary>As above, reading the store's files through openRead (tests give one that fails).</summary>
    internal PreferenceStore(string? path, TextWriter? errors, bool exclusive, Func<string, Stream>? openRead)
    {
        this.path = path;
        _errorWriter = errors;
        _openRead = openRead ?? (file => new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        if (path == null) return;
        if (FileKind.Problem(path, mayBeMissing: true) is { } problem) throw new IOException(problem);
        _target = Resolve(path);
        if (exclusive) TakeLock();
        CleanStaleTemporaries(exclusive);
        Load();
    }

    public string? path { get; }

    /// <summary>
    /// The file was there but could not be read (permission denied, an I/O error): whatever it holds is unknown, so
    /// it is never written over. Values still change in memory for this run; a flush writes nothing.
    /// </summary>
    public bool unreadable { get; private set; }

    /// <summary>Where the store's problems, and the game's with what it read from the store, are told: standard error unless given.</summary>
    public TextWriter errors { get => _errorWriter ?? Console.Error; set => _errorWriter = value; }
    public int count => _entries.Count;
    public IEnumerable<string> keys => _entries.Keys;

    /// <summary>Holds its advisory lock: opened exclusive, in a folder where the lock could be taken.</summary>
    public bool isLocked => _lock != null;

    /// <summary>The store at path opened exclusive, or null when another running game holds it.</summary>
    public static PreferenceStore? TryOpenExclusive(string path, TextWriter? errors = null)
    {
        try
        {
            return new PreferenceStore(path, errors, exclusive: true);
        }
        catch (StoreInUseException)
        {
            return null;
        }
    }

    /// <summary>A store in memory with this one's entries, its shared keys left out; never written.</summary>
    public PreferenceStore Copy()
    {
        var copy = new PreferenceStore();
        foreach (var (key, e) in _entries) copy._entries[key] = e;
        return copy;
    }

    /// <summary>
    /// The default location: $XDG_DATA_HOME/blockhaven/prefs.json, else ~/.local/share/blockhaven/prefs.json.
    /// A relative XDG_DATA_HOME is ignored, as the XDG convention says.
    /// </summary>
    public static string DefaultPath()
    {
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathFullyQualified(data))
            // DoNotVerify: a home folder not made yet is still the place, not the working folder.
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Path.Combine(data, "blockhaven", "prefs.json");
    }

    private PreferenceStore? _shared;
    private Func<string, bool>? _isShared;

    /// <summary>
    /// Keys for which isShared is true are read and written in other instead of here (settings kept once for many
    /// stores). A flush of this store flushes the other too; clearing this one leaves the other alone.
    /// </summary>
    public void Share(PreferenceStore other, Func<string, bool> isShared)
    {
        _shared = other;
        _isShared = isShared;
    }

    /// <summary>The store the shared keys go to, when there is one.</summary>
    public PreferenceStore? shared => _shared;

    private bool Routed(string key) => _shared != null && _isShared!(key);

    public bool HasKey(string key) => Routed(key) ? _shared!.HasKey(key) : _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Routed(key) ? _shared!.GetInt(key, defaultValue) :
        _entries.TryGetValue(key, out var e) && e.kind == Kind.Int ? (int)e.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) => Routed(key) ? _shared!.GetFloat(key, defaultValue) :
        _entries.TryGetValue(key, out var e) && e.kind == Kind.Float ? (float)e.value : defaultValue;

    public string GetString(string key, string defaultValue = "") => Routed(key) ? _shared!.GetString(key, defaultValue) :
        _entries.TryGetValue(key, out var e) && e.kind == Kind.String ? Text(e.value) : defaultValue;

    public void SetInt(string key, int value)
    {
        if (Routed(key)) _shared!.SetInt(key, value);
        else _entries[key] = (Kind.Int, value);
    }

    public void SetFloat(string key, float value)
    {
        if (Routed(key)) _shared!.SetFloat(key, value);
        else _entries[key] = (Kind.Float, value);
    }

    public void SetString(string key, string value)
    {
        if (Routed(key)) _shared!.SetString(key, value);
        else _entries[key] = (Kind.String, value ?? "");
    }

    /// <summary>
    /// Sets key to the text of parts joined by separator, as <see cref="SetString"/> would; the join waits until the
    /// text is read or written (a background write joins it on its own thread). The parts must not change afterwards.
    /// </summary>
    public void SetJoined(string key, string[] parts, char separator)
    {
        if (Routed(key)) _shared!.SetJoined(key, parts, separator);
        else _entries[key] = (Kind.String, new Joined(parts, separator));
    }

    // A text handed over in parts, joined once when first needed.
    private sealed class Joined(string[] parts, char separator)
    {
        private string? _text;

        // Two threads joining at once make the same text: either copy may be kept.
        public string text => _text ??= string.Join(separator, parts);
    }

    private static string Text(object value) => value as string ?? ((Joined)value).text;

    /// <summary>Copies key, its kind kept, from this store's own entries into other; false when this store has none.</summary>
    public bool CopyKey(string key, PreferenceStore other)
    {
        if (!_entries.TryGetValue(key, out var e)) return false;
        other._entries[key] = e;
        return true;
    }

    /// <summary>Removes one key of this store (a shared key stays in its own store).</summary>
    public void DeleteKey(string key) => _entries.Remove(key);

    public void DeleteAll() => _entries.Clear();

    /// <summary>Writes the store to its file now, after any write in flight; a store without a file does nothing.</summary>
    public void Flush()
    {
        _shared?.Flush();
        if (_target == null || unreadable) return;
        var snapshot = _entries.ToArray();
        lock (_gate)
        {
            // This snapshot is newer than any waiting one.
            _pending = null;
            while (_writing) Monitor.Wait(_gate);
            _writing = true;
        }
        try
        {
            Write(snapshot);
        }
        finally
        {
            FinishWrite();
        }
    }

    /// <summary>
    /// Writes a snapshot of the store on a background thread: one write at a time, the newest snapshot wins.
    /// A failure is reported on the error writer. <see cref="WaitForWrites"/> waits for it.
    /// </summary>
    public void FlushInBackground()
    {
        _shared?.FlushInBackground();
        if (_target == null || unreadable) return;
        var snapshot = _entries.ToArray();
        lock (_gate)
        {
            _pending = snapshot;
            if (_writing) return;
            _writing = true;
            HandToWriter();
        }
    }

    /// <summary>
    /// Starts the writer thread now, to wait for the first background write: a game's first save then hands its
    /// snapshot over instead of starting a thread in its frame.
    /// </summary>
    public void StartWriter()
    {
        _shared?.StartWriter();
        if (_target == null || unreadable) return;
        lock (_gate)
        {
            if (_writerAlive || _disposed) return;
            _writerAlive = true;
        }
        StartDrain();
    }

    /// <summary>Returns once every write asked for has reached the disk (or failed and been reported).</summary>
    public void WaitForWrites()
    {
        _shared?.WaitForWrites();
        lock (_gate)
            while (_writing) Monitor.Wait(_gate);
    }

    /// <summary>Waits for the writes and lets go of the lock.</summary>
    public void Dispose()
    {
        WaitForWrites();
        lock (_gate)
        {
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
        _lock?.Dispose();
        _lock = null;
    }

    // The writer waits this long for the next snapshot before it ends: longer than the game's auto-save interval,
    // so a playing game's saves find it waiting.
    private static readonly TimeSpan WriterIdle = TimeSpan.FromMinutes(3);

    // Under the gate: the writer is to write the pending snapshot.
    private void HandToWriter()
    {
        _handed = true;
        if (_writerAlive)
        {
            Monitor.PulseAll(_gate);
            return;
        }
        _writerAlive = true;
        StartDrain();
    }

    private void StartDrain()
    {
        var thread = new Thread(Drain) { IsBackground = true, Name = "preference store write" };
        thread.Start();
    }

    private void Drain()
    {
        while (true)
        {
            KeyValuePair<string, (Kind, object)>[]? snapshot;
            lock (_gate)
            {
                while (!_handed)
                    if ((_disposed || !Monitor.Wait(_gate, WriterIdle)) && !_handed)
                    {
                        _writerAlive = false;
                        return;
                    }
                snapshot = _pending;
                _pending = null;
                if (snapshot == null)
                {
                    _handed = false;
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    continue;
                }
            }
            try
            {
                Write(snapshot);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report($"could not write the preferences to {path}: {e.Message}. Check that the folder is writable.");
            }
        }
    }

    private void FinishWrite()
    {
        lock (_gate)
        {
            if (_pending != null)
            {
                HandToWriter();
                return;
            }
            _writing = false;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// A store kept in memory only, filled from text as <see cref="Serialize"/> writes it (a world sent over the
    /// network); null, with why, when the text is not a store. Entries it cannot read are dropped, as from a file.
    /// </summary>
    public static PreferenceStore? FromText(ReadOnlySpan<byte> json, out string? problem, TextWriter? errors = null)
    {
        problem = json.Length > MaxFileBytes ? $"{json.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than a store may hold" : null;
        if (problem != null) return null;
        var read = new List<(string key, Kind kind, object value)>();
        problem = Parse(json.ToArray(), read, new List<(string, string)>());
        if (problem != null) return null;
        var store = new PreferenceStore(null, errors);
        store.Use(read);
        return store;
    }

    /// <summary>
    /// Runs a write's own code once on a throwaway store of every kind of value (nothing is written), so the first
    /// write of a process does not compile it on the caller's thread.
    /// </summary>
    public static void PrepareWrites()
    {
        var store = new PreferenceStore();
        store.SetInt("i", 1);
        store.SetFloat("f", 1.5f);
        store.SetFloat("n", float.NaN);
        store.SetString("s", "s");
        store.SetJoined("j", new[] { "a", "b" }, '/');
        store.GetString("j");
        store.FlushInBackground();
        Bytes(store._entries.ToArray());
        lock (store._gate) Monitor.PulseAll(store._gate);
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(typeof(PreferenceStore).GetMethod(nameof(HandToWriter), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.MethodHandle);
    }

    public string Serialize() => System.Text.Encoding.UTF8.GetString(Bytes(_entries.ToArray()));

    private static byte[] Bytes(KeyValuePair<string, (Kind kind, object value)>[] entries)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("entries");
            foreach (var (key, (kind, value)) in entries)
            {
                w.WriteStartObject(key);
                switch (kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", (int)value);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        float f = (float)value;
                        // JSON has no NaN or infinities: those are written as the strings "NaN", "Infinity" and "-Infinity".
                        if (float.IsFinite(f)) w.WriteNumber("value", f);
                        else w.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", Text(value));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private string TemporaryName(string suffix = "") =>
        _target + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + suffix;

    private void Write(KeyValuePair<string, (Kind kind, object value)>[] snapshot)
    {
        string target = _target!;
        byte[] bytes = Bytes(snapshot);
        string folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        string temp = TemporaryName();
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            KeepBackup(target);
            File.Move(temp, target, overwrite: true);
            _fileIsGood = true;
        }
        catch
        {
            // A full disk must not leave a partial temporary behind until the next save.
            TryDelete(temp);
            throw;
        }
        Posix.SyncFolder(folder);
    }

    /// <summary>The file about to be replaced becomes the backup: a second name for it, so nothing is copied.</summary>
    private void KeepBackup(string target)
    {
        if (!_fileIsGood || !File.Exists(target)) return;
        string temp = TemporaryName("-bak");
        TryDelete(temp);
        try
        {
            if (!Posix.TryHardLink(target, temp)) File.Copy(target, temp, overwrite: true);
            File.Move(temp, target + ".bak", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store itself matters more than its backup.
            TryDelete(temp);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string Resolve(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            return full;
        }
    }

    private void TakeLock()
    {
        string lockFile = _target + ".lock";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(lockFile)!);
            _lock = new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(lockFile) && e is not FileNotFoundException and not DirectoryNotFoundException && Held(lockFile))
        {
            throw new StoreInUseException(path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot write: run unlocked; the first save reports the folder.
        }
    }

    // Another game's lock also refuses a shared open; any other trouble with the file does not.
    private static bool Held(string lockFile)
    {
        try
        {
            using var probe = new FileStream(lockFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Temporaries of processes that died mid-write; with the lock held, every other one is stale too.</summary>
    private void CleanStaleTemporaries(bool locked)
    {
        string folder = Path.GetDirectoryName(_target!)!;
        if (!Directory.Exists(folder)) return;
        string prefix = Path.GetFileName(_target!) + ".tmp";
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                string rest = Path.GetFileName(file)[prefix.Length..];
                bool stale = rest.Length == 0 || locked;
                if (!stale && rest.StartsWith('-'))
                {
                    string digits = new(rest[1..].TakeWhile(char.IsAsciiDigit).ToArray());
                    stale = int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                            && pid != Environment.ProcessId && !Posix.ProcessAlive(pid);
                }
                if (stale && !file.StartsWith(TemporaryName(), StringComparison.Ordinal)) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Load()
    {
        string target = _target!;
        if (!File.Exists(target)) return;
        string? problem = Read(target, out var read, out var dropped);
        if (problem == null)
        {
            Use(read);
            if (dropped.Count == 0)
            {
                _fileIsGood = true;
                return;
            }
            ReportDropped(dropped, CopyAsideOnce(target));
            return;
        }
        if (problem == Unreadable)
        {
            unreadable = true;
            return;
        }

        string? aside = MoveAside(target, problem);
        string bak = target + ".bak";
        if (File.Exists(bak) && Read(bak, out var backup, out var backupDropped) == null)
        {
            Use(backup);
            Report($"the preferences at {path} were damaged ({problem}); {Where(aside)} and loaded the backup {bak}.");
            if (backupDropped.Count > 0) ReportDropped(backupDropped, null);
            return;
        }
        Report($"the preferences at {path} were damaged ({problem}); {Where(aside)} and started with empty preferences.");
    }

    private const string Unreadable = "\0unreadable";

    private static string Where(string? aside) => aside != null ? $"moved them to {aside}" : "could not move them aside";

    private void Use(List<(string key, Kind kind, object value)> read)
    {
        foreach (var (key, kind, value) in read) _entries[key] = (kind, value);
    }

    /// <summary>One line on the error writer, after the game's name.</summary>
    public void Report(string line)
    {
        var errors = this.errors;
        lock (errors) errors.WriteLine("blockhaven: " + line);
    }

    private void ReportDropped(List<(string key, string why)> dropped, string? copy)
    {
        string kept = copy != null ? $"; the file as it was is kept at {copy}" : "";
        for (int i = 0; i < dropped.Count && i < ReportedEntries; i++)
            Report($"the preferences at {path}: dropped the entry '{SafeText.Clip(dropped[i].key)}' ({dropped[i].why}){kept}.");
        if (dropped.Count > ReportedEntries)
            Report($"the preferences at {path}: dropped {dropped.Count - ReportedEntries} more entries that could not be read.");
    }

    /// <summary>The file's content, bounded; null when it can be used (perhaps with dropped entries), else why not.</summary>
    private string? Read(string file, out List<(string key, Kind kind, object value)> entries, out List<(string key, string why)> dropped)
    {
        entries = new();
        dropped = new();
        byte[] bytes;
        try
        {
            using var fs = _openRead(file);
            if (fs.Length > MaxFileBytes)
                return $"{fs.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than the {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} a store may hold";
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store itself, unread, is kept as it is; a backup that cannot be read only goes unused.
            Report(file == _target
                ? $"cannot read the preferences at {path} ({e.Message}); starting with empty preferences, and nothing will be saved there: make the file readable, or give another --prefs FILE."
                : $"cannot read the preferences at {path} ({e.Message}); starting with empty preferences.");
            return Unreadable;
        }
        return Parse(bytes, entries, dropped);
    }

    private static string? Parse(byte[] bytes, List<(string, Kind, object)> entries, List<(string, string)> dropped)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            return SafeText.Clip(e.Message, 120);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the file is not a JSON object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v != 1)
                return "unknown version";
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object) return "no entries";
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in list.EnumerateObject())
            {
                string key;
                try
                {
                    key = entry.Name;
                }
                catch (InvalidOperationException)
                {
                    dropped.Add(("?", "a key that is not text"));
                    continue;
                }
                if (!seen.Add(key))
                {
                    dropped.Add((key, "a second entry of the same key; the first is kept"));
                    continue;
                }
                if (ReadEntry(entry.Value, out var kind, out var value) is { } why)
                {
                    dropped.Add((key, why));
                    continue;
                }
                entries.Add((key, kind, value));
            }
        }
        return null;
    }

    /// <summary>Null when the entry can be used, else why not.</summary>
    private static string? ReadEntry(JsonElement e, out Kind kind, out object value)
    {
        kind = Kind.String;
        value = "";
        if (e.ValueKind != JsonValueKind.Object) return "not an object";
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) return "no type";
        if (!e.TryGetProperty("value", out var v)) return "no value";
        try
        {
            switch (type.GetString())
            {
                case "int":
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return "not a whole number from -2147483648 to 2147483647";
                    (kind, value) = (Kind.Int, i);
                    return null;
                case "float":
                    if (ReadFloat(v) is not { } f) return "not a float";
                    (kind, value) = (Kind.Float, f);
                    return null;
                case "string":
                    if (v.ValueKind != JsonValueKind.String) return "not text";
                    (kind, value) = (Kind.String, v.GetString()!);
                    return null;
                default:
                    return "an unknown type";
            }
        }
        catch (InvalidOperationException)
        {
            return "text that is not valid Unicode";
        }
    }

    private static float? ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d)) return null;
        float f = (float)d;
        return float.IsFinite(f) ? f : null;
    }

    /// <summary>A name next to the store for a damaged file that no earlier damaged file has taken.</summary>
    private static string AsideName(string path)
    {
        string stamp = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string name = stamp;
        for (int n = 2; File.Exists(name); n++) name = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    private string? MoveAside(string target, string problem)
    {
        string aside = AsideName(target);
        try
        {
            File.Move(target, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"the preferences at {path} ({problem}) could not be moved aside ({e.Message}).");
            return null;
        }
    }

    /// <summary>Keeps a copy of the file as it is now beside it, once; null when there is no file or no copy could be made.</summary>
    public string? KeepCopy() => _target != null && File.Exists(_target) ? CopyAsideOnce(_target) : null;

    /// <summary>A copy of the file as it was, made once: a start that finds the same file again keeps the first copy.</summary>
    private string? CopyAsideOnce(string target)
    {
        try
        {
            var length = new FileInfo(target).Length;
            string folder = Path.GetDirectoryName(target)!;
            byte[]? content = null;
            foreach (string earlier in Directory.EnumerateFiles(folder, Path.GetFileName(target) + ".damaged-*"))
            {
                if (new FileInfo(earlier).Length != length) continue;
                content ??= File.ReadAllBytes(target);
                if (File.ReadAllBytes(earlier).AsSpan().SequenceEqual(content)) return earlier;
            }
            string aside = AsideName(target);
            File.Copy(target, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
