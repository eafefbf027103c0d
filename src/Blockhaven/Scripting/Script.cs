/*
 * Turns the text of a script into a checked list of ScriptActions, or stops with a UsageException
 * that names the bad line. Load checks the file and its size, reads it and hands the text to
 * Parse. Parse cuts each line into words, and ParseLine turns them into one action, or null when
 * they make no sense. Nothing is played here: ScriptRunner later walks the actions in order, while
 * Replay reads the seed, platform and scene to set up the run.
 */
using System.Globalization;
using Blockhaven.Platform.Files;
using Blockhaven.Platform.Input;

namespace Blockhaven.Host;

/// <summary>Scripted input: read and checked as a whole before the game starts, so every error shows up front.</summary>
public sealed class Script
{
    /// <summary>
    /// Private, so a Script can only come out of Parse and its actions have passed the checks
    /// there.
    /// </summary>
    private Script(string path, IReadOnlyList<ScriptAction> actions)
    {
        this.path = path;
        this.actions = actions;
    }

    public string path { get; }
    public IReadOnlyList<ScriptAction> actions { get; }
    /// <summary>
    /// True wherever the quit stands; lines after it are still parsed and checked, though the
    /// runner stops there.
    /// </summary>
    public bool quits => actions.Any(a => a.verb == ScriptVerb.Quit);

    /// <summary>The run a recording was made in: its seed, platform and first scene, when the script states them.</summary>
    public int? seed => Setting(ScriptVerb.Seed)?.count;
    public string? platform => Setting(ScriptVerb.Platform)?.text;
    public string? scene => Setting(ScriptVerb.Scene)?.text;

    /// <summary>
    /// Gives null when the script has no such line. Parse refuses a second one, so the first match
    /// is the only match.
    /// </summary>
    private ScriptAction? Setting(ScriptVerb verb) => actions.FirstOrDefault(a => a.verb == verb);

    /// <summary>
    /// Verbs that describe the run instead of acting in it: Parse holds them to the top of the
    /// script, and ScriptRunner.Apply has no case for them, so they pass without effect during
    /// play.
    /// </summary>
    private static readonly ScriptVerb[] Settings = [ScriptVerb.Seed, ScriptVerb.Platform, ScriptVerb.Scene];

    /// <summary>Far more than any script a person writes; a larger file is a mistake (or /dev/zero).</summary>
    public const long MaxBytes = 1 << 20;

