using System.Globalization;
using System.Numerics;
using System.Text;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Host;

/// <summary>
/// Writes a run as a script that replays it: the seed, platform and scene first, then each frame's time step and
/// the input as the input layer holds it just before the frame runs. Only what changed is written, so a frame
/// without input costs a wait count.
/// </summary>
public sealed class Recorder : IDisposable
{
    private readonly TextWriter _out;
    private readonly string _path;
    private readonly List<string> _frame = new();
    private readonly HashSet<Key> _held = new();
    private Vector2 _mouse;
    private float _step = float.NaN;
    private (int, int) _screen;
    private float _viewLimit = float.PositiveInfinity;
    private int _pendingWait;
    private bool _finished;
    private bool _padConnected;
    private readonly HashSet<PadButton> _padHeld = new();
    // Asked once: every frame walks them.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] PadAxes = Enum.GetValues<PadAxis>();

    private readonly float[] _padAxes = new float[PadAxes.Length];

    /// <param name="worlds">The world list's files as the run found them, for a run of the world list; null with --prefs.</param>
    public Recorder(string path, HostOptions options, IReadOnlyList<(string name, byte[] bytes)>? worlds = null)
    {
        _path = path;
        prefsCopy = PrefsCopyPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            _out = new StreamWriter(path, append: false, new UTF8Encoding(false));
            // The run starts from the saved world and settings, so the replay needs them as they were.
            if (worlds == null && File.Exists(options.prefsPath)) File.Copy(options.prefsPath, prefsCopy, overwrite: true);
            else File.Delete(prefsCopy);
            if (worlds != null) CopyWorlds(WorldsCopyPath(path), worlds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot write --record '{path}': {e.Message}");
        }
        _out.WriteLine($"# Blockhaven recording, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC.");
        string name = Path.GetFileName(path);
        if (worlds != null)
        {
            string world = options.world == null ? ""
                : " --world '" + options.world.Replace("'", "'\\''") + "'" + (options.worldSize is { } size ? " --world-size " + size : "")
                  + (options.worldMode is { } mode ? " --world-mode " + mode : "");
            _out.WriteLine($"# Replay on a copy of the world list it started from: cp -r {Path.GetFileName(WorldsCopyPath(path))} d; XDG_DATA_HOME=$PWD/d, --script {name}{world}");
        }
        else
            _out.WriteLine(File.Exists(prefsCopy)
                ? $"# Replay on a copy of the preferences it started from: cp {Path.GetFileName(prefsCopy)} p.json; --prefs p.json --script {name}"
                : $"# It started without a preference file. Replay: --prefs new.json --script {name}");
        _out.WriteLine("seed " + options.seed.ToString(CultureInfo.InvariantCulture));
        _out.WriteLine("platform " + PlatformName(options.platform));
        _out.WriteLine("scene " + options.scene);
    }

    /// <summary>Where the preference file is copied as the run began: beside the recording.</summary>
    public string prefsCopy { get; } = "";

    public static string PrefsCopyPath(string recording) => recording + ".prefs.json";

    /// <summary>Where a world hosted from the menu of a recorded run records its shared game: FILE.server.</summary>
    public static string ServerRecordingPath(string recording) => recording + ".server";

    /// <summary>
    /// Where a run of the world list keeps the list as it began: a data folder of its own, whose
    /// blockhaven/worlds holds the copy, so the replay runs with XDG_DATA_HOME set to (a copy of) it.
    /// </summary>
    public static string WorldsCopyPath(string recording) => recording + ".data";

    private static string WorldsIn(string data) => Path.Combine(data, "blockhaven", "worlds");

    /// <summary>The world list's stores, entries and settings as they are now (never the locks).</summary>
    public static List<(string name, byte[] bytes)> Snapshot(string folder)
    {
        var files = new List<(string, byte[])>();
        foreach (string file in Directory.GetFiles(folder))
        {
            string name = Path.GetFileName(file);
            if (name.EndsWith(".json", StringComparison.Ordinal) || name.EndsWith(".json.bak", StringComparison.Ordinal))
                files.Add((name, File.ReadAllBytes(file)));
        }
        return files;
    }

