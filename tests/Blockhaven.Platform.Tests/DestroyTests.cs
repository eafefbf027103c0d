/*
 * Checks when a destroyed object really goes. Destroy only marks the object: through the rest of
 * the frame it is alive and found by tag and by physics queries, and at the frame's end it leaves
 * them all. Destroyer asks those questions right after its own call and LateProbe later in the
 * same frame, while the tests look again after the frame. Others cover delays, which count game
 * time, and the removal of children.
 */
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class DestroyTests
{
    /// <summary>Destroys its target in its Update and records what the world still answers in the same frame.</summary>
    private sealed class Destroyer : Behaviour
    {
        public GameObject? target;
        public bool foundByTag, foundByPoint, aliveAfterCall;

        protected override void Update()
        {
            if (target == null) return;
            GameObject.Destroy(target);
            aliveAfterCall = GameObject.IsAlive(target);
            foundByTag = GameObject.FindWithTag("crate") == target;
            foundByPoint = Physics2D.OverlapPointAll(new Vector2(5, 0)).Any(c => c.gameObject == target);
            // Cleared so that a later frame does not destroy again and overwrite the recorded
            // answers.
            target = null;
        }
    }

    private sealed class LateProbe : Behaviour
    {
        public GameObject? watched;
        public bool seenInLateUpdate;
        /// <summary>
        /// Written anew in each LateUpdate, so the test has to read it right after the frame it is
        /// about.
        /// </summary>
        protected override void LateUpdate() => seenInLateUpdate = watched != null && GameObject.FindWithTag("crate") == watched;
    }

    [Fact]
    public void An_object_destroyed_during_a_frame_answers_queries_in_that_frame_and_is_gone_after_it()
    {
        GameObject? crate = null;
        Destroyer? destroyer = null;
        LateProbe? probe = null;
        var f = new SceneFixture(_ =>
        {
            crate = SceneFixture.Block(5, 0, name: "crate");
            crate.tag = "crate";
            destroyer = new GameObject("destroyer").AddComponent(new Destroyer());
            probe = new GameObject("probe").AddComponent(new LateProbe());
        });
        probe!.watched = crate;
        // With no target set, Update returns early; this frame shows that the flag is still false
        // before the real run.
        f.Frames(1);
        Assert.False(destroyer!.foundByTag, "the destroyer ran before it was told its target");

        destroyer.target = crate;
        f.Frames(1);
        Assert.True(destroyer.aliveAfterCall);
        Assert.True(destroyer.foundByTag);
        Assert.True(destroyer.foundByPoint);
        Assert.True(probe.seenInLateUpdate);

        Assert.False(GameObject.IsAlive(crate));
        Assert.Null(GameObject.FindWithTag("crate"));
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(5, 0)));
        Assert.DoesNotContain(crate, f.scene.rootObjects);
    }

    [Fact]
    public void A_delayed_destroy_waits_for_that_much_game_time()
    {
        GameObject? crate = null;
        var f = new SceneFixture(_ => crate = new GameObject("crate"));
        GameObject.Destroy(crate, 1.5f);
        // Frames of 0.125 s add up without rounding error, so the twelfth lands on exactly 1.5 s.
        // The object must go when the delay is reached, not a frame later.
        f.Frames(11, 0.125f); // 1.375 s
        Assert.True(GameObject.IsAlive(crate));
        f.Frames(1, 0.125f); // 1.5 s
        Assert.False(GameObject.IsAlive(crate));
    }

    [Fact]
    public void A_delayed_destroy_does_not_happen_while_time_stands_still()
    {
        GameObject? crate = null;
        var f = new SceneFixture(_ => crate = new GameObject("crate"));
        GameObject.Destroy(crate, 1.5f);
        f.Frames(4, 0.125f);
        GameTime.timeScale = 0;
        // The first 4 frames use 0.5 s of the delay and these 100 add nothing at time scale 0.
        // Once the scale is 1 again, 8 frames supply the missing second.
        f.Frames(100, 0.125f);
        Assert.True(GameObject.IsAlive(crate));
        GameTime.timeScale = 1;
        f.Frames(8, 0.125f);
        Assert.False(GameObject.IsAlive(crate));
    }

    [Fact]
    public void Destroying_a_parent_removes_its_children_and_calls_their_on_destroy()
    {
        var log = new List<string>();
        GameObject? root = null;
        var f = new SceneFixture(_ =>
        {
            root = new GameObject("root");
            new GameObject("a", root).AddComponent(new DestroyLog { log = log });
            new GameObject("b", root).AddComponent(new DestroyLog { log = log });
        });
        GameObject.Destroy(root);
        Assert.Empty(log);
        f.Frames(1);
        // The children are told in the reverse of the order they were made, and only once the
        // frame has run, as the empty log before it shows.
        Assert.Equal(new[] { "b", "a" }, log);
        Assert.Null(GameObject.Find("a"));
    }

    private sealed class DestroyLog : Behaviour
    {
        public List<string> log = new();
        protected override void OnDestroy() => log.Add(name);
    }
}
