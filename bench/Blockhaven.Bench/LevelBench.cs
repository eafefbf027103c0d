/*
 * Measures the game's level at several save depths, prints a Markdown table, then times a separate
 * game process continuing the deepest save. For each depth Run writes a generated save, starts an
 * engine on it, walks the player for about 85 simulated seconds and then times explicit saves and
 * loads. Walk and Frame both begin an input frame, so each step uses one or the other. Input,
 * screen, platform and the walker's direction are static state, so one engine is driven at a time.
 * The saves live in a temporary folder that is deleted even when a run throws.
 */
using System.Diagnostics;
using Blockhaven.Game;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Bench;

/// <summary>The Level scene continued from generated saves, the player walking; frames, saves, loads and memory.</summary>
public static class LevelBench
{
    private const float Dt = 1f / 60f;
    // The first, small world only warms the code up: until the JIT has tiered up, frames are several times slower.
    private static readonly int[] Depths = { 10, 10, 42, 187 };

    public static void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "blockhaven-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        bool saved = false;
        try
        {
            var rows = new List<string[]>();
            // Baselines for the relative columns, taken from the second run, the first one
            // reported; null and 0 mean not set yet.
            double? firstMedian = null;
            long firstHeap = 0; int firstLive = 0;
            for (int run = 0; run < Depths.Length; run++)
            {
                int depth = Depths[run];
                bool warmUp = run == 0;
                string path = Path.Combine(dir, $"prefs{run}.json");
                var seedPrefs = new PreferenceStore(path);
                int blocks = SaveMaker.Fill(seedPrefs, depth);
                seedPrefs.Flush();

                // Cold continue: the store read from disk, the scene built and loaded, the first frame run.
                long t0 = Stopwatch.GetTimestamp();
                var engine = Start(path);
                // The handler can only set the flag. The loop below clears it before each tick, so
                // afterwards it tells whether that very tick saved.
                GameServices.Of(engine).notificationShown += m => saved |= m == Controller.GameSavedMessage;
                Frame(engine);
                double cont = Ms(t0);

                // Read after the continue time is taken, since the forced collections would
                // otherwise count towards it.
                long heap = Heap();
                int live = Controller.main!.blocksCreated!.childCount;

                var frames = new List<double>();
                // Stays -1 when no save message arrives during the walk, and the row then shows
                // -1.00 ms.
                double autoSaveFrame = -1;
                // 85 s of play: the auto-save comes at 80 s.
                int n = (int)(85 / Dt);
                float walked = 0;
                for (int i = 0; i < n; i++)
                {
                    walked += Walk(i);
                    saved = false;
                    long f0 = Stopwatch.GetTimestamp();
                    // Ticked directly rather than through Frame, because Walk has already begun
                    // this input frame; its own cost stays out of the timing.
                    engine.Tick(Dt);
                    double ms = Ms(f0);
                    // A saving frame goes to its own column, so the median, 99th percentile and
                    // worst leave it out. So are frames 0 to 120, the first two seconds.
                    if (saved) autoSaveFrame = ms;
                    else if (i > 120) frames.Add(ms);
                }
                frames.Sort();

                var saves = new List<double>();
                for (int i = 0; i < 5; i++)
                {
                    long s0 = Stopwatch.GetTimestamp();
                    Controller.main!.SaveGame();
                    saves.Add(Ms(s0));
                    Frame(engine);
                }
                // The last save's write runs in the background; loads are timed on their own, not beside it.
                Prefs.store.WaitForWrites();
                var loads = new List<double>();
                for (int i = 0; i < 5; i++)
                {
                    long l0 = Stopwatch.GetTimestamp();
                    Controller.main!.LoadGame();
                    Frame(engine); // the old world's removal finishes at the end of the frame
                    loads.Add(Ms(l0));
                    for (int k = 0; k < 10; k++) Frame(engine);
                }
                double median = frames[frames.Count / 2];
                // The warm-up run goes through all the measurements above, so their code has run
                // before, but leaves before it can set a baseline or add a row.
                if (warmUp) continue;
                firstMedian ??= median;
                if (firstLive == 0) { firstHeap = heap; firstLive = live; }
                // Growth over the baseline, so fixed costs cancel out: 6,000,000 more bytes over
                // 20,000 more blocks gives 300 B. A world with the baseline's block count stays
                // blank, which also avoids dividing by zero.
                string perBlock = live == firstLive ? "" : $"{(heap - firstHeap) / (double)(live - firstLive):N0} B";
                rows.Add(new[]
                {
                    $"{live:N0}",
                    $"{median:0.000} ms ({median / firstMedian.Value:0.00}×)",
                    $"{frames[(int)(frames.Count * 0.99)]:0.000} ms",
                    $"{frames[^1]:0.00} ms",
                    $"{autoSaveFrame:0.00} ms",
                    $"{Median(saves):0.00} ms",
                    $"{Median(loads):0} ms",
                    $"{cont * 1000 / 1000:0} ms",
                    perBlock,
                    $"{walked:0}",
                });
                _ = blocks;
            }
            Console.WriteLine("| blocks | frame median (× smallest) | 99th pct | worst | auto-save frame | SaveGame | LoadGame running | continue to first frame | heap per block | walked (units) |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var r in rows) Console.WriteLine("| " + string.Join(" | ", r) + " |");
            Console.WriteLine();
            string big = Path.Combine(dir, $"prefs{Depths.Length - 1}.json");
            var starts = new List<double>();
            for (int i = 0; i < 5; i++) starts.Add(ProcessContinue(big, dir));
            Console.WriteLine($"continue from the menu, process start to the level's first frame and exit (largest world, median of 5): {Median(starts):0} ms");
            Console.WriteLine();
            Console.WriteLine("heap per block: the managed heap after the continue, less the smallest world's, over the extra blocks; the first world's continue includes start-up (JIT, art).");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Starts the real executable headless on a copy of the save, presses LOAD on the menu's first frame and quits
    /// after the level's first frame; the whole process is timed, start-up and exit included.
    /// </summary>
    internal static double ProcessContinue(string prefsPath, string dir, string? executable = null)
    {
        // Each start overwrites this copy, so repeated samples begin from the same save and the
        // setting changed below does not touch the caller's file.
        string copy = Path.Combine(dir, "continue.json");
        File.Copy(prefsPath, copy, overwrite: true);
        var store = new PreferenceStore(copy);
        store.SetInt("globalAutoSave", 0); // so quitting does not save
        store.Flush();
        string script = Path.Combine(dir, "continue.txt");
        File.WriteAllText(script, "press LoadButton\nwait 2\nquit\n");
        // A published game starts as itself; the build tree's through dotnet.
        var info = new ProcessStartInfo(executable ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (executable == null) info.ArgumentList.Add(ExecutablePath());
        foreach (var a in new[] { "--headless", "--prefs", copy, "--script", script, "--seed", "3" }) info.ArgumentList.Add(a);
        // Taken after the copy, settings and script are on disk, so preparing them is not timed.
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        double ms = Ms(t0);
        // A failed start throws instead of passing as a quick sample.
        if (p.ExitCode != 0) throw new InvalidOperationException("the game failed: " + err);
        return ms;
    }

    private static string ExecutablePath()
    {
        // The game is looked up in the same configuration as the running bench, so it must have
        // been built in that one too.
        string config = AppContext.BaseDirectory.Contains("Release") ? "Release" : "Debug";
        return Path.Combine(RepositoryRoot(), "src", "Blockhaven", "bin", config, "net10.0", "Blockhaven.dll");
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the bench's output folder to the first parent holding the solution file;
        // past the drive's root d is null and the next line throws.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Blockhaven.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("run the bench from the repository");
    }

    private static Engine Start(string path)
    {
        Application.platform = PlatformIdentity.Desktop;
        Screen.width = Screen.referenceWidth;
        Screen.height = Screen.referenceHeight;
        var engine = new Engine(new PreferenceStore(path), seed: 3);
        GameSetup.Register(engine);
        engine.LoadScene(Controller.LevelSceneName);
        return engine;
    }

    /// <summary>
    /// Shared by all runs; Walk sets both again at frame 0, so a new run ignores the position and
    /// direction the last one ended with.
    /// </summary>
    private static bool _goingRight;
    private static float _lastX;

    /// <summary>Back and forth across the whole world, turning near its edges; returns the distance walked this frame.</summary>
    internal static float Walk(int frame)
    {
        InputState.BeginFrame();
        float x = Controller.main!.player!.position.X;
        // The distance covered since the previous call, hence by the previous tick; frame 0 has
        // nothing to compare with and counts as 0.
        float walked = frame == 0 ? 0 : MathF.Abs(x - _lastX);
        _lastX = x;
        // Only the edge ahead is tested, so the player turns once per edge: at x = 136 going right
        // it flips to left, and next frame, still beyond 135, the test is x < -135.
        bool turn = frame == 0 || (_goingRight ? x > WalkEdge : x < -WalkEdge);
        if (turn)
        {
            _goingRight = frame == 0 || !_goingRight;
            // The opposite key is released first, so the two are not held together; at frame 0
            // this also lets go of a Left key still held from an earlier run.
            InputState.KeyUp(_goingRight ? Key.Left : Key.Right);
            InputState.KeyDown(_goingRight ? Key.Right : Key.Left);
        }
        return walked;
    }

    private const float WalkEdge = 135f;

    private static void Frame(Engine engine)
    {
        InputState.BeginFrame();
        engine.Tick(Dt);
    }

    internal static long Heap()
    {
        // Objects with finalizers survive the first collection; once those have run, the second
        // can free them, leaving mostly live data to count.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    internal static double Median(List<double> xs)
    {
        // Sorts the caller's list in place. An even count gives the upper of the two middle
        // values, and an empty list throws.
        xs.Sort();
        return xs[xs.Count / 2];
    }

    private static double Ms(long t0) => Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
}
