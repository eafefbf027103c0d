/*
 * Checks how forces turn into velocity. A plain force is held until the next physics step, acts
 * for that one step and is then dropped, whereas an impulse changes the velocity during the call.
 * FloatingBody supplies a body without gravity, so what the tests read comes from their own force.
 */
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class ForceTests
{
    private static (SceneFixture f, Rigidbody rb) FloatingBody(float mass)
    {
        GameObject? o = null;
        var f = new SceneFixture(_ => o = SceneFixture.Body(0, 0, gravityScale: 0));
        var rb = o!.GetComponent<Rigidbody>()!;
        rb.mass = mass;
        return (f, rb);
    }

    [Theory]
    [InlineData(10f, 0f, 1f)]
    [InlineData(0f, 30f, 2f)]
    [InlineData(-5f, 5f, 0.5f)]
    public void A_force_acts_for_exactly_one_physics_step(float fx, float fy, float mass)
    {
        var (f, rb) = FloatingBody(mass);
        f.Steps(2);
        rb.AddForce(new Vector2(fx, fy));
        f.Steps(1);
        // Force over mass times the step: 10 on mass 1 for 0.02 s gives 0.2, and 30 on mass 2
        // gives 0.3.
        var expected = new Vector2(fx, fy) / mass * GameTime.fixedDeltaTime;
        Assert.Equal(expected.X, rb.velocity.X, 4);
        Assert.Equal(expected.Y, rb.velocity.Y, 4);
        f.Steps(5);
        Assert.Equal(expected.X, rb.velocity.X, 4);
        Assert.Equal(expected.Y, rb.velocity.Y, 4);
    }

    [Fact]
    public void A_force_added_in_a_frame_without_a_step_acts_in_the_next_step_only()
    {
        var (f, rb) = FloatingBody(1);
        rb.AddForce(new Vector2(50, 0));
        // Half a step's time, so the force has to wait. The second frame completes one step, and
        // 50 x 0.02 gives 1.
        f.Frames(1, 0.01f); // no step yet
        Assert.Equal(0, rb.velocity.X);
        f.Frames(1, 0.01f); // one step
        Assert.Equal(1f, rb.velocity.X, 4);
        f.Steps(3);
        Assert.Equal(1f, rb.velocity.X, 4);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once()
    {
        var (f, rb) = FloatingBody(2);
        rb.AddForce(new Vector2(4, 0), ForceMode.Impulse);
        // Read before any step has run: 4 / 2 = 2, with no step length in it.
        Assert.Equal(2f, rb.velocity.X, 4);
        f.Steps(3);
        Assert.Equal(2f, rb.velocity.X, 4);
    }

    [Fact]
    public void A_force_given_to_an_inactive_body_acts_once_when_it_becomes_active()
    {
        var (f, rb) = FloatingBody(1);
        rb.gameObject.SetActive(false);
        rb.AddForce(new Vector2(0, 25));
        f.Steps(2);
        rb.gameObject.SetActive(true);
        f.Steps(3);
        // 25 x 0.02 = 0.5. The two steps while inactive must not use the force up, and the three
        // afterwards must apply it once, not reach 1.5.
        Assert.Equal(0.5f, rb.velocity.Y, 4);
    }
}
