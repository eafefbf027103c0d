using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Host;

/// <summary>No window and no raylib call: a 1280 x 720 screen, a fixed 1/60 s per frame, as fast as it goes.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <param name="makeRun">Makes the run (a joined world makes its own); <paramref name="beforeFrame"/> runs before each frame.</param>
    /// <param name="realTime">Frames kept to the clock, as a client of a server must be: the server's world runs in real time.</param>
    public static int Run(HostOptions options, TextWriter error, Func<IAudioBackend, GameRun>? makeRun = null, Action? beforeFrame = null,
        bool realTime = false)
    {
        // A signal ends the run as `quit` does: the game saves as closing the window would and the state is dumped.
        using var signals = new QuitSignals();
        Screen.width = Screen.referenceWidth;
        Screen.height = Screen.referenceHeight;
        // Blocks as big as the reference screen makes them, whatever the size, unless a window's recording says otherwise.
        Screen.worldScaleLimit = float.PositiveInfinity;
        using var run = makeRun?.Invoke(new SilentAudio()) ?? new GameRun(options, new SilentAudio(), error);
        var script = options.script is { } s
            ? new ScriptRunner(s, (file, a) => error.WriteLine($"blockhaven: script line {a.line}: screenshot {file} skipped, a headless run draws nothing."))
            { takesScreenSize = true }
            : null;
        run.recorder?.Follow(script);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double played = 0;
        bool kept = false;
        while (true)
        {
            InputState.BeginFrame();
            beforeFrame?.Invoke();
            script?.RunFrame(run.engine);
            float dt = script?.step ?? FrameTime;
            run.recorder?.Capture(dt);
            run.engine.Tick(dt);
            run.recorder?.AfterFrame();
            // A shared game started from the menu (HOST or JOIN) runs in real time too, from then on.
            bool keep = realTime || Game.Net.CoopSession.Of(run.engine).client != null;
            if (keep && !kept)
            {
                clock.Restart();
                played = 0;
            }
            kept = keep;
            played += dt;
            if (keep && TimeSpan.FromSeconds(played) - clock.Elapsed is { } ahead && ahead > TimeSpan.Zero) Thread.Sleep(ahead);
            run.frames++;
            if (run.engine.screenshotRequest is { } asked)
            {
                run.engine.screenshotRequest = null;
                asked.Answer("a headless run draws nothing");
            }
            if (run.limitReached || script?.quitReached == true || signals.asked) break;
        }
        run.Finish();
        return 0;
    }
}
