/*
 * Checks that a pool of removed clones can hand one back in place of a new clone. The pool is
 * filled by DestroyChildrenNow, which removes the world's children and keeps those that may be
 * used again, and emptied by Instantiate when it is given the pool and a template. One test spoils
 * a clone, sends it through the pool and compares it by reflection with a clone made without the
 * pool. The other settles which objects the pool takes in.
 */
using System.Numerics;
using System.Reflection;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class ClonePoolTests
{
    private sealed class Marker : Behaviour { }

    /// <summary>
    /// The template is inactive, so its clones come out inactive too and the tests switch them on
    /// themselves. Its tag, kind, scale, colour and friction differ from the values the first test
    /// writes later, so a value left over from play shows up in the comparison.
    /// </summary>
    private static GameObject Template(string name, bool withCode = false)
    {
        var t = new GameObject(name) { tag = "block", kind = 4 };
        t.SetActive(false);
        t.localScale = new Vector3(1, 2, 1);
        t.AddComponent(new SpriteRenderer { color = new Color(0.5f, 0.5f, 0.5f, 1), sortingOrder = 3 });
        t.AddComponent(new BoxCollider { size = new Vector2(1.6f, 1.6f), offset = new Vector2(0, 0.2f), friction = 0.7f, bottomCornerCut = 0.05f });
        if (withCode) t.AddComponent(new Marker());
        return t;
    }

    [Fact]
    public void A_taken_object_has_every_field_of_a_new_clone_and_leaves_the_world_as_a_removal_does()
    {
        GameObject? template = null, world = null;
        var f = new SceneFixture(_ =>
        {
            template = Template("stone");
            world = new GameObject("world");
        });
        var old = GameObject.Instantiate(template!, new Vector3(1.6f, 0, 0), world);
        old.SetActive(true);
        f.Frames(2);
        // Play leaves its marks on a block.
        old.name = "renamed";
        old.tag = "other";
        old.kind = 9;
        old.localScale = new Vector3(-1, 1, 1);
        old.GetComponent<SpriteRenderer>()!.color = Color.white;
        old.GetComponent<SpriteRenderer>()!.flipX = true;
        old.GetComponent<BoxCollider>()!.isTrigger = true;
        old.GetComponent<BoxCollider>()!.friction = 0.1f;
        // Counted while the old block is still live. If this is n, removal must leave n - 1, and
        // switching on both later clones must give n + 1, two blocks where there was one.
        int staticBefore = f.scene.physics.staticColliderCount;

        var pool = new ClonePool();
        world!.DestroyChildrenNow(pool);
        Assert.Equal(1, pool.count);
        Assert.False(GameObject.IsAlive(old));
        Assert.Equal(staticBefore - 1, f.scene.physics.staticColliderCount);
        // The old block was retagged above, so the lookup must have dropped it under its new tag,
        // not the template's.
        Assert.Null(GameObject.FindWithTag("other"));

        var reused = GameObject.Instantiate(template!, new Vector3(3.2f, 1.6f, 0), world, pool);
        // The yardstick: same template, position and parent as the taken object, but no pool, so
        // any field that differs was not reset.
        var fresh = GameObject.Instantiate(template!, new Vector3(3.2f, 1.6f, 0), world);
        Assert.Same(old, reused);
        Assert.Equal(0, pool.count);
        SameFields(fresh, reused, typeof(GameObject));
        for (int i = 0; i < fresh.components.Count; i++)
            SameFields(fresh.components[i], reused.components[i], fresh.components[i].GetType());
        Assert.Equal(new[] { reused, fresh }, world.children);

        reused.SetActive(true);
        fresh.SetActive(true);
        f.Frames(1);
        Assert.Equal(staticBefore + 1, f.scene.physics.staticColliderCount);
        Assert.True(reused.GetComponent<BoxCollider>()!.isLive);
    }

    [Fact]
    public void Objects_with_game_code_or_children_or_a_removal_to_come_are_removed_not_kept()
    {
        GameObject? plain = null, coded = null, parented = null, world = null;
        var f = new SceneFixture(_ =>
        {
            plain = Template("stone");
            coded = Template("door", withCode: true);
            parented = Template("piston");
            new GameObject("head", parented);
            world = new GameObject("world");
        });
        var kept = GameObject.Instantiate(plain!, Vector3.Zero, world);
        var later = GameObject.Instantiate(plain!, Vector3.One, world);
        // Five seconds is far longer than the one frame run below, so the object is still in the
        // world, with its removal pending, when the children are destroyed.
        GameObject.Destroy(later, 5);
        var code = GameObject.Instantiate(coded!, Vector3.Zero, world);
        var kids = GameObject.Instantiate(parented!, Vector3.Zero, world);
        f.Frames(1);

        var pool = new ClonePool();
        world!.DestroyChildrenNow(pool);
        Assert.Equal(1, pool.count);
        Assert.All(new[] { later, code, kids }, o => Assert.True(o.destroyed));
        // Asking for the coded template first also shows that it does not use up the plain object:
        // the next line still gets that one back.
        Assert.NotSame(code, GameObject.Instantiate(coded!, Vector3.Zero, world, pool));
        Assert.Same(kept, GameObject.Instantiate(plain!, Vector3.Zero, world, pool));
    }

    // Every instance field down the class chain, but the object's own number and its owner.
    private static void SameFields(object expected, object actual, Type type)
    {
        // Reflection does not return a base class's private fields from a derived type, so the
        // loop climbs the chain and reads the fields each class declares itself.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // These are matched by name as text. After a rename the field is no longer
                // skipped, and the comparison fails on a difference that is expected.
                if (field.Name is "<id>k__BackingField" or "<gameObject>k__BackingField" or "colliderId" or "_siblingIndex" or "tagSlot") continue;
                object? e = field.GetValue(expected), a = field.GetValue(actual);
                // Two objects own different component instances, so here the types must match in
                // order; the first test compares the components' own fields pair by pair.
                if (e is Component[] ec && a is Component[] ac)
                {
                    Assert.Equal(ec.Select(c => c.GetType()), ac.Select(c => c.GetType()));
                    continue;
                }
                Assert.True(Equals(e, a), $"{t.Name}.{field.Name}: a new clone has {e}, the taken one {a}");
            }
    }
}
