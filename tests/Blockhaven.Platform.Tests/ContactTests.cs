/*
 * Checks what bodies and blocks are told when they touch, and where bodies come to rest.
 * SlidingSensor and Landing build the two common scenes, a trigger crossing a block and a solid
 * body falling on one, and attach a ContactLog whose entries read as kind, colon, other object's
 * name. The tests then run physics steps and compare the log, usually in full, so an extra or
 * missing event fails too. StaticFaceTests covers sideways hits at many places in the world, and
 * BodySetupTests the order in which components are added.
 */
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class ContactTests
{
    /// <summary>A trigger body sliding right at 5 units/s with no gravity, and a block in its way.</summary>
    private static (SceneFixture f, GameObject sensor, GameObject block, ContactLog log) SlidingSensor()
    {
        GameObject? sensor = null, block = null;
        var f = new SceneFixture(_ =>
        {
            block = SceneFixture.Block(0, 0);
            // The sensor's right edge starts at -2.75 and the block's left edge is at -0.8, so at
            // 0.1 units a step they meet after about 20 steps. In 120 steps the sensor travels 12
            // units, well past the block.
            sensor = SceneFixture.Body(-3, 0, 0.5f, 0.5f, trigger: true, gravityScale: 0, name: "sensor");
        });
        var log = sensor!.AddComponent(new ContactLog());
        sensor.GetComponent<Rigidbody>()!.velocity = new Vector2(5, 0);
        return (f, sensor, block!, log);
    }

    [Fact]
    public void A_trigger_body_crossing_a_block_gets_enter_then_a_stay_every_step_then_exit()
    {
        var (f, _, _, log) = SlidingSensor();
        var perStep = new List<List<string>>();
        for (int i = 0; i < 120; i++)
        {
            // Remembering the log's length before the step lets the events be split up by the step
            // that raised them.
            int before = log.events.Count;
            f.Steps(1);
            perStep.Add(log.events.Skip(before).ToList());
        }

        int enter = perStep.FindIndex(s => s.Contains("TriggerEnter:block"));
        int exit = perStep.FindIndex(s => s.Contains("TriggerExit:block"));
        // FindIndex gives -1 for an event that never came, and the first condition rejects that as
        // well as an overlap on the very first step.
        Assert.True(enter > 0 && exit > enter + 10, $"enter at {enter}, exit at {exit}");
        Assert.Equal(new[] { "TriggerEnter:block" }, perStep[enter]);
        // Exact lists are compared, so the enter and exit steps must carry no stay of their own,
        // and the steps between must carry one stay and nothing else.
        for (int i = enter + 1; i < exit; i++) Assert.Equal(new[] { "TriggerStay:block" }, perStep[i]);
        Assert.Equal(new[] { "TriggerExit:block" }, perStep[exit]);
        Assert.Equal(3, log.events.Distinct().Count());
        Assert.All(perStep.Skip(exit + 1), s => Assert.Empty(s));
        // 0.5 wide at 5 units/s over a 1.6 block: about (1.6 + 0.5) / 0.1 = 21 steps of overlap
        Assert.InRange(exit - enter, 19, 23);
    }

    [Fact]
    public void The_block_side_of_a_trigger_contact_hears_about_it_too()
    {
        var (f, _, block, _) = SlidingSensor();
        var blockLog = block.AddComponent(new ContactLog());
        f.Steps(120);
        Assert.Equal("TriggerEnter:sensor", blockLog.events[0]);
        // The last entry being the exit shows that no stay reaches the block after the sensor has
        // left.
        Assert.Equal("TriggerExit:sensor", blockLog.events[^1]);
        Assert.Single(blockLog.Of("TriggerEnter"));
    }

    /// <summary>
    /// The block's top is at 0.8. The tests expect the resting body's centre between 1.3 and 1.33,
    /// which is that top plus half a body height of 0.5, with 0.03 to spare.
    /// </summary>
    private static (SceneFixture f, GameObject body, GameObject block, ContactLog log) Landing()
    {
        GameObject? body = null, block = null;
        var f = new SceneFixture(_ =>
        {
            block = SceneFixture.Block(0, 0, 4, 1.6f);
            body = SceneFixture.Body(0, 3, name: "body");
        });
        var log = body!.AddComponent(new ContactLog());
        return (f, body, block!, log);
    }

    [Fact]
    public void A_body_landing_on_a_block_gets_one_collision_enter_and_keeps_resting()
    {
        var (f, body, _, log) = Landing();
        f.Steps(300);
        // After 300 steps the log still has a single entry: lying on the block adds nothing, and
        // the body does not bounce off and land again.
        Assert.Equal(new[] { "CollisionEnter:block" }, log.events);
        Assert.InRange(body.position.Y, 1.3f, 1.33f);
    }

    [Theory]
    [InlineData("collider off")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_resting_body_gets_collision_exit_when_its_block_goes(string how)
    {
        var (f, body, block, log) = Landing();
        f.Steps(100); // long enough for the body to fall asleep
        Assert.Equal(new[] { "CollisionEnter:block" }, log.events);
        switch (how)
        {
            case "collider off": block.GetComponent<BoxCollider>()!.enabled = false; break;
            case "deactivate": block.SetActive(false); break;
            case "destroy": GameObject.Destroy(block); break;
        }
        // A destroyed object stays until the end of its frame, so the check allows a few steps
        // rather than expecting the exit at once.
        f.Steps(3);
        Assert.Equal(new[] { "CollisionEnter:block", "CollisionExit:block" }, log.events);
        f.Steps(30);
        // A height below 0 lies inside the space the block filled, so the body can get there only
        // if nothing holds it up.
        Assert.True(body.position.Y < 0, "the body falls once its support is gone");
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_in_one_frame_ends_touching()
    {
        var (f, _, block, log) = Landing();
        f.Steps(100);
        var c = block.GetComponent<BoxCollider>()!;
        // Both changes are made before the next step, yet they must not cancel out: the old
        // contact ends and a new one begins, so the log gains an exit and a second enter.
        c.enabled = false;
        c.enabled = true;
        f.Steps(5);
        Assert.Equal(new[] { "CollisionEnter:block", "CollisionExit:block", "CollisionEnter:block" }, log.events);
    }

    [Fact]
    public void Switching_a_block_to_a_trigger_under_a_resting_body_turns_the_contact_into_a_trigger_contact()
    {
        var (f, body, block, log) = Landing();
        f.Steps(100);
        block.GetComponent<BoxCollider>()!.isTrigger = true;
        f.Steps(60);
        Assert.True(body.position.Y < -1, "the body falls through a trigger");
        // Stays are filtered out because their number depends on how long the fall takes. What
        // matters is the order: the solid contact ends before the trigger contact starts.
        Assert.Equal(new[] { "CollisionEnter:block", "CollisionExit:block", "TriggerEnter:block" }, log.events.Where(e => !e.StartsWith("TriggerStay", StringComparison.Ordinal)).Take(3));
        Assert.Equal("TriggerExit:block", log.events[^1]);
        Assert.Single(log.Of("TriggerExit"));
        Assert.Single(log.Of("CollisionExit"));
    }

    [Fact]
    public void Switching_a_trigger_block_to_solid_stops_a_falling_body()
    {
        GameObject? body = null, block = null;
        var f = new SceneFixture(_ =>
        {
            block = SceneFixture.Block(0, 0, 4, 1.6f);
            block.GetComponent<BoxCollider>()!.isTrigger = true;
            body = SceneFixture.Body(0, 6, name: "body");
        });
        // Turned solid after setup but before the steps below, while the body is still high above
        // the block; it must then land at the usual resting height.
        block!.GetComponent<BoxCollider>()!.isTrigger = false;
        f.Steps(200);
        Assert.InRange(body!.position.Y, 1.3f, 1.33f);
    }

    [Theory]
    [InlineData("destroy other")]
    [InlineData("other collider off")]
    [InlineData("own collider off")]
    [InlineData("deactivate other")]
    [InlineData("deactivate self")]
    public void Contact_handlers_may_change_the_world(string what)
    {
        var (f, body, block, log) = Landing();
        log.onEvent = (kind, other) =>
        {
            // The change is made on entering only. The handler also hears the exit that the change
            // may cause, and must not act a second time.
            if (kind != "CollisionEnter") return;
            switch (what)
            {
                case "destroy other": GameObject.Destroy(other.gameObject); break;
                case "other collider off": other.enabled = false; break;
                case "own collider off": body.GetComponent<BoxCollider>()!.enabled = false; break;
                case "deactivate other": other.gameObject.SetActive(false); break;
                case "deactivate self": body.SetActive(false); break;
            }
        };
        f.Steps(120);
        Assert.Equal("CollisionEnter:block", log.events[0]);
        // Changing the world from inside the handler must not make the same contact enter again.
        Assert.Single(log.Of("CollisionEnter"));
        // A body that switched itself off no longer moves, so it cannot fall; in the other cases
        // it loses its support, or its own collider, and drops.
        if (what != "deactivate self") Assert.True(body.position.Y < 0);
        _ = block;
    }
}

public class StaticFaceTests
{
    // A tall block (a door is two cells high) met by a shorter body moving sideways, wherever the block stands: the
    // body stops at the face it meets and hears the collision. The places far from the origin are where the
    // contact once searched from the wrong face and pushed the body out through the far side.
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(4.8f, 2.4f, 1)]
    [InlineData(4.8f, 2.4f, -1)]
    [InlineData(-40f, 12.8f, 1)]
    [InlineData(-40f, 12.8f, -1)]
    [InlineData(60.8f, -30.4f, -1)]
    [InlineData(120f, 81.6f, 1)]
    public void A_body_walking_into_a_tall_block_stops_at_its_near_face(float x, float y, int side)
    {
        var f = new SceneFixture();
        var block = SceneFixture.Block(x, y, 1.6f, 3.2f);
        const float halfWidth = 0.45f;
        // Side is the direction of travel: with 1 the body starts 3 units to the left and moves
        // right, with -1 the reverse.
        var body = SceneFixture.Body(x - side * 3, y, halfWidth * 2, 3.1f, gravityScale: 0);
        var log = body.AddComponent(new ContactLog());
        var rb = body.GetComponent<Rigidbody>()!;
        // The body's centre when its front touches the block: half the block's width plus half its
        // own, 1.25 in all, before the block's centre. For x = 4.8 that is 3.55 going right and
        // 6.05 going left.
        float face = x - side * (0.8f + halfWidth);
        float furthest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            // Set anew before each step, since the hit takes the speed away. At 0.17 units a step
            // the face is reached after about ten steps, and the rest of the run keeps pushing
            // against it.
            rb.velocity = new Vector2(side * 8.5f, 0);
            f.Steps(1);
            // Multiplying by side makes further along the path larger in both directions. Taking
            // the maximum over the run also catches a body that passed the face and was pushed
            // back.
            furthest = MathF.Max(furthest, side * body.position.X);
        }
        Assert.InRange(furthest, side * face - 0.1f, side * face + 0.05f);
        // Single returns the lone element, so this checks both that there was one hit and what it
        // was with.
        Assert.Equal("CollisionEnter:block", Assert.Single(log.Of("CollisionEnter")));
        _ = block;
    }
}

public class BodySetupTests
{
    [Fact]
    public void A_collider_added_before_its_rigidbody_on_a_live_object_moves_with_the_body()
    {
        var f = new SceneFixture();
        SceneFixture.Block(0, 0, 4, 1.6f);
        var o = new GameObject("body") { localPosition = new Vector3(0, 3, 0) };
        // The collider joins a live object that has no body yet, so adding the Rigidbody
        // afterwards must take the collider over.
        o.AddComponent(new BoxCollider());
        o.AddComponent(new Rigidbody());
        f.Steps(150);
        Assert.InRange(o.position.Y, 1.3f, 1.33f);
        // Nothing may answer at the starting point, or a collider was left behind there; the next
        // check finds it where the body now rests.
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(0, 3)));
        Assert.Same(o, Physics2D.OverlapPoint(new Vector2(0, o.position.Y))!.gameObject);
    }
}
