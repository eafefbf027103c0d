/*
 * Kills the player at a chosen point, revives it through the rewarded ad and checks where it
 * wakes. The table-driven test replaces the level with a few listed blocks, so the expected block
 * can be worked out by hand; the other test uses the level as it starts. Both go through
 * DieAndRevive, which reads the position from the save.
 */
using System.Numerics;
using Blockhaven.Platform.Ads;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Tests.Menu.Pointer;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Ads;

/// <summary>A phone's rewarded ad revives the player on the qualifying block nearest where it died, and saves it there.</summary>
public class RevivalSpotTests
{
    /// <summary>
    /// Side of one block cell in world units; the tables count in cells, and positions are cells
    /// times this.
    /// </summary>
    private const float Cell = 1.6f;

    private static (GameFixture f, SimulatedAdService ads) Android()
    {
        var ads = new SimulatedAdService();
        var f = new GameFixture(platform: PlatformIdentity.Android, ads: ads);
        f.Seconds(1.5f);
        return (f, ads);
    }

    /// <summary>Dies at the point, watches the rewarded ad to its end, and gives back where the revival saved the player.</summary>
    private static Vector2 DieAndRevive(GameFixture f, Vector2 at)
    {
        f.player.position = new Vector3(at, 0);
        f.Frames(1);
        // One blow meant to exceed any health left; the next line makes sure that the game really
        // ended.
        f.player.GetComponent<Player>()!.MinusHealth(1000);
        Assert.True(Controller.globalFinish);
        f.Seconds(1);
        Tap(f, f.controller.hud.reviveButton!);
        f.Seconds(SimulatedAdService.RewardedLength + 0.2f);
        Assert.False(Controller.globalFinish);
        // The save begins with x and y, separated by '|' and read in the current culture's number
        // format. Reading it, not the live position, keeps any later movement of the player out of
        // the result.
        var saved = f.prefs.GetString("savePlayer").Split('|');
        return new Vector2(float.Parse(saved[0], System.Globalization.CultureInfo.CurrentCulture), float.Parse(saved[1], System.Globalization.CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// Both ends are included, and y is in world units, unlike from and to. Row(B.Stone, 2 * Cell,
    /// -2, 2) gives five triples, from (Stone, -2, 2) to (Stone, 2, 2); rounding absorbs float
    /// error in the division.
    /// </summary>
    private static int[] Row(int code, float y, int from, int to) =>
        Enumerable.Range(from, to - from + 1).SelectMany(i => new[] { code, i, (int)MathF.Round(y / Cell) }).ToArray();

    /// <summary>Blocks as (code, cell x, cell y), put in this order; the death point; the block expected to carry the player.</summary>
    public static TheoryData<string, int[], Vector2, Vector2> Worlds => new()
    {
        { "on a floor, where it fell", Row(B.Stone, 0, -5, 5), new(3.2f, 2.37f), new(3.2f, 0) },
        {
            "a block far away comes first in the scene",
            new[] { B.Stone, -40, -20 }.Concat(Row(B.Dirt, 0, 0, 5)).ToArray(), new(6.4f, 2.37f), new(6.4f, 0)
        },
        {
            "died high in the air: the ground far below is nearer than a ledge far to the side",
            new[] { B.Stone, 40, 25 }.Concat(Row(B.Grass, 0, -2, 2)).ToArray(), new(0, 40), new(0, 0)
        },
        {
            "in a tunnel too low to stand in: its roof",
            Row(B.Stone, 0, -2, 5).Concat(Row(B.Stone, 2 * Cell, -2, 2)).ToArray(), new(0, Cell), new(0, 2 * Cell)
        },
        {
            "a passable block above the ground does not stop it",
            Row(B.Stone, 0, -3, 3).Concat(new[] { B.Ladder, 1, 1 }).ToArray(), new(Cell, 2.37f), new(Cell, 0)
        },
        {
            "two blocks as near: the first in the scene",
            new[] { B.Stone, -2, 0, B.Stone, 2, 0 }, new(0, 2.37f), new(-2 * Cell, 0)
        },
        { "no solid block at all: grass made at the origin", new[] { B.Ladder, 5, 0 }, new(8, 8), new(0, 0) },
    };

    /// <summary>
    /// Distance is measured from the death point. In the high fall the player dies at (0, 40): the
    /// ledge at cell (40, 25) lies at (64, 40), 64 units away, while the ground at the origin is 40
    /// away and wins. On a tie, the order in which the blocks were put decides.
    /// </summary>
    [Theory]
    [MemberData(nameof(Worlds))]
    public void The_player_wakes_on_the_qualifying_block_nearest_where_it_died(string world, int[] blocks, Vector2 died, Vector2 ground)
    {
        var (f, _) = Android();
        f.Empty();
        // The array is flat, three numbers to a block, so its length must be a multiple of three.
        for (int i = 0; i < blocks.Length; i += 3) f.Put(blocks[i], blocks[i + 1] * Cell, blocks[i + 2] * Cell);

        var woke = DieAndRevive(f, died);

        // The player wakes 2 units above the centre of its block: ground (3.2, 0) means waking at
        // (3.2, 2).
        Assert.True(Vector2.Distance(ground + new Vector2(0, 2), woke) < 0.01f, $"{world}: woke at {woke}");
    }

    /// <summary>
    /// The checked box reaches from 1.0 below the waking point to 1.8 above it. A cell-sized block
    /// centred 2 below has its top at 1.2 below, so the ground stays out of the box while anything
    /// solid around the body is caught.
    /// </summary>
    [Fact]
    public void Dying_beside_the_starting_chest_wakes_the_player_there_on_open_ground()
    {
        var (f, _) = Android();
        var p = f.player.position;
        var died = new Vector2(p.X, p.Y);

        var woke = DieAndRevive(f, died);

        Assert.True(MathF.Abs(woke.X - died.X) < 2 * Cell && MathF.Abs(woke.Y - died.Y) < 2 * Cell, $"died at {died}, woke at {woke}");
        // Free to stand: nothing solid in the two cells the player's body fills.
        foreach (var hit in Platform.Physics.Physics2D.OverlapBoxAll(woke + new Vector2(0, 0.4f), new Vector2(0.8f, 2.8f)))
            Assert.True(hit.isTrigger || hit.gameObject == f.player, $"{hit.gameObject.name} at {hit.gameObject.position}");
    }
}
