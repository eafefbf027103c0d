namespace Blockhaven.Platform.Runtime;

/// <summary>One engine's window: its size in pixels, set by the host, and whether it covers the monitor.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = Screen.referenceWidth;
    public int height { get; set; } = Screen.referenceHeight;

    /// <summary>Whether the window covers the monitor; the game sets it (F11, the settings switch), the desktop host applies it.</summary>
    public bool fullScreen { get; set; }

    /// <summary>See <see cref="Screen.worldScaleLimit"/>.</summary>
    public float worldScaleLimit { get; set; } = float.PositiveInfinity;

    internal ScreenInfo Copy() => new() { width = width, height = height, fullScreen = fullScreen, worldScaleLimit = worldScaleLimit };
}

/// <summary>The window of this thread's engine.</summary>
public static class Screen
{
    public const int referenceWidth = 1280;
    public const int referenceHeight = 720;

    [ThreadStatic] private static ScreenInfo? _loose;

    public static ScreenInfo info => Engine.current?.screen ?? (_loose ??= new ScreenInfo());

    public static int width { get => info.width; set => info.width = value; }
    public static int height { get => info.height; set => info.height = value; }
    public static bool fullScreen { get => info.fullScreen; set => info.fullScreen = value; }

    /// <summary>How many window pixels one pixel of the 1280 x 720 reference screen takes.</summary>
    public static float uiScale => MathF.Min(width / (float)referenceWidth, height / (float)referenceHeight);

    /// <summary>
    /// The largest scale a camera that takes it draws the world at before its zoom, in reference pixels per window
    /// pixel: past it a bigger window shows more world instead of bigger blocks. None unless the host sets one.
    /// </summary>
    public static float worldScaleLimit { get => info.worldScaleLimit; set => info.worldScaleLimit = value; }
}
