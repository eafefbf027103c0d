/*
 * Checks that the scene's sprite index gives the same renderers as a plain walk over all objects,
 * in the same drawing order. World builds a grid of blocks with a few awkward objects; Apply makes
 * one kind of change per round, a frame or more runs, and each camera's result is compared with
 * FullScan. The last two tests watch cost instead: how many sprites a small view visits, and how
 * many renderers an undrawn index holds on to.
 */
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class VisibleSpriteTests
{
    /// <summary>
    /// Size is pixels over the last argument: 16 / 10 = 1.6 units, the grid's spacing.
    /// </summary>
    private static readonly Sprite Block = new("b", new Texture(16, 16), new RectInt(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 10);
    /// <summary>
    /// 16 / 0.2 = 80 units across, so it can be in view from far away from its position.
    /// </summary>
    private static readonly Sprite Wide = new("w", new Texture(16, 16), new RectInt(0, 0, 16, 16), new Vector2(0.5f, 0f), 0.2f);
    /// <summary>
    /// A pivot of 3 heights puts the picture wholly away from its object's position.
    /// </summary>
    private static readonly Sprite OffPivot = new("p", new Texture(16, 16), new RectInt(0, 0, 16, 16), new Vector2(0f, 3f), 10);

    /// <summary>What a host drew before the index: every renderer of the scene, tested and sorted live.</summary>
    private static List<SpriteRenderer> FullScan(Scene scene, (float, float, float, float) view, bool overUi)
    {
        var all = new List<SpriteRenderer>();
        foreach (var o in AllObjects(scene))
            foreach (var r in o.components.OfType<SpriteRenderer>())
            {
                if (!o.activeInHierarchy || !r.enabled || r.sprite == null || r.drawOverUi != overUi) continue;
                // Measured with the index's own functions, so a mismatch points to filing or
                // order, not to geometry.
                SpriteIndex.Measure(r, out float x, out float y, out float reach);
                if (SpriteIndex.InView(x, y, reach, view)) all.Add(r);
            }
        // Greater Z comes first, then lower sorting order; the id settles ties and makes the order
        // definite.
        return all.OrderByDescending(r => r.gameObject.position.Z).ThenBy(r => r.sortingOrder).ThenBy(r => r.gameObject.id).ToList();
    }

    private static IEnumerable<GameObject> AllObjects(Scene scene)
    {
        // Inactive objects are walked too; FullScan filters and sorts, so the order of the stack
        // does not matter.
        var stack = new Stack<GameObject>(scene.rootObjects);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            foreach (var c in o.children) stack.Push(c);
        }
    }

    private sealed class World
    {
        public readonly SceneFixture f = new();
        public readonly GameObject grid, mover, parent, child, body, wide, veil;
        public readonly List<GameObject> blocks = new();

        public World()
        {
            // 80 by 40 = 3,200 blocks with few depths and sorting orders, so ties are common.
            grid = new GameObject("grid");
            for (int y = -20; y < 20; y++)
                for (int x = -40; x < 40; x++)
                {
                    var b = new GameObject("b", grid) { localPosition = new Vector3(x * 1.6f, y * 1.6f, (x + y) % 3) };
                    b.AddComponent(new SpriteRenderer { sprite = Block, sortingOrder = (x * 7 + y) % 4 });
                    blocks.Add(b);
                }
            mover = Make("mover", new Vector3(0, 0, -1), Block);
            parent = new GameObject("parent") { localPosition = new Vector3(10, 5, 0) };
            child = Make("child", new Vector3(1, 1, -2), OffPivot, parent);
            body = Make("body", new Vector3(-5, 10, -1), Block);
            body.AddComponent(new Rigidbody());
            body.AddComponent(new BoxCollider());
            wide = Make("wide", new Vector3(0, -30, 20), Wide);
            veil = Make("veil", new Vector3(0, 0, 30), Block);
            // Scaled to 96 by 64 units, it covers many views while its position stays at the
            // origin.
            veil.localScale = new Vector3(60, 40, 1);
            var over = Make("over", new Vector3(2, 2, -5), Block);
            over.GetComponent<SpriteRenderer>()!.drawOverUi = true;
        }

        private static GameObject Make(string name, Vector3 at, Sprite s, GameObject? parent = null)
        {
            var o = new GameObject(name, parent) { localPosition = at };
            o.AddComponent(new SpriteRenderer { sprite = s });
            return o;
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "none", "move", "move parent", "reparent", "fall", "deactivate", "reactivate", "destroy", "disable", "new sprite", "flip", "scale", "depth",
        "grid off", "grid on", "clone",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_drawn_set_and_its_order_equal_a_full_scan(string change)
    {
        var w = new World();
        var cameras = new[] { (0f, 0f), (30f, 12f), (-64f, -32f), (200f, 0f), (3.3f, -7.9f), (10f, 5f), (0f, -8f) };
        var got = new List<SpriteRenderer>();
        for (int round = 0; round < 3; round++)
        {
            Apply(w, change, round);
            // A falling body leaves the top cameras' views: by the last round it is far below where it was first filed.
            w.f.Frames(change == "fall" ? 60 : 1);
            // The list got is reused throughout, so each collect must replace what the one before
            // left there.
            foreach (var (cx, cy) in cameras)
                foreach (var overUi in new[] { false, true })
                {
                    var view = (cx - 23f, cy - 13f, cx + 23f, cy + 13f);
                    w.f.scene.CollectVisibleSprites(view, overUi, got);
                    Assert.Equal(FullScan(w.f.scene, view, overUi), got);
                }
        }
        if (change == "fall") Assert.True(w.body.position.Y < -20, $"the body only fell to {w.body.position.Y}");
    }

    private static void Apply(World w, string change, int round)
    {
        // Picks positions 0, 397 and 794 in the three rounds; changes to earlier blocks stay in
        // force.
        var b = w.blocks[(round * 397) % w.blocks.Count];
        switch (change)
        {
            case "move": w.mover.localPosition = new Vector3(round * 21f, round * -9f, -1); break;
            case "move parent": w.parent.localPosition = new Vector3(-round * 30f, 12, 0); break;
            case "reparent": w.child.SetParent(round % 2 == 0 ? w.grid : w.parent); break;
            case "fall": break; // the body falls by itself between rounds
            case "deactivate": b.SetActive(false); break;
            // Round 1 switches blocks[5] off and round 2 back on, so a return is tested as well as
            // a removal.
            case "reactivate": b.SetActive(round % 2 == 1); w.blocks[5].SetActive(round % 2 == 0); break;
            // Taken off the list at once, so no later round picks a destroyed block.
            case "destroy": GameObject.Destroy(b); w.blocks.Remove(b); break;
            case "disable": b.GetComponent<SpriteRenderer>()!.enabled = round % 2 == 0; break;
            case "new sprite": w.mover.GetComponent<SpriteRenderer>()!.sprite = round % 2 == 0 ? OffPivot : Wide; break;
            case "flip": w.child.GetComponent<SpriteRenderer>()!.flipX = round % 2 == 0; break;
            // At x scale -3 the child's local (1, 1) lands at 10 - 3 = 7 across and 5 + 2 = 7 up.
            case "scale": w.parent.localScale = new Vector3(round % 2 == 0 ? -3 : 1, 2, 1); break;
            case "depth": b.localPosition = new Vector3(b.localPosition.X, b.localPosition.Y, -10 + round); break;
            case "grid off": w.grid.SetActive(round % 2 == 1); break;
            // Off and on within one frame: the blocks must come back neither missing nor twice.
            case "grid on": w.grid.SetActive(false); w.grid.SetActive(true); break;
            case "clone": GameObject.Instantiate(w.mover, new Vector3(round * 5f, 1, -3)); break;
        }
    }

    [Fact]
    public void A_view_visits_only_the_cells_near_it()
    {
        var w = new World();
        w.f.Frames(1);
        var got = new List<SpriteRenderer>();
        w.f.scene.CollectVisibleSprites((-5f, -5f, 5f, 5f), false, got);
        // Everything returned must have been visited; the upper limit is 3,200 / 4 = 800, where a
        // full scan would visit all.
        Assert.InRange(w.f.scene.spritesVisited, got.Count, w.blocks.Count / 4);
    }

    [Fact]
    public void A_scene_never_drawn_lets_go_of_the_renderers_it_removed()
    {
        // As a headless server: renderers come and go for ever and nothing collects what is visible.
        var index = new SpriteIndex();
        var kept = new List<SpriteRenderer>();
        for (int i = 0; i < 200_000; i++)
        {
            var r = new SpriteRenderer { sprite = Block };
            index.Add(r);
            if (i % 100 == 0) kept.Add(r);
            else index.Remove(r);
        }
        // Removed renderers may linger, but only up to a fixed number: at most 32,768 + 2,000
        // wait, not 200,000.
        Assert.InRange(index.waiting, kept.Count, 2 * 16 * 1024 + kept.Count);
        // Dropping the removed ones must leave the others still marked as dirty.
        Assert.All(kept, r => Assert.True(r.indexDirty));
    }
}
