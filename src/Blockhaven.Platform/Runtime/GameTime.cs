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