    private static void CopyWorlds(string data, IReadOnlyList<(string name, byte[] bytes)> worlds)
    {
        string folder = WorldsIn(data);
        // A copy left by an earlier recording of the same name goes first, file by file: only what a copy holds.
        if (Directory.Exists(folder))
            foreach (string old in Directory.GetFiles(folder))
                if (old.EndsWith(".json", StringComparison.Ordinal) || old.EndsWith(".json.bak", StringComparison.Ordinal)) File.Delete(old);
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in worlds) File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }

    public static string PlatformName(PlatformIdentity p) => p switch
    {
        PlatformIdentity.Android => "android",
        PlatformIdentity.Ios => "ios",
        _ => "desktop",
    };

    /// <summary>Hooks the script's direct presses, which reach a button without any input.</summary>
    public void Follow(ScriptRunner? runner)
    {
        if (runner != null) runner.pressedDirectly += a => _frame.Add("press " + a.text);
    }

    /// <summary>Call once a frame after every input of the frame is in and before the frame runs with dt.</summary>
    public void Capture(float dt)
    {
        if (_finished) return;
        var screen = (Screen.width, Screen.height);
        if (screen != _screen)
        {
            _screen = screen;
            _frame.Insert(0, $"screen {Screen.width} {Screen.height}");
        }
        // A window draws the world no bigger than its limit; the replay needs it to put the pointer on the same cells.
        if (Screen.worldScaleLimit != _viewLimit && float.IsFinite(Screen.worldScaleLimit))
        {
            _viewLimit = Screen.worldScaleLimit;
            _frame.Insert(0, "view-limit " + F(_viewLimit));
        }
        if (dt != _step)
        {
            _step = dt;
            _frame.Insert(0, "step " + F(dt));
        }
        CaptureMouse();
        CaptureKeys();
        CaptureTouches();
        CapturePad();
        CaptureTyped();
        if (_frame.Count > 0)
        {
            if (_pendingWait > 0) _out.WriteLine("wait " + _pendingWait.ToString(CultureInfo.InvariantCulture));
            foreach (string line in _frame) _out.WriteLine(line);
            _frame.Clear();
            _pendingWait = 1;
        }
        else _pendingWait++;
    }

    private void CaptureMouse()
    {
        var p = InputState.mousePosition;
        bool down = InputState.mouseDownThisFrame, up = InputState.mouseUpThisFrame, held = InputState.mouseHeld;
        bool rDown = InputState.rightDownThisFrame, rUp = InputState.rightUpThisFrame, rHeld = InputState.rightHeld;
        // Formatted only for a frame that writes a mouse line.
        string at = down || up || rDown || rUp || p != _mouse ? Point(p) : "";
        // A down always holds and an up always lets go, so the final hold says which came last.
        if (down && up) { _frame.Add(held ? "mouse up " + at : "mouse down " + at); _frame.Add(held ? "mouse down " + at : "mouse up " + at); }
        else if (down) _frame.Add("mouse down " + at);
        else if (up) _frame.Add("mouse up " + at);
        else if (p != _mouse) _frame.Add("mouse move " + at);
        if (rDown && rUp) { _frame.Add(rHeld ? "mouse right-up " + at : "mouse right-down " + at); _frame.Add(rHeld ? "mouse right-down " + at : "mouse right-up " + at); }
        else if (rDown) _frame.Add("mouse right-down " + at);
        else if (rUp) _frame.Add("mouse right-up " + at);
        if (InputState.wheel != 0) _frame.Add("mouse wheel " + F(InputState.wheel));
        _mouse = p;
    }

    private void CaptureKeys()
    {
        foreach (var k in AllKeys)
        {
            if (k == Key.None) continue;
            bool was = _held.Contains(k), held = Input.GetKey(k), pressed = Input.GetKeyDown(k), released = Input.GetKeyUp(k);
            // Replays the fewest downs and ups that leave the same held, pressed and released state.
            bool s = was;
            if (released && s) { Write(k, false); s = false; }
            if (pressed && !s) { Write(k, true); s = true; }
            if (released && s && !held) { Write(k, false); s = false; }
            if (pressed && !s && held) { Write(k, true); s = true; }
            if (held) _held.Add(k);
            else _held.Remove(k);
        }
    }

    private void Write(Key k, bool down) => _frame.Add((down ? "key down " : "key up ") + KeyName(k));

    public static string KeyName(Key k) => k is >= Key.Digit0 and <= Key.Digit9
        ? ((int)(k - Key.Digit0)).ToString(CultureInfo.InvariantCulture)
        : k.ToString();

    /// <summary>Call once a frame after it ran: the right stick moves the pointer inside the frame, and the replay's pad does that again.</summary>
    public void AfterFrame()
    {
        _mouse = InputState.mousePosition;
    }

    private void CapturePad()
    {
        var pad = InputState.pad;
        // Plugging comes first: unplugging lets every button go, and a pad only takes input while plugged in.
        if (pad.connectedThisFrame && pad.disconnectedThisFrame)
        {
            _frame.Add(pad.connected ? "pad disconnect" : "pad connect");
            _frame.Add(pad.connected ? "pad connect" : "pad disconnect");
        }
        else if (pad.connected != _padConnected) _frame.Add(pad.connected ? "pad connect" : "pad disconnect");
        if (pad.disconnectedThisFrame) { _padHeld.Clear(); Array.Clear(_padAxes); }
        _padConnected = pad.connected;

        foreach (var b in PadButtons)
        {
            bool was = _padHeld.Contains(b), held = pad.GetButton(b), pressed = pad.GetButtonDown(b), released = pad.GetButtonUp(b);
            bool s = was;
            if (released && s) { _frame.Add("pad up " + b); s = false; }
            if (pressed && !s) { _frame.Add("pad down " + b); s = true; }
            if (released && s && !held) { _frame.Add("pad up " + b); s = false; }
            if (pressed && !s && held) { _frame.Add("pad down " + b); s = true; }
            if (held) _padHeld.Add(b);
            else _padHeld.Remove(b);
        }
        foreach (var a in PadAxes)
        {
            float v = pad.GetAxis(a);
            if (v == _padAxes[(int)a]) continue;
            _padAxes[(int)a] = v;
            _frame.Add($"pad axis {a} {F(v)}");
        }
    }

    private void CaptureTyped()
    {
        string typed = InputState.typed;
        if (typed.Length > 0) _frame.Add(TypeLine(typed));
    }

    /// <summary>
    /// "type TEXT" when the script reads that back as the same text; else "type-chars" and each character's code
    /// in hex, for text a line would change (a "#", spaces at the ends or side by side).
    /// </summary>
    public static string TypeLine(string text)
    {
        bool plain = !text.Contains('#') && text[0] != ' ' && text[^1] != ' ' && !text.Contains("  ", StringComparison.Ordinal);
        foreach (char ch in text)
            if (ch != ' ' && char.IsWhiteSpace(ch)) plain = false;
        if (plain) return "type " + text;
        return "type-chars " + string.Join(' ', text.Select(ch => ((int)ch).ToString("x", CultureInfo.InvariantCulture)));
    }

    private void CaptureTouches()
    {
        foreach (var t in Input.touches)
        {
            string id = t.fingerId.ToString(CultureInfo.InvariantCulture);
            switch (t.phase)
            {
                case TouchPhase.Began: _frame.Add($"touch down {id} {Point(t.position)}"); break;
                case TouchPhase.Moved: _frame.Add($"touch move {id} {Point(t.position)}"); break;
                case TouchPhase.Ended: _frame.Add($"touch up {id} {Point(t.position)}"); break;
                case TouchPhase.Canceled: _frame.Add($"touch cancel {id}"); break;
            }
        }
    }

    /// <summary>Window pixels back into the reference screen, the inverse of the script's own mapping.</summary>
    private static string Point(Vector2 window)
    {
        float s = Screen.uiScale;
        float x = (window.X - (Screen.width - Screen.referenceWidth * s) / 2) / s;
        float y = (window.Y - (Screen.height - Screen.referenceHeight * s) / 2) / s;
        return F(x) + " " + F(y);
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Ends the script on the run's last frame, so the replay stops where the run did.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        if (_pendingWait > 1) _out.WriteLine("wait " + (_pendingWait - 1).ToString(CultureInfo.InvariantCulture));
        _out.WriteLine("quit");
        _out.Flush();
    }

    public void Dispose()
    {
        try
        {
            Finish();
            _out.Dispose();
        }
        catch (IOException e)
        {
            throw new UsageException($"cannot write --record '{_path}': {e.Message}");
        }
    }
}
