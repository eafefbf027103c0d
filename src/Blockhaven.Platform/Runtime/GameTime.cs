namespace Blockhaven.Platform.Runtime;

/// <summary>Frame timing. Game time is scaled by timeScale; at 0 physics and timed routines stand still.</summary>
public static class GameTime
{
    /// <summary>Physics advances in steps of this many seconds of game time.</summary>
    public const float fixedDeltaTime = 0.02f;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static double time { get; internal set; }
    public static double unscaledTime { get; internal set; }
    public static long frameCount { get; internal set; }
    public static float timeScale { get; set; } = 1f;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        time = unscaledTime = 0;
        frameCount = 0;
        timeScale = 1f;
    }
}

public enum PlatformIdentity
{
    Desktop,
    Android,
    Ios,
}

/// <summary>What the program runs on and asks of its host.</summary>
public static class Application
{
    public static PlatformIdentity platform { get; set; } = PlatformIdentity.Desktop;
    public static bool isMobile => platform is PlatformIdentity.Android or PlatformIdentity.Ios;

    /// <summary>The frame rate the game asks for; the desktop host caps its loop at it.</summary>
    public static int targetFrameRate { get; set; } = 60;

    public static bool quitRequested { get; private set; }

    public static void Quit() => quitRequested = true;

    internal static void ResetQuit() => quitRequested = false;
}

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
}
