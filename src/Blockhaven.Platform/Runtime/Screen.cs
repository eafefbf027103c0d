namespace Blockhaven.Platform.Runtime;

/// <summary>One engine's window: its size in pixels, set by the host, and whether it covers the monitor.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = Screen.referenceWidth;
    public int height { get; set; } = Screen.referenceHeight;

    /// <summary>Whether the window covers the monitor; the game sets it (F11, the settings switch), the desktop host applies it.</summary>
    public bool fullScreen { get; set; }

    internal ScreenInfo Copy() => new() { width = width, height = height, fullScreen = fullScreen };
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
}
