using System.Diagnostics;
using Blockhaven.Game;
using Blockhaven.Host;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using Raylib_cs;

namespace Blockhaven.Bench;

/// <summary>
/// Needs a display. The Level scene continued from the largest world, the player walking; each frame the game's
/// renderer draws it, then a bare raylib loop replays the very rectangles it drew (same atlas, same order) in a
/// frame of its own, so both are timed in the same run, side by side. Prints the ratio per window size.
/// </summary>
public static class WindowBench
{
    private const float Dt = 1f / 60f;
    private static readonly (int w, int h)[] Sizes = { (1280, 720), (1920, 1080) };
    private const int WarmFrames = 120, TimedFrames = 600;

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("the window bench needs a display: run it under Xvfb, e.g. Xvfb :93 -screen 0 1920x1080x24 & DISPLAY=:93 ...");
            return 2;
        }
        using (var save = new LargestSave("window"))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Sizes[0].w, Sizes[0].h, "Blockhaven bench");
            Raylib.SetTargetFPS(0);
            Screen.width = Sizes[0].w;
            Screen.height = Sizes[0].h;
            var engine = save.Continue(out _);
            // Disposed before the window closes: its textures belong to the window's context.
            var renderer = new RaylibRenderer();
            var quads = new List<DrawnQuad>(4096);
            // The level's start-up and the continue run in the first frames.
            for (int i = 0; i < 5; i++) engine.Tick(Dt);

            Console.WriteLine($"{Controller.main!.blocksCreated!.childCount:N0} blocks; {TimedFrames} frames of each, interleaved, after {WarmFrames} untimed");
            Console.WriteLine();
            Console.WriteLine("| window | game renderer, median | bare loop, median | ratio | rectangles a frame | backdrop blended |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|");
            foreach (var (w, h) in Sizes)
            {
                Resize(w, h);
                var game = new List<double>();
                var bare = new List<double>();
                long rects = 0;
                float blended = 0;
                for (int i = 0; i < WarmFrames + TimedFrames; i++)
                {
                    Walk(i);
                    engine.Tick(Dt);

                    quads.Clear();
                    renderer.recording = quads;
                    long t0 = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    renderer.Draw(engine);
                    Raylib.EndDrawing();
                    double g = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    renderer.recording = null;

                    var clear = engine.activeScene?.mainCamera?.backgroundColor ?? new Blockhaven.Platform.Rendering.Color(0, 0, 0);
                    long t1 = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    Replay(quads, new Color((byte)MathF.Round(Math.Clamp(clear.r, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(clear.g, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(clear.b, 0, 1) * 255), (byte)255));
                    Raylib.EndDrawing();
                    double b = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;

                    if (i < WarmFrames) continue;
                    game.Add(g);
                    bare.Add(b);
                    rects += quads.Count;
                    blended += renderer.backdropBlendedScreens;
                }
                double gm = LevelBench.Median(game), bm = LevelBench.Median(bare);
                Console.WriteLine($"| {Screen.width} × {Screen.height} | {gm:0.00} ms | {bm:0.00} ms | {gm / bm:0.00}× | {rects / (double)TimedFrames:0} | {blended / TimedFrames:0.00} screens |");
            }
            LightFigures(engine, renderer);
            renderer.Dispose();
            Raylib.CloseWindow();
            return 0;
        }
    }

    /// <summary>
    /// The frame with light drawn against light off, the same state drawn both ways in turn; then the cost of
    /// bringing the light up to date after one block is mined or placed.
    /// </summary>
    private static void LightFigures(Engine engine, RaylibRenderer renderer)
    {
        var settings = GameSettings.current;
        var was = settings.light;
        Console.WriteLine();
        Console.WriteLine("| window | light OFF, median | SMOOTH, median | ratio | BLOCKY, median | ratio |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        foreach (var (w, h) in Sizes)
        {
            Resize(w, h);
            var times = new[] { new List<double>(), new List<double>(), new List<double>() };
            for (int i = 0; i < WarmFrames + TimedFrames; i++)
            {
                Walk(i);
                engine.Tick(Dt);
                foreach (var style in new[] { LightStyle.Off, LightStyle.Smooth, LightStyle.Blocky })
                {
                    settings.SetLight(style, store: false);
                    long t0 = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    renderer.Draw(engine);
                    Raylib.EndDrawing();
                    if (i >= WarmFrames) times[(int)style].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
            double off = LevelBench.Median(times[(int)LightStyle.Off]), smooth = LevelBench.Median(times[(int)LightStyle.Smooth]);
            double blocky = LevelBench.Median(times[(int)LightStyle.Blocky]);
            Console.WriteLine($"| {Screen.width} × {Screen.height} | {off:0.00} ms | {smooth:0.00} ms | {smooth / off:0.00}× | {blocky:0.00} ms | {blocky / off:0.00}× |");
        }
        settings.SetLight(was, store: false);

        // One block at a time under the surface by the player, mined and put back.
        var c = Controller.main!;
        var light = WorldLight.Of(c)!;
        light.Flush();
        var p = c.player!.position;
        var blocks = c.blocksCreated!.children
            .Where(b => MathF.Abs(b.position.X - p.X) < 12 && b.position.Y < p.Y && b.position.Y > p.Y - 12 && Blockhaven.Game.Control.BlockCatalogue.KindOf(b) >= 0)
            .Take(200).ToList();
        var update = new List<double>();
        var cells = new List<double>();
        // The first round only warms the code up.
        for (int round = 0; round < 2; round++)
        {
        update.Clear();
        cells.Clear();
        foreach (var b in blocks)
        {

            var at = b.position;
            var template = c.blocksOri!.GetChild(Blockhaven.Game.Control.BlockCatalogue.KindOf(b));
            b.SetParent(null);
            long t0 = Stopwatch.GetTimestamp();
            light.Flush();
            update.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            cells.Add(light.lastRelit);
            b.SetParent(c.blocksCreated);
            t0 = Stopwatch.GetTimestamp();
            light.Flush();
            update.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            cells.Add(light.lastRelit);
        }
        }
        update.Sort();
        long full0 = Stopwatch.GetTimestamp();
        light.Rebuilt();
        double full = Stopwatch.GetElapsedTime(full0).TotalMilliseconds;
        Console.WriteLine();
        Console.WriteLine($"light update after one block mined or placed ({update.Count} updates near the player): median {LevelBench.Median(update):0.000} ms, " +
            $"99th percentile {update[update.Count * 99 / 100]:0.000} ms, worst {update[^1]:0.000} ms, {LevelBench.Median(cells):0} cells relit (median), {cells.Max():0} at most; a full build {full:0.0} ms");
    }

    /// <summary>The bare loop: a clear and one raylib call per rectangle, nothing else.</summary>
    private static void Replay(List<DrawnQuad> quads, Color clear)
    {
        Raylib.ClearBackground(clear);
        foreach (var q in quads)
        {
            if (q.texture.Id == 0) Raylib.DrawRectangleRec(q.dest, q.tint);
            else Raylib.DrawTexturePro(q.texture, q.source, q.dest, q.origin, q.rotation, q.tint);
        }
    }

    private static bool _right;

    /// <summary>Back and forth across the middle of the world, turning every five seconds.</summary>
    private static void Walk(int frame)
    {
        InputState.BeginFrame();
        if (frame % 300 != 0) return;
        _right = !_right;
        InputState.KeyUp(_right ? Key.Left : Key.Right);
        InputState.KeyDown(_right ? Key.Right : Key.Left);
    }

    // The window at a size, settled for a few frames, and the game told of it.
    private static void Resize(int w, int h)
    {
        Raylib.SetWindowSize(w, h);
        for (int i = 0; i < 10; i++) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
    }
}
