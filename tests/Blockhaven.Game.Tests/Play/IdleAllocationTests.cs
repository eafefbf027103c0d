namespace Blockhaven.Game.Tests.Play;

/// <summary>
/// An idle level (the player standing, the world left alone) must not make garbage every frame: counted in
/// bytes this thread allocated, not in time. Contact delivery and the pointer scan once made over 2 KB a frame;
/// what is left (query result lists, the physics library's own scratch) stays well under the bound.
/// </summary>
public class IdleAllocationTests
{
    [Fact]
    public void Idle_frames_of_a_real_level_allocate_next_to_nothing()
    {
        var f = new GameFixture();
        f.Seconds(3); // start-up, the loading cover and the first settling are done
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(frames);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Assert.True(perFrame <= 512, $"an idle frame allocated {perFrame} bytes on average");
    }
}
