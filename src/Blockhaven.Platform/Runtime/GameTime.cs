namespace Blockhaven.Platform.Runtime;

/// <summary>One engine's frame timing. Game time is scaled by timeScale; at 0 physics and timed routines stand still.</summary>
public sealed class FrameClock
{
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public double time { get; internal set; }
    public double unscaledTime { get; internal set; }
    public long frameCount { get; internal set; }
    public float timeScale { get; set; } = 1f;
}

/// <summary>The frame timing of this thread's engine.</summary>
public static class GameTime
{
    /// <summary>Physics advances in steps of this many seconds of game time.</summary>
    public const float fixedDeltaTime = 0.02f;

    [ThreadStatic] private static FrameClock? _loose;

    public static FrameClock clock => Engine.current?.clock ?? (_loose ??= new FrameClock());

    public static float deltaTime => clock.deltaTime;
    public static float unscaledDeltaTime => clock.unscaledDeltaTime;
    public static double time => clock.time;
    public static double unscaledTime => clock.unscaledTime;
    public static long frameCount => clock.frameCount;
    public static float timeScale { get => clock.timeScale; set => clock.timeScale = value; }
}
