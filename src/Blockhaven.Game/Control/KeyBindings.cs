using System.Text;
using Blockhaven.Platform.Files;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// Which keys do which action. Kept in the preference store as text, one action a line ("Jump=Up,W,Space"),
/// by key name, so a later version that renames or drops a key still reads the rest.
/// </summary>
public sealed class KeyBindings
{
    public const string PrefKey = "keyBindings";

    // The phones keep the first keys the game had; the desktop walks with A and D too (W, Up and Space already
    // jump), so D no longer drops.
    private static readonly Dictionary<GameAction, Key[]> PhoneDefaults = new()
    {
        [GameAction.WalkLeft] = new[] { Key.Left },
        [GameAction.WalkRight] = new[] { Key.Right },
        [GameAction.Jump] = new[] { Key.Up, Key.W, Key.Space },
        [GameAction.Climb] = new[] { Key.Up, Key.W },
        [GameAction.More] = new[] { Key.E, Key.Tab },
        [GameAction.Eat] = new[] { Key.F },
        [GameAction.Drop] = new[] { Key.D, Key.Q },
        [GameAction.Sleep] = new[] { Key.S },
        [GameAction.Slot1] = new[] { Key.Digit1 },
        [GameAction.Slot2] = new[] { Key.Digit2 },
        [GameAction.Slot3] = new[] { Key.Digit3 },
        [GameAction.Slot4] = new[] { Key.Digit4 },
        [GameAction.Slot5] = new[] { Key.Digit5 },
        [GameAction.Slot6] = new[] { Key.Digit6 },
        [GameAction.Slot7] = new[] { Key.Digit7 },
        [GameAction.Slot8] = new[] { Key.Digit8 },
        [GameAction.CloseOrPause] = new[] { Key.Escape },
        [GameAction.FullScreen] = new[] { Key.F11 },
        [GameAction.Screenshot] = new[] { Key.F2 },
        [GameAction.Help] = new[] { Key.F1 },
        [GameAction.Chat] = new[] { Key.T },
    };

    private static readonly Dictionary<GameAction, Key[]> DesktopDefaults = new(PhoneDefaults)
    {
        [GameAction.WalkLeft] = new[] { Key.A, Key.Left },
        [GameAction.WalkRight] = new[] { Key.D, Key.Right },
        [GameAction.Drop] = new[] { Key.Q },
    };

    private static Dictionary<GameAction, Key[]> Defaults => Application.isMobile ? PhoneDefaults : DesktopDefaults;

    // Climbing and jumping share Up and W on purpose: on a ladder the held key climbs, on the ground it jumps.
    private static readonly (GameAction, GameAction)[] SharingPairs = { (GameAction.Jump, GameAction.Climb) };

    private readonly Dictionary<GameAction, List<Key>> _keys = new();

    public KeyBindings() => ResetToDefaults();

    public static IReadOnlyList<GameAction> actions { get; } = Enum.GetValues<GameAction>();

    public static IReadOnlyList<Key> DefaultKeys(GameAction action) => Defaults[action];

    public IReadOnlyList<Key> KeysOf(GameAction action) => _keys[action];

    /// <summary>Bumped on every change, so labels know when to redraw.</summary>
    public int version { get; private set; }

    public void ResetToDefaults()
    {
        foreach (var a in actions) _keys[a] = Defaults[a].ToList();
        version++;
    }

    /// <summary>While a chat line takes the keys, no action sees them.</summary>
    public bool typing { get; set; }

    public bool Pressed(GameAction a)
    {
        if (typing) return false;
        foreach (var k in _keys[a]) if (Input.GetKeyDown(k)) return true;
        // The gamepad's fixed buttons count as one more key of the action.
        return GamepadMap.Pressed(a);
    }

    public bool Held(GameAction a)
    {
        if (typing) return false;
        foreach (var k in _keys[a]) if (Input.GetKey(k)) return true;
        // The gamepad's fixed buttons count as one more key of the action.
        return GamepadMap.Held(a);
    }

    public bool Released(GameAction a)
    {
        if (typing) return false;
        foreach (var k in _keys[a]) if (Input.GetKeyUp(k)) return true;
        // The gamepad's fixed buttons count as one more key of the action.
        return GamepadMap.Released(a);
    }

    /// <summary>
    /// Makes the key the action's first key, in place of the old first one. A key bound to another action moves
    /// here (except between actions that share keys by design); returns the actions it was taken from.
    /// </summary>
    public List<GameAction> Bind(GameAction action, Key key)
    {
        var movedFrom = new List<GameAction>();
        foreach (var other in actions)
        {
            if (other == action || Shares(action, other) || !_keys[other].Contains(key)) continue;
            _keys[other].Remove(key);
            movedFrom.Add(other);
        }
        var list = _keys[action];
        // Already first, it stays; removing it would make the next key the one replaced.
        if (list.Count == 0 || list[0] != key)
        {
            list.Remove(key);
            if (list.Count > 0) list[0] = key;
            else list.Add(key);
        }
        version++;
        return movedFrom;
    }

