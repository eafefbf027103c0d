using System.Runtime.CompilerServices;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// The settings beyond sound and auto-save: volume, the touch controls, the zoom, the frame rate and the mouse buttons on
/// the desktop, the key bindings.
/// Read once per run from the preference store and written back only when the player changes one,
/// so a save or a game end that clears the store keeps them, as it keeps the skin.
/// </summary>
public sealed class GameSettings
{
    public const string VolumeKey = "globalVolume";
    public const string TouchControlsKey = "globalTouchControls";
    public const string ZoomKey = "globalZoom";

    /// <summary>
    /// The zoom steps, in percent of the default view: at the default a block is 68 pixels in a window of that size or
    /// larger, so the steps run from about 40 to 160 pixels.
    /// </summary>
    public static readonly int[] ZoomSteps = { 60, 70, 80, 90, 100, 115, 130, 150, 175, 200, 235 };
    public const int DefaultZoom = 100;
    public const string FrameRateKey = "globalFrameRate";

    /// <summary>The FRAME RATE choices in their order on the button; the first is the default.</summary>
    public static readonly int[] FrameRates = { Application.VSync, 60, 120, 240, Application.Unlimited };
    public const string MouseButtonsKey = "settingMouseButtons";
    public const string LightKey = "settingLight";

    private static readonly ConditionalWeakTable<Engine, GameSettings> PerEngine = new();
    [ThreadStatic] private static GameSettings? _detached;

    public int volume { get; private set; } = 100;
    public bool touchControls { get; private set; }

    /// <summary>The view's zoom in percent, one of <see cref="ZoomSteps"/>; only the desktop's game view follows it.</summary>
    public int zoom { get; private set; } = DefaultZoom;
    public int frameRate { get; private set; } = Application.VSync;
    /// <summary>On the desktop the left button mines and the right places, unless the player chose one button for both.</summary>
    public bool oneButton { get; private set; }
    public KeyBindings bindings { get; private set; } = new();

    /// <summary>How the world's light is drawn; the light map is kept whichever is chosen.</summary>
    public LightStyle light { get; private set; } = LightStyle.Smooth;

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
            zoom = NearestZoomStep(Prefs.GetInt(ZoomKey, DefaultZoom)),
            oneButton = Prefs.GetInt(MouseButtonsKey, 2) == 1,
            light = Prefs.GetInt(LightKey, 0) switch { 1 => LightStyle.Blocky, 2 => LightStyle.Off, _ => LightStyle.Smooth },
            bindings = KeyBindings.Load(error),
        };
        int rate = Prefs.GetInt(FrameRateKey, Application.VSync);
        s.frameRate = Array.IndexOf(FrameRates, rate) >= 0 ? rate : Application.VSync;
        Application.frameRateSetting = s.frameRate;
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

    public static string FrameRateTitle(int rate) => rate switch
    {
        Application.VSync => "VSYNC",
        Application.Unlimited => "UNLIMITED",
        _ => rate.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The next choice after the current one, stored.</summary>
    public void NextFrameRate()
    {
        frameRate = FrameRates[(Array.IndexOf(FrameRates, frameRate) + 1) % FrameRates.Length];
        Application.frameRateSetting = frameRate;
        Prefs.SetInt(FrameRateKey, frameRate);
        Prefs.Save();
    }

    /// <summary>One button mines and places by what lies under it; two buttons give mining to the left and placing to the right.</summary>
    public void SetOneButton(bool on)
    {
        oneButton = on;
        Prefs.SetInt(MouseButtonsKey, on ? 1 : 2);
        Prefs.Save();
    }

    public static string LightTitle(LightStyle style) => style switch
    {
        LightStyle.Blocky => "BLOCKY",
        LightStyle.Off => "OFF",
        _ => "SMOOTH",
    };

    /// <summary>Chooses a light style; stored when asked (a bench compares them without writing).</summary>
    public void SetLight(LightStyle style, bool store)
    {
        light = style;
        if (!store) return;
        Prefs.SetInt(LightKey, (int)light);
        Prefs.Save();
    }

    /// <summary>The next light style (SMOOTH, BLOCKY, OFF), stored.</summary>
    public void NextLight()
    {
        SetLight((LightStyle)(((int)light + 1) % 3), store: true);
    }

    public void StoreBindings() => bindings.Store();

    /// <summary>Steps the zoom in (+1) or out (-1), stopping at either end; written only when it changes.</summary>
    public void StepZoom(int direction)
    {
        int at = Array.IndexOf(ZoomSteps, zoom);
        int next = ZoomSteps[Math.Clamp(at + Math.Sign(direction), 0, ZoomSteps.Length - 1)];
        if (next == zoom) return;
        zoom = next;
        Prefs.SetInt(ZoomKey, zoom);
        Prefs.Save();
    }

    /// <summary>A stored zoom from an older or edited store lands on the closest step.</summary>
    public static int NearestZoomStep(int percent) => ZoomSteps.MinBy(s => Math.Abs(s - percent));

    /// <summary>Takes the settings the player has set out of the store before it is cleared; the returned action puts them back.</summary>
    public static Action Keep() => Keep(Prefs.store);

    /// <summary>The same for a given store.</summary>
    public static Action Keep(PreferenceStore store)
    {
        var kept = new List<(string key, int number, string? text)>();
        foreach (var (key, text) in KeptKeys)
            if (store.HasKey(key)) kept.Add(text ? (key, 0, store.GetString(key)) : (key, store.GetInt(key), null));
        return () =>
        {
            foreach (var (key, number, text) in kept)
                if (text != null) store.SetString(key, text);
                else store.SetInt(key, number);
        };
    }

    // The settings a save or a game end keeps, in the order they are put back (the store's text follows it).
    private static readonly (string key, bool text)[] KeptKeys =
    {
        (VolumeKey, false), (TouchControlsKey, false), (KeyBindings.PrefKey, true), (Controller.ShakeSettingKey, false),
        (ZoomKey, false), (FrameRateKey, false), (LightKey, false), (MouseButtonsKey, false),
        (Net.CoopSession.NameKey, true), (Net.CoopSession.SecretKey, true),
    };
}

/// <summary>How light is drawn over the world: interpolated across each cell, one value a cell, or not at all.</summary>
public enum LightStyle { Smooth, Blocky, Off }
