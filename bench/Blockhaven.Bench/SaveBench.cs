/*
 * Continues one large save, then calls SaveGame twenty times, taking two readings from one start
 * time: when the call returns, and when the store's pending writes are done. The second reading
 * therefore includes the first. Medians of both are printed at the end.
 */
using System.Diagnostics;
using Blockhaven.Game;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Bench;

/// <summary>SaveGame in the largest world: the main thread's share, and the background write that follows.</summary>
public static class SaveBench
{
    public static void Run()
    {
        using (var save = new LargestSave("save"))
        {
            var engine = save.Continue(out var store);
            engine.Tick(1f / 60);
            Console.WriteLine($"{Controller.main!.blocksCreated!.childCount:N0} blocks");
            var main = new List<double>();
            var write = new List<double>();
            for (int i = 0; i < 20; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Controller.main!.SaveGame();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                // Waiting here also keeps one round's write from running into the next round's
                // timing.
                store.WaitForWrites();
                double all = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                main.Add(ms); write.Add(all);
                // Only the last five rounds are printed, but the medians below take in all twenty,
                // the slower early ones included.
                if (i >= 15) Console.WriteLine($"SaveGame {ms,6:0.00} ms on the main thread, {bytes / 1e6,5:0.00} MB allocated; written {all,6:0.0} ms after the call");
                engine.Tick(1f / 60);
                // Saves come 80 s apart in play: by then the save code has been compiled fully.
                Thread.Sleep(250);
            }
            Console.WriteLine($"median: main thread {LevelBench.Median(main):0.00} ms, on disk after {LevelBench.Median(write):0.0} ms");
        }
    }
}
