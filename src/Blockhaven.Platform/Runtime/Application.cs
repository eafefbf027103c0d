namespace Blockhaven.Platform.Runtime;

/// <summary>One engine's view of what it runs on and what it asks of its host.</summary>
public sealed class AppInfo
{
    public PlatformIdentity platform { get; set; } = PlatformIdentity.Desktop;

    /// <summary>The frame rate the game asks for; the desktop host caps its loop at it.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>The drawing rate the player chose on the desktop: <see cref="Application.VSync"/>, frames a second, or <see cref="Application.Unlimited"/>.</summary>
    public int frameRateSetting { get; set; } = Application.VSync;

    /// <summary>The game shows nothing that moves for the player (a pause panel): the host may draw slowly.</summary>
    public bool drawSlowly { get; set; }

    public bool quitRequested { get; internal set; }

    internal AppInfo Copy() => new() { platform = platform, targetFrameRate = targetFrameRate, frameRateSetting = frameRateSetting };
}

/// <summary>What this thread's engine runs on and asks of its host.</summary>
public static class Application
{
    [ThreadStatic] private static AppInfo? _loose;

    public static AppInfo info => Engine.current?.app ?? (_loose ??= new AppInfo());

    public static PlatformIdentity platform { get => info.platform; set => info.platform = value; }
    public static bool isMobile => platform is PlatformIdentity.Android or PlatformIdentity.Ios;

    public static int targetFrameRate { get => info.targetFrameRate; set => info.targetFrameRate = value; }

    public const int VSync = 0, Unlimited = -1;
    public static int frameRateSetting { get => info.frameRateSetting; set => info.frameRateSetting = value; }
    public static bool drawSlowly { get => info.drawSlowly; set => info.drawSlowly = value; }

    public static bool quitRequested => info.quitRequested;

    public static void Quit() => info.quitRequested = true;
}
