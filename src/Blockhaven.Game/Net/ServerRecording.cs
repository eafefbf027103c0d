using System.Globalization;
using System.Text;
using Blockhaven.Platform.Files;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// Writes a shared game as the server took it: the seeds and the time step first, then, frame by frame, every
/// client's join (its handshake), message and leave, in the order the server read them. The world is the server's
/// alone and runs only on its own seeded randomness, so feeding the same events into the same frames of the same
/// store ends in the same world. The lines are a script's: "wait N" lets N frames pass, "quit" ends the run.
/// </summary>
public sealed class ServerRecorder
{
    private readonly TextWriter _out;
    private int _ticks;
    private int _at = 1;
    private bool _finished;

    public ServerRecorder(TextWriter output, int seed, int? worldSeed, float step, string? replayHint = null)
    {
        _out = output;
        _out.WriteLine($"{ServerReplay.Heading}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC: every player's joins, messages and leaves.");
        if (replayHint != null) _out.WriteLine("# " + replayHint);
        _out.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
        _out.WriteLine("world-seed " + (worldSeed is { } w ? w.ToString(CultureInfo.InvariantCulture) : "none"));
        _out.WriteLine("step " + step.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Where the store is copied as the recording began: beside it, as a run's --record does.</summary>
    public static string StoreCopyPath(string recording) => recording + ".prefs.json";

    /// <summary>
    /// Opens FILE and writes the store as it is now beside it. Call before the server's level is loaded, so the copy
    /// is the store the replay starts from. Throws IOException (and the like) when the files cannot be written.
    /// </summary>
    public static ServerRecorder Open(string path, PreferenceStore store, int seed, int? worldSeed, float step)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(StoreCopyPath(path), store.Serialize(), new UTF8Encoding(false));
        var writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        string copy = Path.GetFileName(StoreCopyPath(path)), name = Path.GetFileName(path);
        return new ServerRecorder(writer, seed, worldSeed, step,
            $"Replay on a copy of the store it started from: cp {copy} p.json; --headless --prefs p.json --server-replay {name}") { _owns = true };
    }

    private bool _owns;

    /// <summary>Frames the server has run with this recorder.</summary>
    public int frames => _ticks;

    /// <summary>A server frame begins (the server's Tick).</summary>
    public void Frame() => _ticks++;

    public void Joined(int id, ReadOnlySpan<byte> hello) => Line($"net-join {id.ToString(CultureInfo.InvariantCulture)} {Convert.ToHexString(hello)}");

    public void Received(int id, ReadOnlySpan<byte> message, NetChannel channel) =>
        Line($"net-message {id.ToString(CultureInfo.InvariantCulture)} {(channel == NetChannel.ReliableOrdered ? "reliable" : "sequenced")} {Convert.ToHexString(message)}");

    public void Left(int id, string why) => Line($"net-leave {id.ToString(CultureInfo.InvariantCulture)} {Reason(why)}");

    /// <summary>The reason goes to the log alone; it is kept on one line and out of the comment sign's way.</summary>
    private static string Reason(string why)
    {
        var b = new StringBuilder();
        foreach (char c in SafeText.Clip(why)) b.Append(c < ' ' || c == '#' ? '?' : c);
        string s = b.ToString().Trim();
        return s.Length == 0 ? "?" : s;
    }

    private void Line(string text)
    {
        if (_finished) return;
        if (_ticks > _at)
        {
            _out.WriteLine("wait " + (_ticks - _at).ToString(CultureInfo.InvariantCulture));
            _at = _ticks;
        }
        _out.WriteLine(text);
    }

    /// <summary>Ends the recording after the last frame run, so the replay stops where the server did.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        if (_ticks + 1 > _at) _out.WriteLine("wait " + (_ticks + 1 - _at).ToString(CultureInfo.InvariantCulture));
        _out.WriteLine("quit");
        _out.Flush();
        if (_owns) _out.Dispose();
    }
}

/// <summary>
/// A server's recording read back: checked as a whole before anything runs, then played into a server without
/// sockets, each frame's events at the moment the network would have been read.
/// </summary>
public sealed class ServerReplay
{
    /// <summary>Larger than hours of eight busy players; a bigger file is a mistake.</summary>
    public const long MaxBytes = 256L << 20;

    private readonly List<(int frame, Event e)> _events = new();
    private int _next;

    private readonly record struct Event(char kind, int id, byte[] bytes, NetChannel channel, string why);

    private ServerReplay(string path) => this.path = path;

    public string path { get; }
    public int seed { get; private set; }
    public int? worldSeed { get; private set; }
    public float step { get; private set; } = 1f / 60f;

    /// <summary>Frames the recorded server ran.</summary>
    public int frames { get; private set; }

    /// <summary>The first line every server recording starts with.</summary>
    public const string Heading = "# Blockhaven server recording";

