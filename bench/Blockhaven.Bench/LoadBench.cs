/*
 * Continues one large save in a running engine, then calls LoadGame on the live controller eight
 * times and prints each reload's cost. Time and bytes cover LoadGame plus the tick after it, so
 * work the load leaves to that frame is counted.
 */
using System.Diagnostics;
using Blockhaven.Game;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Bench;

/// <summary>Reloads the largest world in a running game: time, bytes allocated and collections per load.</summary>
public static class LoadBench
{
    public static void Run()
    {
        using (var save = new LargestSave("load"))
        {
            var engine = save.Continue(out _);
            engine.Tick(1f / 60);
            Console.WriteLine($"{Controller.main!.blocksCreated!.childCount:N0} blocks");
            for (int i = 0; i < 8; i++)
            {
                int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
                // This counter sees the calling thread only, while the collection counts cover the
                // whole process.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Controller.main!.LoadGame();
                engine.Tick(1f / 60);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                Console.WriteLine($"load {ms,6:0} ms  {bytes / 1e6,6:0.0} MB allocated  gen0 {GC.CollectionCount(0) - gc0} gen2 {GC.CollectionCount(2) - gc2}");
                // Untimed frames, so that what this load leaves behind runs before the next
                // reading starts.
                for (int k = 0; k < 10; k++) engine.Tick(1f / 60);
            }
        }
    }
}
