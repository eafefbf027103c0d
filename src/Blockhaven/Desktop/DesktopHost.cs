using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Raylib_cs;

namespace Blockhaven.Host;

/// <summary>The window: real frame time, mouse, keys and touches into the input layer, the scene drawn by raylib.</summary>
public static class DesktopHost
{
    // A stall (a dragged window, a breakpoint) must not turn into one huge step.
    private const float MaxFrameTime = 0.1f;

    /// <summary>
    /// The drawing rate: vertical sync by default, or the player's cap, or none; 60 where sync is asked for but the
    /// display does not pace the frames (a virtual screen, a driver that ignores it), found from the first frames; at
    /// most 30 while the window is unfocused or minimised or the game is paused. The game's steps follow the real
    /// frame time, so the simulation keeps its fixed physics steps whatever the rate.
    /// </summary>
    private sealed class FramePacing
    {
        private const int Probe = 30, Slow = 30, Fallback = 60;
        private readonly float[] _probe = new float[Probe];
        private int _probed = -5; // the first frames carry start-up work, not the display's pace
        private bool _unpaced, _vsyncOn;
        private int _cap = -1;

        public void BeforeFrame(float last)
        {
            int setting = Application.frameRateSetting;
            bool vsync = setting == Application.VSync;
            if (vsync != _vsyncOn)
            {
                if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                _vsyncOn = vsync;
            }
            bool slow = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized() || Application.drawSlowly;
            if (vsync && !_unpaced && _probed < Probe && !slow && _cap == 0)
            {
                if (_probed >= 0) _probe[_probed] = last;
                if (++_probed == Probe)
                {
                    Array.Sort(_probe);
                    // Synced frames come no faster than the display's refresh: a median under 1/90 s means nothing waits.
                    _unpaced = _probe[Probe / 2] < 1f / 90f;
                }
            }
            int cap = setting switch
            {
                Application.VSync => _unpaced ? Fallback : 0,
                Application.Unlimited => 0,
                _ => setting,
            };
            if (slow && (cap == 0 || cap > Slow)) cap = Slow;
            if (cap != _cap) Raylib.SetTargetFPS(_cap = cap);
        }
    }

    /// <param name="makeRun">Makes the run (a joined world makes its own); <paramref name="beforeFrame"/> runs before each frame.</param>
    public static int Run(HostOptions options, TextWriter error, Func<IAudioBackend, GameRun>? makeRun = null, Action? beforeFrame = null)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            error.WriteLine(problem);
            return 1;
        }
        // Ctrl+C in the terminal or a logout's SIGTERM closes the window as its close button does: the game saves
        // as it would there and the window's place is remembered.
        using var signals = new QuitSignals();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Screen.width = Screen.referenceWidth;
        Screen.height = Screen.referenceHeight;
        // The phones' emulation keeps their view; a desktop window shows more world past the limit.
        Screen.worldScaleLimit = options.platform == PlatformIdentity.Desktop ? WindowFit.WorldScaleLimit : float.PositiveInfinity;
        // The game starts before the window opens, so a bad scene or preference file never flashes a window.
        using var audio = new RaylibAudio(error);
        using var run = makeRun?.Invoke(audio) ?? new GameRun(options, audio, error);
        var window = new DesktopWindow();
        window.Open(run.engine.prefs);
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            int code = Loop(options, run, window, signals, error, beforeFrame);
            WindowMemory.Keep(run.engine.prefs.path, window.place, error);
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(HostOptions options, GameRun run, DesktopWindow window, QuitSignals signals, TextWriter error, Action? beforeFrame)
    {
        using var renderer = new RaylibRenderer();
        var input = new DesktopInput();
        string? shotThisFrame = null;
        var script = options.script is { } s ? new ScriptRunner(s, (file, _) => shotThisFrame = file) : null;
        run.recorder?.Follow(script);
        _ = Blockhaven.Game.GameSettings.current; // the frame rate setting, read before the first frame
        var pace = new FramePacing();

        while (!Raylib.WindowShouldClose() && !signals.asked)
        {
            pace.BeforeFrame(Raylib.GetFrameTime());
            window.Follow();
            Screen.width = Raylib.GetScreenWidth();
            Screen.height = Raylib.GetScreenHeight();

            InputState.BeginFrame();
            input.Feed();
            beforeFrame?.Invoke();
            script?.RunFrame(run.engine);
            // A replay takes the steps it was recorded in; a recording notes the real ones it took.
            float real = Raylib.GetFrameTime();
            float dt = script?.step ?? (real <= 0 ? 1f / 60f : MathF.Min(real, MaxFrameTime));
            run.recorder?.Capture(dt);
            run.engine.Tick(dt);
            run.recorder?.AfterFrame();
            if (InputState.pad.pointerMoved) input.FollowPadPointer();
            run.frames++;

            Raylib.BeginDrawing();
            renderer.Draw(run.engine);
            if (shotThisFrame != null)
            {
                if (Screenshot.Save(shotThisFrame) is { } problem) error.WriteLine("blockhaven: " + problem);
                shotThisFrame = null;
            }
            if (run.engine.screenshotRequest is { } asked)
            {
                run.engine.screenshotRequest = null;
                asked.Answer(Screenshot.Save(asked.path));
            }
            Raylib.EndDrawing();
            if (run.limitReached || script?.quitReached == true) break;
        }

        if (options.screenshot != null)
        {
            // Drawn once more from the final state: the back buffer of the frame already shown is gone.
            Raylib.BeginDrawing();
            renderer.Draw(run.engine);
            string? problem = Screenshot.Save(options.screenshot);
            Raylib.EndDrawing();
            if (problem != null) throw new UsageException(problem);
        }
        run.Finish();
        return 0;
    }
}
