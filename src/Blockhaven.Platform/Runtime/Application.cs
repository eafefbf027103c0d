namespace Blockhaven.Platform.Runtime;

/// <summary>One engine's view of what it runs on and what it asks of its host.</summary>
public sealed class AppInfo
{
    public PlatformIdentity platform { get; set; } = PlatformIdentity.Desktop;

    /// <summary>The frame rate the game asks for; the desktop host caps its loop at it.</summary>
    public int targetFrameRate { get; set; } = 60;

    public bool quitRequested { get; internal set; }

    internal AppInfo Copy() => new() { platform = platform, targetFrameRate = targetFrameRate };
}

/// <summary>What this thread's engine runs on and asks of its host.</summary>
public static class Application
{
    [ThreadStatic] private static AppInfo? _loose;

    public static AppInfo info => Engine.current?.app ?? (_loose ??= new AppInfo());

    public static PlatformIdentity platform { get => info.platform; set => info.platform = value; }
    public static bool isMobile => platform is PlatformIdentity.Android or PlatformIdentity.Ios;

    public static int targetFrameRate { get => info.targetFrameRate; set => info.targetFrameRate = value; }

    public static bool quitRequested => info.quitRequested;

    public static void Quit() => info.quitRequested = true;
}
