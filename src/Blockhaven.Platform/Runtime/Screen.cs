namespace Blockhaven.Platform.Runtime;

/// <summary>The window's size in pixels, set by the host.</summary>
public static class Screen
{
    public const int referenceWidth = 1280;
    public const int referenceHeight = 720;

    public static int width { get; set; } = referenceWidth;
    public static int height { get; set; } = referenceHeight;

    /// <summary>Whether the window covers the monitor; the game sets it (F11, the settings switch), the desktop host applies it.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>How many window pixels one pixel of the 1280 x 720 reference screen takes.</summary>
    public static float uiScale => MathF.Min(width / (float)referenceWidth, height / (float)referenceHeight);

    /// <summary>
    /// The largest scale a camera that takes it draws the world at before its zoom, in reference pixels per window
    /// pixel: past it a bigger window shows more world instead of bigger blocks. None unless the host sets one.
    /// </summary>
    public static float worldScaleLimit { get; set; } = float.PositiveInfinity;
}
