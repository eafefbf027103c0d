using System.Runtime;

namespace Blockhaven.Platform.Runtime;

/// <summary>
/// Holds the collector off while a whole world is built at once. Everything made then lives on with the world, so
/// each collection in the middle moves it again; a fresh process's load met three, about 100 ms. Starting the pause
/// may collect once first (a few ms while the heap is small, nothing to do when there is room). If the world makes
/// more than was asked for, or another engine of the process holds a pause, the collector simply runs as usual.
/// </summary>
public readonly struct CollectorPause : IDisposable
{
    // The runtime refuses more than its youngest generation can take; a large world asks for this much and goes on
    // with the collector once it is used.
    private const long Most = 200L << 20;

    private readonly bool _started;

    private CollectorPause(bool started) => _started = started;

    /// <summary>Pauses the collector for about this many bytes of new objects.</summary>
    public static CollectorPause For(long bytes)
    {
        try
        {
            return new CollectorPause(GC.TryStartNoGCRegion(Math.Clamp(bytes, 1L << 20, Most)));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return default;
        }
    }

    public void Dispose()
    {
        if (!_started || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // Ended already: its room ran out, or another thread's pause took its place.
        }
        // Nothing is collected here: what was made meanwhile lives on with the world, and the level that asked for the
        // pause moves it to the old generation in one full collection under its loading cover. Collecting young here
        // as well cost the continue 26-60 ms for a move made again a second later.
    }
}