    /// <summary>Whether a file starts as a server's recording does (a script given one is replayed as one); false when unreadable.</summary>
    public static bool IsRecording(string path)
    {
        // Looked at first: a pipe or a device is never opened here (the script's own checks say what it is).
        try
        {
            if (path.Length == 0 || FileKind.Of(path) != FileKind.Kind.Regular) return false;
            using var reader = new StreamReader(path);
            var buffer = new char[Heading.Length];
            return reader.ReadBlock(buffer, 0, buffer.Length) == buffer.Length && new string(buffer) == Heading;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    public static ServerReplay Load(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ServerReplayException($"there is no recording '{path}'.");
            if (info.Length > MaxBytes) throw new ServerReplayException($"recording '{path}' is {info.Length} bytes; at most {MaxBytes} are read.");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ServerReplayException($"cannot read recording '{path}': {e.Message}");
        }
        return Parse(path, text);
    }

    /// <summary>The recording read, or a <see cref="ServerReplayException"/> naming the first line that is wrong.</summary>
    public static ServerReplay Parse(string path, string text)
    {
        var r = new ServerReplay(path);
        string[] lines = text.Split('\n');
        int frame = 1;
        bool seedSeen = false, worldSeen = false, quit = false;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            ServerReplayException Bad(string what) => new($"recording {path} line {i + 1}: {what}");
            if (quit) throw Bad("nothing may follow 'quit'");
            switch (w[0])
            {
                case "seed" when w.Length == 2 && Int(w[1], signed: true, out int s):
                    r.seed = s;
                    seedSeen = true;
                    break;
                case "world-seed" when w.Length == 2 && (w[1] == "none" || Int(w[1], signed: true, out _)):
                    r.worldSeed = w[1] == "none" ? null : int.Parse(w[1], CultureInfo.InvariantCulture);
                    worldSeen = true;
                    break;
                case "step" when w.Length == 2 && float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt)
                                 && float.IsFinite(dt) && dt > 0 && dt <= 0.1f:
                    r.step = dt;
                    break;
                case "wait" when w.Length == 2 && Int(w[1], signed: false, out int n) && n > 0 && frame + (long)n < int.MaxValue:
                    frame += n;
                    break;
                case "net-join" when w.Length == 3 && Int(w[1], signed: false, out int id) && Hex(w[2], NetServer.MaxHelloBytes) is { } hello:
                    r._events.Add((frame, new Event('j', id, hello, default, "")));
                    break;
                case "net-message" when w.Length == 4 && Int(w[1], signed: false, out int id) && w[2] is "reliable" or "sequenced"
                                        && Hex(w[3], 4096) is { } message:
                    r._events.Add((frame, new Event('m', id, message, w[2] == "reliable" ? NetChannel.ReliableOrdered : NetChannel.UnreliableSequenced, "")));
                    break;
                case "net-leave" when w.Length >= 3 && Int(w[1], signed: false, out int id):
                    r._events.Add((frame, new Event('l', id, Array.Empty<byte>(), default, string.Join(' ', w[2..]))));
                    break;
                case "quit" when w.Length == 1:
                    quit = true;
                    break;
                default:
                    throw Bad($"cannot read '{SafeText.Clip(line.Trim())}'");
            }
        }
        if (!seedSeen || !worldSeen) throw new ServerReplayException($"recording {path} does not state its 'seed' and 'world-seed': it is not a server's recording.");
        if (!quit) throw new ServerReplayException($"recording {path} has no 'quit': it was cut short, so its end state is unknown.");
        r.frames = frame - 1;
        return r;
    }

    private static bool Int(string s, bool signed, out int v) =>
        int.TryParse(s, signed ? NumberStyles.AllowLeadingSign : NumberStyles.None, CultureInfo.InvariantCulture, out v);

    private static byte[]? Hex(string s, int maxBytes)
    {
        if (s.Length % 2 != 0 || s.Length > maxBytes * 2) return null;
        try
        {
            return Convert.FromHexString(s);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Runs every recorded frame: the server's tick, fed that frame's events, then the engine's frame by
    /// <paramref name="frame"/> (null: the engine's own tick at the recorded step).
    /// </summary>
    public void Run(GameServer server, Engine engine, Action? frame = null)
    {
        int current = 0;
        server.feed = () =>
        {
            while (_next < _events.Count && _events[_next].frame == current)
            {
                var e = _events[_next++].e;
                switch (e.kind)
                {
                    case 'j': server.OnJoined(e.id, e.bytes); break;
                    case 'm': server.OnReceived(e.id, e.bytes, e.channel); break;
                    case 'l': server.OnLeft(e.id, e.why); break;
                }
            }
        };
        try
        {
            for (current = 1; current <= frames; current++)
            {
                engine.MakeCurrent();
                InputState.BeginFrame();
                server.Tick();
                if (frame != null) frame();
                else engine.Tick(step);
            }
        }
        finally
        {
            server.feed = null;
        }
    }
}

/// <summary>A recording that cannot be replayed, with what is wrong in it.</summary>
public sealed class ServerReplayException(string message) : Exception(message);
