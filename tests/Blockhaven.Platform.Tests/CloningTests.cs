/*
 * Pins down what cloning a GameObject copies and when the copy's lifecycle calls run. Templates
 * are built in the SceneFixture's setup callback and cloned afterwards by Instantiate. Holder
 * carries one field for each way a value may be copied, while Recorder components write Awake,
 * Start and Update into one shared Journal, so the exact order across objects can be compared.
 * Awake comes at activation or setup; Start and Update need a frame to run.
 */
using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class CloningTests
{
    /// <summary>
    /// Holds a plain number, an array, a reference into the cloned tree and a reference out of it;
    /// cloning must treat the last three differently.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public int count;
        public string[] words = Array.Empty<string>();
        public GameObject? ownChild;
        public GameObject? outside;
    }

    /// <summary>Writes its lifecycle calls into a shared log, with its own label.</summary>
    private sealed class Recorder : Behaviour
    {
        public Journal log = new();
        public string label = "";
        public int order;
        /// <summary>
        /// Read from a field so that a test can set it in the initializer; a lower number starts
        /// earlier.
        /// </summary>
        public override int startOrder => order;
        protected override void Awake() => log.Add(label + ".Awake");
        protected override void Start() => log.Add(label + ".Start");
        protected override void Update() => log.Add(label + ".Update");
    }

    /// <summary>A log shared by reference (a list field would be copied by cloning).</summary>
    private sealed class Journal : List<string>
    {
    }

    [Fact]
    public void A_clone_is_named_after_its_template_and_copies_its_children_in_order()
    {
        GameObject? template = null;
        var f = new SceneFixture(_ =>
        {
            template = new GameObject("crate");
            new GameObject("lid", template);
            new GameObject("body", template);
            // Placed under the lid, not the crate, so the copy has to go down more than one level.
            new GameObject("hinge", template.GetChild(0));
        });
        var copy = GameObject.Instantiate(template!, new Vector3(3, 4, 0));
        f.Frames(1);

        Assert.Equal("crate(Clone)", copy.name);
        Assert.Equal(new[] { "lid", "body" }, copy.children.Select(c => c.name));
        Assert.Equal("hinge", copy.GetChild(0).GetChild(0).name);
        Assert.NotSame(template!.GetChild(0), copy.GetChild(0));
        Assert.Equal(new Vector3(3, 4, 0), copy.position);
    }

    [Fact]
    public void Cloned_fields_copy_arrays_point_inner_references_at_the_copy_and_keep_outside_ones()
    {
        GameObject? template = null, outside = null;
        var f = new SceneFixture(_ =>
        {
            outside = new GameObject("sun");
            template = new GameObject("chest");
            var lid = new GameObject("lid", template);
            var h = template.AddComponent(new Holder { count = 7, words = new[] { "a", "b" } });
            h.ownChild = lid;
            h.outside = outside;
        });
        var copy = GameObject.Instantiate(template!, Vector3.Zero);
        var original = template!.GetComponent<Holder>()!;
        var cloned = copy.GetComponent<Holder>()!;

        Assert.NotSame(original, cloned);
        Assert.Equal(7, cloned.count);
        Assert.Equal(new[] { "a", "b" }, cloned.words);
        Assert.NotSame(original.words, cloned.words);
        // Writing to the copy's array and then reading the original proves that the two share no
        // storage.
        cloned.words[0] = "changed";
        Assert.Equal("a", original.words[0]);
        // The reference to the template's lid must have become one to the copy's own lid, while
        // the sun, which lies outside the tree, stays the same object. The template's own
        // reference must not have moved either.
        Assert.Same(copy.GetChild(0), cloned.ownChild);
        Assert.Same(outside, cloned.outside);
        Assert.Same(template.GetChild(0), original.ownChild);
        Assert.Same(copy, cloned.gameObject);
        f.Frames(1);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_clone_that_awakes_on_activation_and_starts_next_frame()
    {
        var log = new Journal();
        GameObject? template = null;
        var f = new SceneFixture(_ =>
        {
            template = new GameObject("enemy");
            template.AddComponent(new Recorder { log = log, label = "t" });
            // Switched off before the setup callback ends, and the empty log below shows that the
            // template's Awake has not run by then.
            template.SetActive(false);
        });
        f.Frames(2);
        Assert.Empty(log);

        var copy = GameObject.Instantiate(template!, Vector3.Zero);
        // Both recorders write to the same log, so the clone gets its own label; an entry
        // beginning with t would mean that the template had woken.
        copy.GetComponent<Recorder>()!.label = "c";
        f.Frames(2);
        Assert.False(copy.activeSelf);
        Assert.False(copy.activeInHierarchy);
        Assert.False(template!.activeInHierarchy);
        Assert.Empty(log);

        copy.SetActive(true);
        // No frame has run since SetActive, so Awake happens inside that call, while Start and
        // Update wait for the next frame.
        Assert.Equal(new[] { "c.Awake" }, log);
        f.Frames(1);
        Assert.Equal(new[] { "c.Awake", "c.Start", "c.Update" }, log);
        Assert.False(template.activeInHierarchy);
    }

    [Fact]
    public void Behaviours_starting_in_the_same_frame_start_by_start_order_before_any_update()
    {
        var log = new Journal();
        var f = new SceneFixture(_ =>
        {
            new GameObject("player").AddComponent(new Recorder { log = log, label = "player" });
            new GameObject("controller").AddComponent(new Recorder { log = log, label = "controller", order = -100 });
        });
        Assert.Equal(new[] { "player.Awake", "controller.Awake" }, log);
        f.Frames(1);
        // Start order -100 puts the controller's Start before the player's, which has 0. It
        // changes neither Awake nor Update, which both follow the order of creation here, and both
        // Starts come before the first Update.
        Assert.Equal(new[] { "player.Awake", "controller.Awake", "controller.Start", "player.Start", "player.Update", "controller.Update" }, log);
    }

    [Fact]
    public void A_clone_made_during_an_update_starts_in_the_next_frame()
    {
        var log = new Journal();
        GameObject? template = null;
        var f = new SceneFixture(_ =>
        {
            template = new GameObject("spark");
            template.AddComponent(new Recorder { log = log, label = "s" });
            template.SetActive(false);
        });
        var spawner = new GameObject("spawner").AddComponent(new Spawner());
        spawner.template = template;
        f.Frames(1);
        // The clone is made and switched on in the middle of this frame's updates: it wakes at
        // once, but must not be started or updated until the following frame.
        Assert.Equal(new[] { "s.Awake" }, log);
        f.Frames(1);
        Assert.Equal(new[] { "s.Awake", "s.Start", "s.Update" }, log);
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? template;
        private bool _done;

        protected override void Update()
        {
            // Spawns once. Without the flag the second frame would make another clone and add a
            // second s.Awake to the log the test compares.
            if (_done || template == null) return;
            _done = true;
            GameObject.Instantiate(template, Vector3.Zero).SetActive(true);
        }
    }
}