    public static Script Load(string path)
    {
        // Comes before the open, because opening a fifo for reading can block until something
        // writes to it.
        CommandLine.CheckFile("--script", path, mayBeMissing: false);
        string text;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Checked before reading, so an oversized file is not pulled into memory. The limit is
            // 1,048,576 bytes, and a file of just that size still passes. The catch below does not
            // list UsageException, so this message goes out unchanged.
            if (fs.Length > MaxBytes)
                throw new UsageException($"script '{path}' is {fs.Length} bytes; a script may hold at most {MaxBytes} bytes.");
            using var reader = new StreamReader(fs);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot read script '{path}': {e.Message}");
        }
        return Parse(path, text);
    }

    /// <summary>
    /// Takes the text as it is and opens nothing; the path is only kept for messages. The first bad
    /// line ends the parse, so no half-read script is returned.
    /// </summary>
    public static Script Parse(string path, string text)
    {
        var list = new List<ScriptAction>();
        // A Windows line end leaves a '\r' on each line, which the split on white space below
        // removes.
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // A '#' starts a comment anywhere, even inside the text of a type line; to type one, a
            // script writes "type-chars 23".
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Blank and comment-only lines give no action but still count in i, so the line
            // numbers in errors match the file.
            if (w.Length == 0) continue;
            var action = ParseLine(i + 1, w) ?? throw Error(path, i + 1, $"cannot read '{SafeText.Clip(line.Trim())}'");
            // The run is set up before its first frame, so what sets it up must come first, once.
            if (Settings.Contains(action.verb))
            {
                if (list.Any(a => !Settings.Contains(a.verb))) throw Error(path, i + 1, $"'{w[0]}' must come before every other action");
                if (list.Any(a => a.verb == action.verb)) throw Error(path, i + 1, $"'{w[0]}' is given twice");
            }
            list.Add(action);
        }
        return new Script(path, list);
    }

    /// <summary>
    /// Needs at least one word, which Parse ensures. Null means that no form fits or that a value
    /// failed its check; Parse turns it into the error.
    /// </summary>
    private static ScriptAction? ParseLine(int n, string[] w)
    {
        // Only the verb and second word are lowered for matching; names and text are taken from w
        // in their own case.
        string verb = w[0].ToLowerInvariant();
        string? sub = w.Length > 1 ? w[1].ToLowerInvariant() : null;
        // The word count is part of each match, so a stray extra word is an error. Actions share a
        // few fields: count holds frames, a seed or a pad button, and x holds a position, a time
        // step or a width. ScriptRunner.Apply must read the same field that is filled here. "wait
        // 3" gives count 3, while "wait -1" fails, since NumberStyles.None allows no sign.
        return (verb, sub, w.Length) switch
        {
            ("wait", _, 2) when int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int c) => new(n, ScriptVerb.Wait, count: c),
            ("key", "down", 3) when KeyName(w[2]) is { } k => new(n, ScriptVerb.KeyDown, key: k),
            ("key", "up", 3) when KeyName(w[2]) is { } k => new(n, ScriptVerb.KeyUp, key: k),
            ("mouse", "move", 4) => Point(n, ScriptVerb.MouseMove, w[2], w[3]),
            ("mouse", "down", 4) => Point(n, ScriptVerb.MouseDown, w[2], w[3]),
            ("mouse", "up", 4) => Point(n, ScriptVerb.MouseUp, w[2], w[3]),
            ("mouse", "right-down", 4) => Point(n, ScriptVerb.RightDown, w[2], w[3]),
            ("mouse", "right-up", 4) => Point(n, ScriptVerb.RightUp, w[2], w[3]),
            ("right-click", _, 3) => Point(n, ScriptVerb.RightClick, w[1], w[2]),
            ("click", _, 3) => Point(n, ScriptVerb.Click, w[1], w[2]),
            ("click-world", _, 3) => Point(n, ScriptVerb.ClickWorld, w[1], w[2]),
            ("right-click-world", _, 3) => Point(n, ScriptVerb.RightClickWorld, w[1], w[2]),
            ("press", _, 2) => new(n, ScriptVerb.Press, text: w[1]),
            ("type", _, >= 2) => new(n, ScriptVerb.Type, text: string.Join(' ', w[1..])),
            ("type-chars", _, >= 2) when Chars(w[1..]) is { } typed => new(n, ScriptVerb.Type, text: typed),
            ("touch", "down", 5) => Touch(n, ScriptVerb.TouchDown, w),
            ("touch", "move", 5) => Touch(n, ScriptVerb.TouchMove, w),
            ("touch", "up", 5) => Touch(n, ScriptVerb.TouchUp, w),
            ("screenshot", _, 2) => new(n, ScriptVerb.Screenshot, text: w[1]),
            ("quit", _, 1) => new(n, ScriptVerb.Quit),
            ("seed", _, 2) when int.TryParse(w[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) => new(n, ScriptVerb.Seed, count: seed),
            ("platform", _, 2) when w[1] is "desktop" or "android" or "ios" => new(n, ScriptVerb.Platform, text: w[1]),
            ("scene", _, 2) => new(n, ScriptVerb.Scene, text: w[1]),
            ("step", _, 2) when Number(w[1], out float dt) && dt > 0 && dt <= MaxStep => new(n, ScriptVerb.Step, x: dt),
            ("mouse", "wheel", 3) when Number(w[2], out float notches) => new(n, ScriptVerb.MouseWheel, x: notches),
            ("touch", "cancel", 3) when int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int id) => new(n, ScriptVerb.TouchCancel, touchId: id),
            ("screen", _, 3) when int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int sw) && sw > 0
                && int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int sh) && sh > 0 => new(n, ScriptVerb.ScreenSize, x: sw, y: sh),
            ("view-limit", _, 2) when Number(w[1], out float limit) && limit > 0 => new(n, ScriptVerb.ViewLimit, x: limit),
            ("pad", "connect", 2) => new(n, ScriptVerb.PadConnect),
            ("pad", "disconnect", 2) => new(n, ScriptVerb.PadDisconnect),
            ("pad", "down", 3) when PadButtonName(w[2]) is { } b => new(n, ScriptVerb.PadDown, count: (int)b, text: b.ToString()),
            ("pad", "up", 3) when PadButtonName(w[2]) is { } b => new(n, ScriptVerb.PadUp, count: (int)b, text: b.ToString()),
            ("pad", "axis", 4) when PadAxisName(w[2]) is { } axis && Number(w[3], out float v) && v >= Gamepad.AxisLow(axis) && v <= 1
                => new(n, ScriptVerb.PadAxis, count: (int)axis, x: v, text: axis.ToString()),
            _ => null,
        };
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers, hence the digit check, and IsDefined drops a parsed
    /// value that is no member. name[0] exists because the split in Parse leaves no empty words.
    /// </summary>
    private static PadButton? PadButtonName(string name) =>
        !char.IsAsciiDigit(name[0]) && Enum.TryParse(name, ignoreCase: true, out PadButton b) && Enum.IsDefined(b) ? b : null;

    /// <summary>
    /// Settles the name only; ParseLine then holds the value between Gamepad.AxisLow and 1.
    /// </summary>
    private static PadAxis? PadAxisName(string name) =>
        !char.IsAsciiDigit(name[0]) && Enum.TryParse(name, ignoreCase: true, out PadAxis a) && Enum.IsDefined(a) ? a : null;

    /// <summary>The longest frame a script may state: the window's own cap on a stalled frame.</summary>
    public const float MaxStep = 0.1f;

    private static Key? KeyName(string name)
    {
        // "7" becomes Digit0 + 7, which relies on the ten digit keys being consecutive in Key.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Digit0 + (name[0] - '0');
        // The bindings' own names: "Shift" is the left one, as a player says it.
        if (string.Equals(name, "Shift", StringComparison.OrdinalIgnoreCase)) return Key.LeftShift;
        // Without this, "12" would be taken by Enum.TryParse as the key with that number.
        if (char.IsAsciiDigit(name[0])) return null;
        // Key.None is refused because a ScriptAction uses it to mean that it has no key.
        return Enum.TryParse(name, ignoreCase: true, out Key k) && k != Key.None && Enum.IsDefined(k) ? k : null;
    }

    /// <summary>Characters given by their codes in hex, as a recording writes text a line cannot hold as it is.</summary>
    private static string? Chars(string[] codes)
    {
        var text = new System.Text.StringBuilder(codes.Length);
        foreach (string code in codes)
        {
            // At most four hex digits make one UTF-16 unit, so the cast to char loses nothing:
            // "41" gives 'A'.
            if (code.Length > 4 || !int.TryParse(code, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int ch)) return null;
            if (char.IsControl((char)ch)) return null;
            text.Append((char)ch);
        }
        string s = text.ToString();
        // Halves of a pair only as a pair: a lone half is no character.
        for (int i = 0; i < s.Length; i++)
        {
            // The extra i++ steps over the low half: D83D DE00 passes as one pair, while D83D 41
            // makes the whole line an error.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return null;
        }
        return s;
    }

    /// <summary>
    /// The invariant culture reads "1.5" alike on every machine. IsFinite is needed because "NaN"
    /// and "Infinity" parse as floats.
    /// </summary>
    private static bool Number(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// Coordinates have no range check, so a point may lie off the screen or be negative.
    /// </summary>
    private static ScriptAction? Point(int n, ScriptVerb verb, string xs, string ys) =>
        Number(xs, out float x) && Number(ys, out float y) ? new(n, verb, x: x, y: y) : null;

    /// <summary>
    /// Reads w[2] to w[4], so only the five-word forms may call it. The id is plain digits without
    /// a sign.
    /// </summary>
    private static ScriptAction? Touch(int n, ScriptVerb verb, string[] w) =>
        int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int id) && Point(n, verb, w[3], w[4]) is { } p
            ? p with { touchId = id }
            : null;

    /// <summary>
    /// Returns the exception for the caller to throw. ScriptRunner uses it too, so mistakes found
    /// during play read like those found while parsing.
    /// </summary>
    public static UsageException Error(string path, int line, string what) => new($"script {path} line {line}: {what}");
}
