using Blockhaven.Platform.Physics;
using CsCheck;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Blockhaven.Platform.Tests;

/// <summary>
/// The grid against a plain list of boxes: whatever is added, moved and removed, a query finds each overlapping
/// proxy exactly once, and the pairs a step is given are the ones the moving proxies' boxes overlap.
/// </summary>
public class GridBroadPhaseTests
{
    // x, y, width, height: small blocks, a body as tall as the player, and the odd box wider than the grid keeps.
    private static readonly Gen<(float x, float y, float w, float h)> BoxGen = Gen.Select(
        Gen.Float[-40, 40], Gen.Float[-40, 40],
        Gen.OneOf(Gen.Float[0.01f, 3.3f], Gen.Const(1.6f), Gen.Float[30f, 1200f]), Gen.Float[0.01f, 4f]);

    // 0: add, 1: move a proxy, 2: remove one, 3: query a box, 4: remove most of them at once, 5: a proxy's body moves.
    private static readonly Gen<(int op, int pick, (float x, float y, float w, float h) box)[]> OpsGen =
        Gen.Select(Gen.Frequency((8, Gen.Int[0, 3]), (1, Gen.Int[4, 5])), Gen.Int[0, 1000], BoxGen).Array[1, 80];

    private static AABB Box((float x, float y, float w, float h) b) => new(new AVector2(b.x, b.y), new AVector2(b.x + b.w, b.y + b.h));

    [Fact]
    public void Queries_find_each_overlapping_proxy_once()
    {
        OpsGen.Sample(ops =>
        {
            var grid = new GridBroadPhase();
            var live = new List<int>();
            var moving = new HashSet<int>();
            foreach (var (op, pick, b) in ops)
            {
                var box = Box(b);
                switch (op)
                {
                    case 0:
                        live.Add(grid.AddProxy(ref box));
                        break;
                    case 1 when live.Count > 0:
                        grid.MoveProxy(live[pick % live.Count], ref box, new AVector2(b.w - 2, b.h - 2));
                        break;
                    case 2 when live.Count > 0:
                        grid.RemoveProxy(live[pick % live.Count]);
                        moving.Remove(live[pick % live.Count]);
                        live.RemoveAt(pick % live.Count);
                        break;
                    case 5 when live.Count > 0:
                        // A proxy of no static body is a moving one.
                        var proxy = new FixtureProxy { ProxyId = live[pick % live.Count] };
                        grid.SetProxy(proxy.ProxyId, ref proxy);
                        moving.Add(proxy.ProxyId);
                        break;
                    case 4:
                        // The lists are made again at the end, or by whatever is asked next.
                        grid.BeginBulkRemoval();
                        for (int i = live.Count - 1; i >= 0; i -= 1 + pick % 2)
                        {
                            grid.RemoveProxy(live[i]);
                            moving.Remove(live[i]);
                            live.RemoveAt(i);
                        }
                        if (pick % 3 == 0) grid.EndBulkRemoval();
                        break;
                    default:
                        var found = new List<int>();
                        grid.Query(id => { found.Add(id); return true; }, ref box);
                        var expected = live.Where(id => { grid.GetFatAABB(id, out var fat); return AABB.TestOverlap(ref fat, ref box); });
                        Assert.Equal(expected.Order(), found.Order());
                        break;
                }
            }
            Assert.Equal(live.Count, grid.ProxyCount);
            Assert.Equal(moving.Count, grid.movingCount);
            // Every moving proxy is looked for again after a static one joins: the pairs a step is given come out once each.
            var pairs = new List<(int, int)>();
            grid.UpdatePairs((a, b) => pairs.Add((a, b)));
            Assert.Equal(pairs.Distinct().Count(), pairs.Count);
        });
    }

    [Fact]
    public void A_query_wider_than_the_world_and_one_far_out_find_what_they_cover()
    {
        var grid = new GridBroadPhase();
        var ids = new List<int>();
        for (int i = 0; i < 50; i++)
        {
            var box = new AABB(new AVector2(i * 1.6f, 0), new AVector2(i * 1.6f + 1.6f, 1.6f));
            ids.Add(grid.AddProxy(ref box));
        }
        var far = new AABB(new AVector2(3e9f, -3e9f), new AVector2(3e9f + 1, -3e9f + 1));
        int farId = grid.AddProxy(ref far);
        var all = new AABB(new AVector2(-1e4f, -1e4f), new AVector2(1e4f, 1e4f));
        var found = new List<int>();
        grid.Query(id => { found.Add(id); return true; }, ref all);
        Assert.Equal(ids, found.Order());
        found.Clear();
        grid.Query(id => { found.Add(id); return true; }, ref far);
        Assert.Equal([farId], found);
    }

