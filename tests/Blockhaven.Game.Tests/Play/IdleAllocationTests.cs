namespace Blockhaven.Game.Tests.Play;

/// <summary>
/// An idle level (the player standing, the world left alone) must not make garbage every frame: counted in
/// bytes this thread allocated, not in time. Our own code allocates nothing then; what is left is the physics
/// library's scratch inside its step (its continuous collision), which the physics world counts apart.
/// </summary>
public class IdleAllocationTests
{
    [Fact]
    public void Idle_frames_of_a_real_level_allocate_next_to_nothing()
    {
        var f = new GameFixture();
        f.Seconds(3); // start-up, the loading cover and the first settling are done
        const int frames = 600;
        var physics = f.scene.physics;
        long start = GC.GetAllocatedBytesForCurrentThread();
        long ours = 0;
        int quiet = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), library = physics.libraryStepAllocatedBytes, made = f.scene.objectsMade;
            f.Frames(1);
            // A leaf dropping its apple makes a new object, which cannot be done without allocating: such a frame
            // is the world changing, not idling, and only the bound on the total covers it.
            if (f.scene.objectsMade != made) continue;
            quiet++;
            ours += GC.GetAllocatedBytesForCurrentThread() - before - (physics.libraryStepAllocatedBytes - library);
        }
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / frames;
        Assert.True(perFrame <= 512, $"an idle frame allocated {perFrame} bytes on average");
        Assert.True(quiet >= frames * 9 / 10, $"only {quiet} of {frames} frames made no object");
        Assert.True(ours == 0, $"outside the physics library's step, {quiet} idle frames allocated {ours} bytes");
    }
}