    private static bool Shares(GameAction a, GameAction b) =>
        SharingPairs.Any(p => (p.Item1 == a && p.Item2 == b) || (p.Item1 == b && p.Item2 == a));

    // Written first by the desktop: the lines under it were stored against its own defaults. Older versions skip
    // a line that names no action, so they still read the rest.
    private const string DesktopMark = "Defaults=Desktop";

    public string ToText()
    {
        var text = new StringBuilder();
        if (!Application.isMobile) text.Append(DesktopMark).Append('\n');
        foreach (var a in actions)
            text.Append(a).Append('=').Append(string.Join(",", _keys[a])).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Reads stored bindings. An action whose line names a key this version does not know keeps its defaults,
    /// with one line on the error writer; actions the text does not mention keep theirs too. The store holds every
    /// action, so on the desktop a line of a store written before the desktop had its own defaults that still reads
    /// as the first defaults was never set by the player: it takes the desktop's, less any key the player has put
    /// on another action.
    /// </summary>
    public static KeyBindings FromText(string text, TextWriter error)
    {
        var b = new KeyBindings();
        bool firstDefaults = !Application.isMobile && !text.Split('\n').Any(l => l.Trim() == DesktopMark);
        var own = new HashSet<GameAction>();
        var unknown = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            int eq = line.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse(line[..eq], out GameAction action) || !Enum.IsDefined(action)) continue;
            var keys = new List<Key>();
            bool ok = true;
            foreach (var name in line[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (ParseKey(name) is { } k) { if (!keys.Contains(k)) keys.Add(k); }
                else { ok = false; unknown.Add(name); }
            }
            // Still the first defaults: the defaults made in the constructor stand.
            if (!ok || (firstDefaults && keys.SequenceEqual(PhoneDefaults[action]))) continue;
            b._keys[action] = keys;
            own.Add(action);
        }
        if (firstDefaults) b.KeepClearOf(own);
        if (unknown.Count > 0)
        {
            // The names come from a file: escaped and cut, so they can neither drive nor flood the terminal.
            string names = string.Join(", ", unknown.Take(8).Select(n => "'" + SafeText.Clip(n) + "'"))
                + (unknown.Count > 8 ? $" and {unknown.Count - 8} more" : "");
            error.WriteLine($"blockhaven: unknown key name{(unknown.Count > 1 ? "s" : "")} {names} in the saved key bindings; those actions use their default keys.");
        }
        return b;
    }

    /// <summary>Takes the keys of the player's own actions off every action still on its defaults.</summary>
    private void KeepClearOf(HashSet<GameAction> own)
    {
        if (own.Count == 0) return;
        foreach (var a in actions)
        {
            if (own.Contains(a)) continue;
            _keys[a].RemoveAll(k => own.Any(o => !Shares(a, o) && _keys[o].Contains(k)));
        }
    }

    public static Key? ParseKey(string name) =>
        name.Length > 0 && !char.IsAsciiDigit(name[0]) && !name.StartsWith('-') && Enum.TryParse(name, out Key k) && k != Key.None && Enum.IsDefined(k) ? k : null;

    public static KeyBindings Load(TextWriter error) =>
        Prefs.HasKey(PrefKey) ? FromText(Prefs.GetString(PrefKey), error) : new KeyBindings();

    public void Store()
    {
        Prefs.SetString(PrefKey, ToText());
        Prefs.Save();
    }

    /// <summary>How a key reads on screen: "E", "ESC", "SPACE", "1".</summary>
    public static string Label(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        Key.Escape => "ESC",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Backspace => "BKSP",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DN",
        Key.Delete => "DEL",
        Key.Insert => "INS",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.KeypadAdd => "NUM +",
        Key.KeypadSubtract => "NUM -",
        _ => k.ToString().ToUpperInvariant(),
    };

    public string LabelOf(GameAction a) => _keys[a].Count == 0 ? "-" : string.Join(" ", _keys[a].Select(Label));

    public string FirstLabel(GameAction a) => _keys[a].Count == 0 ? "" : Label(_keys[a][0]);

    public static string Title(GameAction a) => a switch
    {
        GameAction.WalkLeft => "WALK LEFT",
        GameAction.WalkRight => "WALK RIGHT",
        GameAction.Jump => "JUMP",
        GameAction.Climb => "CLIMB (HOLD)",
        GameAction.More => "INVENTORY / OPEN",
        GameAction.Eat => "EAT",
        GameAction.Drop => "DROP",
        GameAction.Sleep => "SLEEP",
        >= GameAction.Slot1 and <= GameAction.Slot8 => "SLOT " + (a - GameAction.Slot1 + 1),
        GameAction.CloseOrPause => "CLOSE / PAUSE",
        GameAction.FullScreen => "FULL SCREEN",
        GameAction.Screenshot => "SCREENSHOT",
        GameAction.Help => "HELP",
        GameAction.Chat => "CHAT (PLAYING TOGETHER)",
        _ => a.ToString().ToUpperInvariant(),
    };
}
