using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

/// <summary>A world of blocks removed whole and another built in its place, as a load does.</summary>
public class WorldReplacementTests
{
    private static GameObject Block(GameObject world, float x, float y, float w, string name)
    {
        var o = new GameObject(name, world) { localPosition = new Vector3(x, y, 0) };
        o.AddComponent(new BoxCollider { size = new Vector2(w, 1.6f) });
        return o;
    }

    [Fact]
    public void A_replaced_world_ends_its_contacts_once_leaves_the_queries_and_the_new_one_is_solid_where_it_stands()
    {
        GameObject? world = null, body = null, ledge = null;
        var f = new SceneFixture(_ =>
        {
            world = new GameObject("world");
            for (int i = -20; i <= 20; i++) Block(world, i * 1.6f, 0, 1.6f, "old");
            // Not part of the world, in the same chunk as some of it: it stays.
            ledge = SceneFixture.Block(3.2f, 6.4f, name: "ledge");
            body = SceneFixture.Body(0, 3, name: "body");
        });
        var log = body!.AddComponent(new ContactLog());
        var physics = f.scene.physics;
        f.Steps(90);
        int touched = log.Of("CollisionEnter").Count();
        Assert.True(touched > 0 && log.Of("CollisionExit").Count() == 0, string.Join(", ", log.events));
        int before = physics.staticColliderCount;

        world!.DestroyChildrenNow();
        Assert.Equal(before - 41, physics.staticColliderCount);
        for (int i = -20; i <= 20; i++) Assert.Null(physics.OverlapPoint(new Vector2(i * 1.6f, 0)));
        Assert.Equal("ledge", physics.OverlapPoint(new Vector2(3.2f, 6.4f))?.gameObject.name);

        // The new world: boxes of two widths, a row lower, many of them taking the old world's boxes.
        for (int i = -20; i <= 20; i++) Block(world, i * 1.6f, -3.2f, i % 3 == 0 ? 0.5f : 1.6f, i % 3 == 0 ? "post" : "new");
        for (int i = -20; i <= 20; i++)
        {
            var at = new Vector2(i * 1.6f, -3.2f);
            Assert.Equal(i % 3 == 0 ? "post" : "new", physics.OverlapPoint(at)?.gameObject.name);
            if (i % 3 == 0) Assert.Null(physics.OverlapPoint(at + new Vector2(0.4f, 0)));
        }

        f.Steps(1);
        Assert.Equal(touched, log.Of("CollisionExit").Count());
        f.Steps(120);
        // Fallen one row and standing on the new ground: half its height above the top of a block.
        Assert.InRange(body.position.Y, -3.2f + 0.8f + 0.5f - 0.05f, -3.2f + 0.8f + 0.5f + 0.05f);
        Assert.Contains(log.events, e => e is "CollisionEnter:new" or "CollisionEnter:post");
        Assert.Equal(touched, log.Of("CollisionExit").Count());
    }
}
