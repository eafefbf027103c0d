/*
 * Checks the particle buffer: Emit adds a particle, Step moves and ages them, and the live ones
 * fill the first count places of parallel arrays such as x, y and color. An index is therefore
 * good only until the next Step, since a survivor may move into a freed place.
 */
using Blockhaven.Platform.Effects;
using Blockhaven.Platform.Rendering;

namespace Blockhaven.Platform.Tests;

public class ParticleTests
{
    [Fact]
    public void Particles_fall_fade_and_leave_when_their_life_is_over_keeping_the_others_intact()
    {
        var b = new ParticleBuffer();
        b.Emit(0, 0, 1, 0, 0.3f, 0.1f, Color.white, g: 10);
        b.Emit(5, 5, 0, 0, 1f, 0.1f, new Color(1, 0, 0));
        b.Step(0.1f);
        Assert.Equal(2, b.count);
        Assert.True(b.vy[0] < 0 && b.y[0] < 0, "gravity pulls it down");
        Assert.Equal(1f, b.Alpha(0));
        // The first particle is now 0.25 old out of a life of 0.3, so it is partly faded but still
        // there.
        b.Step(0.15f);
        Assert.InRange(b.Alpha(0), 0.01f, 0.99f);
        b.Step(0.1f);
        // The first is gone; the survivor moved into its place whole.
        Assert.Equal(1, b.count);
        Assert.Equal((5f, 5f, new Color(1, 0, 0)), (b.x[0], b.y[0], b.color[0]));
        b.Step(1f);
        Assert.Equal(0, b.count);
    }

    [Fact]
    public void A_full_buffer_replaces_its_oldest_particle_and_a_disabled_one_takes_none()
    {
        var b = new ParticleBuffer();
        for (int i = 0; i < ParticleBuffer.Capacity; i++)
        {
            // Each particle stands still with its own number as x, and the short step after it
            // makes number 0 the oldest, so the replaced one can be told by its x.
            b.Emit(i, 0, 0, 0, 1f, 0.1f, Color.white);
            b.Step(0.001f);
        }
        Assert.True(b.Emit(-1, -1, 0, 0, 1f, 0.1f, Color.white));
        Assert.Equal(ParticleBuffer.Capacity, b.count);
        Assert.DoesNotContain(0f, b.x[..b.count]);
        Assert.Contains(-1f, b.x[..b.count]);

        // Emptied first, so the count of 0 below shows that the refused Emit added nothing.
        b.Clear();
        b.enabled = false;
        Assert.False(b.Emit(0, 0, 0, 0, 1f, 0.1f, Color.white));
        Assert.Equal(0, b.count);
    }
}