    /// <summary>A static proxy is looked for from the moving side: its step's pairs are the same as if it had moved.</summary>
    [Fact]
    public void Pairs_of_new_blocks_are_found_from_the_moving_body_once_each()
    {
        var world = new World(new GridBroadPhase()) { Gravity = new AVector2(0, 0) };
        var chunk = world.CreateBody(new AVector2(0, 0), 0, BodyType.Static);
        var mover = world.CreateBody(new AVector2(0, 1.2f), 0, BodyType.Dynamic);
        mover.CreateRectangle(2f, 1.6f, 1, AVector2.Zero);
        world.Step(1 / 60f);
        for (int i = -3; i <= 3; i++) chunk.CreateRectangle(1.6f, 1.6f, 0, new AVector2(i * 1.6f, 0));
        var phase = (GridBroadPhase)world.ContactManager.BroadPhase;
        var pairs = new List<(int, int)>();
        phase.UpdatePairs((a, b) => pairs.Add((a, b)));
        // The body's box (0.1 fattened) reaches the middle block and its two neighbours, not the rest.
        Assert.Equal(3, pairs.Count);
        Assert.Equal(pairs.Distinct().Count(), pairs.Count);
        Assert.All(pairs, p => Assert.True(p.Item1 < p.Item2));
    }

    /// <summary>A circle against a block's box is measured directly; it must agree with the library's distance routine.</summary>
    [Fact]
    public void A_circle_meets_a_block_exactly_when_the_librarys_distance_says_so()
    {
        Gen.Select(Gen.Float[-6, 6], Gen.Float[-6, 6], Gen.Float[0.05f, 4f], Gen.Int[-3, 3], Gen.Int[-3, 3]).Sample((x, y, r, bx, by) =>
        {
            var world = new World(new GridBroadPhase());
            var chunk = world.CreateBody(new AVector2(0, 0), 0, BodyType.Static);
            var f = chunk.CreateRectangle(1.6f, 1.6f, 0, new AVector2(bx * 1.6f, by * 1.6f));
            var circle = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(r, 1) { Position = new AVector2(x, y) };
            var identity = new nkast.Aether.Physics2D.Common.Transform(new AVector2(0, 0), 0);
            var input = new DistanceInput
            {
                ProxyA = new DistanceProxy(circle, 0), ProxyB = new DistanceProxy(f.Shape, 0),
                TransformA = identity, TransformB = identity, UseRadii = true,
            };
            Distance.ComputeDistance(out var output, out _, input);
            bool library = output.Distance < 10.0f * nkast.Aether.Physics2D.Settings.Epsilon;
            // Away from the very edge, where the two may round differently.
            if (Math.Abs(output.Distance) > 1e-4f || library) Assert.Equal(library, PhysicsWorld.CircleMeetsBox(circle, f));
        }, iter: 2000);
    }

    /// <summary>A large world's cells, packed two coordinates to a long, must not share hashes as the long's own fold does.</summary>
    [Fact]
    public void The_cells_of_a_large_world_have_their_own_hashes()
    {
        var keys = from x in Enumerable.Range(-200, 400) from y in Enumerable.Range(-200, 400) select ((long)y << 32) | (uint)x;
        var hashes = keys.Select(Blockhaven.Platform.Runtime.CellKeys.Instance.GetHashCode).ToHashSet();
        Assert.True(hashes.Count > 0.99 * 400 * 400, $"{hashes.Count} hashes for {400 * 400} cells");
    }

    /// <summary>A ray finds the nearest block along it, also from inside a block's fattened box.</summary>
    [Theory]
    [InlineData(-10f, 0.5f, 10f, 0.5f, -8f)]
    [InlineData(10f, 0.5f, -10f, 0.5f, 8f)]
    [InlineData(-4.85f, 0.5f, 10f, 0.5f, -4.8f)]
    public void A_ray_stops_at_the_nearest_block(float x0, float y0, float x1, float y1, float hitX)
    {
        var world = new World(new GridBroadPhase());
        var chunk = world.CreateBody(new AVector2(0, 0), 0, BodyType.Static);
        foreach (int i in new[] { -4, -2, 0, 2, 4 }) chunk.CreateRectangle(1.6f, 1.6f, 0, new AVector2(i * 1.6f + Math.Sign(i) * 0.8f, 0));
        float nearest = float.NaN;
        world.RayCast((f, point, normal, fraction) => { nearest = point.X; return fraction; }, new AVector2(x0, y0), new AVector2(x1, y1));
        Assert.Equal(hitX, nearest, 3);
    }
}
