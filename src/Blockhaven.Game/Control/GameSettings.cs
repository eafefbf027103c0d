using System.Runtime.CompilerServices;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// The settings beyond sound and auto-save: volume, the touch controls on the desktop, the mouse buttons, the key bindings.
/// Read once per run from the preference store and written back only when the player changes one,
/// so a save or a game end that clears the store keeps them, as it keeps the skin.
/// </summary>
public sealed class GameSettings
{
    public const string VolumeKey = "globalVolume";
    public const string TouchControlsKey = "globalTouchControls";
    public const string MouseButtonsKey = "settingMouseButtons";

    private static readonly ConditionalWeakTable<Engine, GameSettings> PerEngine = new();
    private static GameSettings? _detached;

    public int volume { get; private set; } = 100;
    public bool touchControls { get; private set; }

    /// <summary>On the desktop the left button mines and the right places, unless the player chose one button for both.</summary>
    public bool oneButton { get; private set; }
    public KeyBindings bindings { get; private set; } = new();

    /// <summary>The running engine's settings, read from its store the first time they are asked for.</summary>
    public static GameSettings current
    {
        get
        {
            var engine = Engine.current;
            if (engine == null) return _detached ??= new GameSettings();
            return PerEngine.GetValue(engine, e => Load(e.prefs.errors));
        }
    }

    public static GameSettings Load(TextWriter error)
    {
        var s = new GameSettings
        {
            volume = Math.Clamp(Prefs.GetInt(VolumeKey, 100), 0, 100),
            touchControls = Prefs.GetInt(TouchControlsKey, 0) == 1,
            oneButton = Prefs.GetInt(MouseButtonsKey, 2) == 1,
            bindings = KeyBindings.Load(error),
        };
        AudioListener.volume = s.volume / 100f;
        return s;
    }

    public void SetVolume(int percent)
    {
        volume = Math.Clamp(percent, 0, 100);
        AudioListener.volume = volume / 100f;
    }

    /// <summary>Writes the volume; the slider calls it on release, not on every step of a drag.</summary>
    public void StoreVolume()
    {
        Prefs.SetInt(VolumeKey, volume);
        Prefs.Save();
    }

    public void SetTouchControls(bool on)
    {
        touchControls = on;
        Prefs.SetInt(TouchControlsKey, on ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>One button mines and places by what lies under it; two buttons give mining to the left and placing to the right.</summary>
    public void SetOneButton(bool on)
    {
        oneButton = on;
        Prefs.SetInt(MouseButtonsKey, on ? 1 : 2);
        Prefs.Save();
    }

    public void StoreBindings() => bindings.Store();

    /// <summary>Takes the settings the player has set out of the store before it is cleared; the returned action puts them back.</summary>
    public static Action Keep()
    {
        int? vol = Prefs.HasKey(VolumeKey) ? Prefs.GetInt(VolumeKey) : null;
        int? touch = Prefs.HasKey(TouchControlsKey) ? Prefs.GetInt(TouchControlsKey) : null;
        string? keys = Prefs.HasKey(KeyBindings.PrefKey) ? Prefs.GetString(KeyBindings.PrefKey) : null;
        int? shake = Prefs.HasKey(Controller.ShakeSettingKey) ? Prefs.GetInt(Controller.ShakeSettingKey) : null;
        int? mouse = Prefs.HasKey(MouseButtonsKey) ? Prefs.GetInt(MouseButtonsKey) : null;
        return () =>
        {
            if (vol is { } v) Prefs.SetInt(VolumeKey, v);
            if (touch is { } t) Prefs.SetInt(TouchControlsKey, t);
            if (keys != null) Prefs.SetString(KeyBindings.PrefKey, keys);
            if (shake is { } sh) Prefs.SetInt(Controller.ShakeSettingKey, sh);
            if (mouse is { } m) Prefs.SetInt(MouseButtonsKey, m);
        };
    }
}
