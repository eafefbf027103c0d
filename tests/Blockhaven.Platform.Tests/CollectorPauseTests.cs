using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class CollectorPauseTests
{
    // The pause is the process's: engines on other threads may hold one, run past theirs, or end in any order.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Pauses_held_together_run_past_their_room_and_end_in_any_order(bool outerFirst, bool overrun)
    {
        var outer = CollectorPause.For(2L << 20);
        var inner = CollectorPause.For(long.MaxValue);
        var kept = new List<byte[]>();
        if (overrun)
            for (int i = 0; i < 64; i++) kept.Add(new byte[64 * 1024]);
        if (outerFirst) outer.Dispose();
        inner.Dispose();
        outer.Dispose();
        inner.Dispose();
        Assert.Equal(overrun ? 64 : 0, kept.Count);
        Assert.NotEqual(System.Runtime.GCLatencyMode.NoGCRegion, System.Runtime.GCSettings.LatencyMode);
    }
}
