using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Blockhaven.Game;
using Blockhaven.Host;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Bench;

/// <summary>
/// A player's game is a fresh process: every figure here is taken in a new process per sample, with no warm-up
/// world, and the median over the processes is printed. Each sample is this bench started again in a child mode
/// that runs the game as the headless host does (the same <see cref="GameRun"/>, a silent sound device); the
/// continue figure starts the real executable.
/// </summary>
public static class ColdBench
{
    private const float Dt = 1f / 60f;
    private const int Processes = 5;
    private const int LongFrames = 200_000, LongWindow = 10_000;

    public static int Run(string[] args)
    {
        if (args.Contains("--large")) return RunLarge(args.Contains("--jit"));
        bool longToo = !args.Contains("--no-long");
        string dir = Path.Combine(Path.GetTempPath(), "blockhaven-cold-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            string save = Path.Combine(dir, "world.json");
            var prefs = new PreferenceStore(save);
            int blocks = SaveMaker.Fill(prefs, 187);
            prefs.Flush();
            var build = ReleaseBuild.Make(dir, args.Contains("--jit"));
            Console.WriteLine($"a played world of {blocks:N0} records; {Processes} processes per figure, medians; {RuntimeNote()}; {build.note}");
            Console.WriteLine();

            if (args.Contains("--long-only")) return LongGame(build, dir, save);
            var play = new List<Dictionary<string, double>>();
            var io = new List<Dictionary<string, double>>();
            var hand = new List<Dictionary<string, double>>();
            for (int i = 0; i < Processes; i++)
            {
                play.Add(Child(build, dir, save, "play"));
                io.Add(Child(build, dir, save, "saveload"));
                hand.Add(Child(build, dir, save, "handsave"));
            }
            var starts = new List<double>();
            for (int i = 0; i < Processes; i++) starts.Add(LevelBench.ProcessContinue(save, dir, build.gameExe));


            Console.WriteLine("| figure (fresh process, 35k blocks) | median | range | goal |");
            Console.WriteLine("|---|---:|---:|---:|");
            FirstMinuteRows(play, io);
            Row("the third `SaveGame` of the same process, main thread", io, "save3", "0.00", "ms", "≤ 3 ms");
            Row("a save pressed by hand 75 s into play, main thread", hand, "handSave", "0.00", "ms", "≤ 3 ms");
            Row("first `LoadGame` of the process (to the end of its frame)", io, "load", "0", "ms", "≤ 200 ms");
            Row("… the main thread's processor time in it", io, "loadCpu", "0", "ms", "–");
            Row("… the frame after it (the first step of the new world)", io, "loadFrame", "0.0", "ms", "–");
            Row("… allocated by it", io, "loadMB", "0.0", "MB", "≤ 10 MB");
            Row("… gen-2 collections in it", io, "loadGen2", "0", "", "0");
            Row("… of which the collector's pauses", io, "loadGcPause", "0", "ms", "–");
            Row("the longest of the 60 frames after the load", io, "afterLoad", "0.0", "ms", "–");
            Row("process start to the level's first frame (in the child)", play, "continue", "0", "ms", "≤ 500 ms");
            Console.WriteLine($"| continue with the real executable: start, LOAD on the menu, level's first frame, exit | {LevelBench.Median(starts):0} ms | {starts.Min():0}–{starts.Max():0} ms | ≤ 500 ms |");

            return longToo ? LongGame(build, dir, save) : 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int LongGame(ReleaseBuild build, string dir, string save)
    {
        var g = Child(build, dir, save, "long");
        Console.WriteLine();
        Console.WriteLine($"long game, one process: {LongFrames:N0} frames of mining and placing in one spot, the drops out of reach");
        Console.WriteLine();
        Console.WriteLine("| first 10,000 frames, median | frames 10,000–20,000 | last 10,000, median | ratio last ÷ first (÷ second) | last 10,000, 99th pct | loose items at 30k / 150k / 200k frames | asleep at the end | whole run | worst frame after the first 10,000 |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| {g["first"]:0.000} ms | {g["second"]:0.000} ms | {g["last"]:0.000} ms | {g["last"] / g["first"]:0.00}× ({g["last"] / g["second"]:0.00}×) (goal ≤ 1.5×) | {g["lastP99"]:0.000} ms | {g["items30k"]:0} / {g["items150k"]:0} / {g["items"]:0} | {g["sleeping"]:0} of {g["bodies"]:0} bodies | {g["seconds"]:0} s | {g["worstLater"]:0.0} ms |");
        return 0;
    }

    private const int LargeProcesses = 3;

    /// <summary>
    /// The large world: the same played save over the ±300 square (375 x 375 cells, about 140k records), the same
    /// fresh-process samples, and the managed heap per block against a process with a two-row world of that width.
    /// </summary>
    private static int RunLarge(bool jit)
    {
        string dir = Path.Combine(Path.GetTempPath(), "blockhaven-cold-large-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            string save = Path.Combine(dir, "world.json"), small = Path.Combine(dir, "small.json");
            var prefs = new PreferenceStore(save);
            int blocks = SaveMaker.Fill(prefs, SaveMaker.LargeColumns, 5, SaveMaker.LargeColumns);
            prefs.Flush();
            var tiny = new PreferenceStore(small);
            int few = SaveMaker.Fill(tiny, 2, 5, SaveMaker.LargeColumns);
            tiny.Flush();
            var build = ReleaseBuild.Make(dir, jit);
            Console.WriteLine($"a played large world of {blocks:N0} records; {LargeProcesses} processes per figure, medians; {RuntimeNote()}; {build.note}");
            Console.WriteLine();
            var play = new List<Dictionary<string, double>>();
            var io = new List<Dictionary<string, double>>();
            var hand = new List<Dictionary<string, double>>();
            var heap = new List<double>();
            for (int i = 0; i < LargeProcesses; i++)
            {
                play.Add(Child(build, dir, save, "play"));
                io.Add(Child(build, dir, save, "saveload"));
                hand.Add(Child(build, dir, save, "handsave"));
                double full = Child(build, dir, save, "heap")["heap"], bare = Child(build, dir, small, "heap")["heap"];
                heap.Add((full - bare) / (blocks - few));
            }
            Console.WriteLine("| figure (fresh process, large world, 140k blocks) | median | range | goal |");
            Console.WriteLine("|---|---:|---:|---:|");
            FirstMinuteRows(play, io);
            Row("a save pressed by hand 75 s into play, main thread", hand, "handSave", "0.00", "ms", "≤ 3 ms");
            Row("first `LoadGame` of the process (to the end of its frame)", io, "load", "0", "ms", "≤ 400 ms");
            Row("… allocated by it", io, "loadMB", "0.0", "MB", "–");
            Row("the longest of the 60 frames after the load", io, "afterLoad", "0.0", "ms", "–");
            Row("process start to the level's first frame (in the child)", play, "continue", "0", "ms", "–");
            Console.WriteLine($"| managed heap per block after the continue | {LevelBench.Median(heap):0} B | {heap.Min():0}–{heap.Max():0} B | ≤ 1024 B |");
            var g = Child(build, dir, save, "long");
            Console.WriteLine($"| worst frame of a {LongFrames:N0}-frame game, after its first 10,000 (one process) | {g["worstLater"]:0.0} ms | – | – |");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Writes the bench's played world to a store, so one sample can be run by hand: `cold-sample saveload PATH`.
    /// `bare`: the large world's two-row baseline that its heap per block is taken against.</summary>
    public static int WriteWorld(string path, bool large = false, bool bare = false)
    {
        var prefs = new PreferenceStore(path);
        int blocks = large ? SaveMaker.Fill(prefs, bare ? 2 : SaveMaker.LargeColumns, 5, SaveMaker.LargeColumns) : SaveMaker.Fill(prefs, 187);
        prefs.Flush();
        Console.WriteLine($"{blocks:N0} records written to {path}");
        return 0;
    }

    private static string RuntimeNote() =>
        $".NET {Environment.Version}, {(Debugger.IsAttached ? "debugger" : AppContext.BaseDirectory.Contains("Release") ? "Release" : "Debug")}";

    /// <summary>Runs one sample in a fresh process of this bench on a copy of the save; it prints name=value lines.</summary>
    private static Dictionary<string, double> Child(ReleaseBuild build, string dir, string save, string kind)
    {
        string copy = Path.Combine(dir, $"{kind}.json");
        File.Copy(save, copy, overwrite: true);
        foreach (var extra in new[] { ".bak", ".lock" }) if (File.Exists(copy + extra)) File.Delete(copy + extra);
        var info = new ProcessStartInfo(build.benchExe ?? Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string self = typeof(ColdBench).Assembly.Location;
        if (build.benchExe == null && Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(self);
        foreach (var a in new[] { "cold-sample", kind, copy }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var errTask = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the {kind} sample failed: {errTask.Result}");
        var result = new Dictionary<string, double>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = line.IndexOf('=');
            if (eq > 0 && double.TryParse(line[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) result[line[..eq]] = v;
        }
        return result;
    }

    /// <summary>The child: one sample, in a process that has run nothing else.</summary>
    public static int Sample(string kind, string prefsPath)
    {
        var run = new GameRun(new HostOptions { scene = Controller.LevelSceneName, prefsPath = prefsPath, prefsGiven = true, seed = 3, headless = true }, new SilentAudio(), Console.Error);
        Screen.width = Screen.referenceWidth;
        Screen.height = Screen.referenceHeight;
        var engine = run.engine;
        Frame(engine);
        double continueMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        switch (kind)
        {
            case "play": Play(engine, continueMs); break;
            case "saveload":
                Put("continue", continueMs);
                SaveLoad(engine);
                break;
            case "long": Long(engine); break;
            case "handsave": HandSave(engine); break;
            case "heap":
                Put("blocks", Controller.main!.blocksCreated!.childCount);
                Put("heap", LevelBench.Heap());
                break;
            default: throw new ArgumentException("unknown sample " + kind);
        }
        Prefs.store.WaitForWrites();
        run.Dispose();
        return 0;
    }

    private static void Put(string name, double v) => Console.WriteLine(name + "=" + v.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>85 s of walking: the first minute's frames, and the auto-save at 80 s.</summary>
    private static void Play(Engine engine, double continueMs)
    {
        bool saved = false;
        GameServices.Of(engine).notificationShown += m => saved |= m == Controller.GameSavedMessage;
        var minute = new List<double>();
        double autoSave = -1, worstUncovered = 0;
        int n = (int)(85 / Dt);
        bool covered = true;
        for (int i = 0; i < n; i++)
        {
            LevelBench.Walk(i);
            saved = false;
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick(Dt);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (saved) autoSave = ms;
            else if (i < (int)(60 / Dt))
            {
                minute.Add(ms);
                // The frame that lifts the loading cover is still drawn covered.
                if (!covered) worstUncovered = Math.Max(worstUncovered, ms);
            }
            covered = Controller.main!.loadingUI?.activeSelf == true;

        }
        minute.Sort();
        Put("continue", continueMs);
        Put("median", minute[minute.Count / 2]);
        Put("p99", minute[(int)(minute.Count * 0.99)]);
        Put("worst", minute[^1]);
        Put("worstUncovered", worstUncovered);
        Put("autosave", autoSave);
    }

    /// <summary>
    /// A save pressed by hand late in the auto-save's wait, after 75 s of walking: the runs changed in play since the
    /// continue (leaves fall all over the world) are still to be made.
    /// </summary>
    private static void HandSave(Engine engine)
    {
        for (int i = 0; i < (int)(75 / Dt); i++)
        {
            LevelBench.Walk(i);
            Frame(engine);
        }
        long t0 = Stopwatch.GetTimestamp();
        Controller.main!.SaveGame();
        Put("handSave", Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    /// <summary>The process's first SaveGame and, once it is written, its first LoadGame.</summary>
    private static void SaveLoad(Engine engine)
    {
        // Two seconds in: under the loading cover of the first one a player can neither save nor load.
        for (int i = 0; i < 120; i++) Frame(engine);
        long t0 = Stopwatch.GetTimestamp();
        Controller.main!.SaveGame();
        Put("save", Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        Frame(engine);
        Prefs.store.WaitForWrites();
        // Two later saves of the same process, for what the first one pays beyond them.
        for (int k = 2; k <= 3; k++)
        {
            Frame(engine);
            long ts = Stopwatch.GetTimestamp();
            Controller.main!.SaveGame();
            Put("save" + k, Stopwatch.GetElapsedTime(ts).TotalMilliseconds);
            Prefs.store.WaitForWrites();
        }
        int gen2 = GC.CollectionCount(2);
        var pause0 = GC.GetTotalPauseDuration();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double cpu0 = ThreadCpuMs();
        t0 = Stopwatch.GetTimestamp();
        Controller.main!.LoadGame();
        long tf = Stopwatch.GetTimestamp();
        Frame(engine); // the old world's removal finishes at the end of the frame
        double frameMs = Stopwatch.GetElapsedTime(tf).TotalMilliseconds;
        Put("load", Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        Put("loadCpu", ThreadCpuMs() - cpu0);
        Put("loadFrame", frameMs);
        Put("loadMB", (GC.GetAllocatedBytesForCurrentThread() - bytes) / 1e6);
        Put("loadGen2", GC.CollectionCount(2) - gen2);
        Put("loadGcPause", (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds);
        Put("loadBlocks", Controller.main!.blocksCreated?.childCount ?? 0);
        // What the load leaves to the frames after it (the save's table of the new world, its texts) is felt too.
        double after = 0;
        for (int i = 0; i < 60; i++)
        {
            long ta = Stopwatch.GetTimestamp();
            Frame(engine);
            after = Math.Max(after, Stopwatch.GetElapsedTime(ta).TotalMilliseconds);
        }
        Put("afterLoad", after);
    }

    /// <summary>
    /// The player stands still and mines and places one cell two blocks away, again and again, dirt topped up in the
    /// hand; what the mining drops stays out of reach and piles up.
    /// </summary>
    private static void Long(Engine engine)
    {
        var c = Controller.main!;
        var player = c.player!;
        for (int i = 0; i < 120; i++) Frame(engine);
        var spot = new Vector2(BlockCursor.Snap(player.position.X) + 2 * SaveMaker.Cell, BlockCursor.Snap(player.position.Y - 1.3f - 0.8f));
        var inv = c.inventory!;
        var times = new double[LongFrames];
        long all = Stopwatch.GetTimestamp();
        for (int i = 0; i < LongFrames; i++)
        {
            InputState.BeginFrame();
            if (i % 30 == 0)
            {
                Controller.globalInvSelect = 0;
                inv.slots.Set(0, new Slot("dirt", 10));
                var s = Camera.main!.WorldToScreenPoint(new Vector3(spot, 0));
                InputState.MouseDown(new Vector2(s.X, s.Y));
                InputState.MouseUp(new Vector2(s.X, s.Y));
            }
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i + 1 == 30_000) Put("items30k", LooseCount());
            if (i + 1 == 150_000) Put("items150k", LooseCount());
        }
        Put("seconds", Stopwatch.GetElapsedTime(all).TotalSeconds);
        // Past the first compilations: a collection that moves the world late in play shows here.
        Put("worstLater", times[LongWindow..].Max());
        // The first window carries the process's first compilations; the second shows the loop's own cost early on.
        var second = times[LongWindow..(2 * LongWindow)].Order().ToArray();
        Put("second", second[LongWindow / 2]);
        Put("sleeping", engine.activeScene!.physics.sleepingBodyCount);
        Put("bodies", engine.activeScene!.physics.dynamicBodyCount);
        var first = times[..LongWindow].Order().ToArray();
        var last = times[^LongWindow..].Order().ToArray();
        Put("first", first[LongWindow / 2]);
        Put("last", last[LongWindow / 2]);
        Put("lastP99", last[(int)(LongWindow * 0.99)]);
        Put("items", LooseCount());
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long seconds, nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// The calling thread's own processor time (Linux; -1 elsewhere): on a shared, busy machine the wall time of a
    /// load also holds the time the thread waited for a core.
    /// </summary>
    private static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return -1;
        return t.seconds * 1e3 + t.nanoseconds / 1e6;
    }

    private static int LooseCount() =>
        GameObject.FindGameObjectsWithTag("item").Count(o => !o.destroyed && o.activeInHierarchy && o.GetComponent<ItemInfo>() != null);

    private static void Frame(Engine engine)
    {
        InputState.BeginFrame();
        engine.Tick(Dt);
    }

    // The rows both worlds' tables lead with.
    private static void FirstMinuteRows(List<Dictionary<string, double>> play, List<Dictionary<string, double>> io)
    {
        Row("frame median, first minute", play, "median", "0.000", "ms", "≤ 0.25 ms");
        Row("frame 99th percentile, first minute", play, "p99", "0.000", "ms", "≤ 0.5 ms");
        Row("worst frame, first minute", play, "worst", "0.00", "ms", "–");
        Row("… once the loading cover has gone", play, "worstUncovered", "0.00", "ms", "–");
        Row("first auto-save (the frame it lands in)", play, "autosave", "0.00", "ms", "≤ 8 ms");
        Row("first `SaveGame` of the process, main thread", io, "save", "0.00", "ms", "≤ 3 ms");
    }

    /// <summary>One row: the median of one figure over the processes' samples, their range, the goal, as the tables print them.</summary>
    private static void Row(string figure, List<Dictionary<string, double>> xs, string key, string format, string unit, string goal)
    {
        string u = unit == "" ? "" : " " + unit;
        Console.WriteLine($"| {figure} | {M(xs, key, format)}{u} | {Range(xs, key, format)}{u} | {goal} |");
    }

    private static string M(List<Dictionary<string, double>> xs, string key, string format) =>
        LevelBench.Median(xs.Select(x => x[key]).ToList()).ToString(format, CultureInfo.InvariantCulture);

    private static string Range(List<Dictionary<string, double>> xs, string key, string format) =>
        $"{xs.Min(x => x[key]).ToString(format, CultureInfo.InvariantCulture)}–{xs.Max(x => x[key]).ToString(format, CultureInfo.InvariantCulture)}";
}
