namespace Blockhaven.Platform.Runtime;

/// <summary>What the program runs on and asks of its host.</summary>
public static class Application
{
    public static PlatformIdentity platform { get; set; } = PlatformIdentity.Desktop;
    public static bool isMobile => platform is PlatformIdentity.Android or PlatformIdentity.Ios;

    /// <summary>The frame rate the game asks for; the desktop host caps its loop at it.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>The drawing rate the player chose on the desktop: <see cref="VSync"/>, frames a second, or <see cref="Unlimited"/>.</summary>
    public static int frameRateSetting { get; set; } = VSync;
    public const int VSync = 0, Unlimited = -1;

    /// <summary>The game shows nothing that moves for the player (a pause panel): the host may draw slowly.</summary>
    public static bool drawSlowly { get; set; }

    public static bool quitRequested { get; private set; }

    public static void Quit() => quitRequested = true;

    internal static void ResetQuit() => quitRequested = false;
}
