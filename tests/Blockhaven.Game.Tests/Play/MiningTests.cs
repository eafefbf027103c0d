/*
 * Checks what comes out when blocks, plants, chickens and fences are mined by a click: which
 * things vanish, which stay, and which items appear. Most tests take a hovering player from World,
 * put blocks around the cell at X and Y, click, and then read the items lying within half a unit
 * of a cell. Yield narrows that reading to the block's own item, because chance drops would make
 * an exact comparison fail now and then. The last test uses a standing player and lets the items
 * fall.
 */
using System.Numerics;
using Blockhaven.Platform.Physics;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

public class MiningTests
{
    private const float X = 3.2f;
    private static readonly float Y = PlayWorld.SkyY;
    private const float Cell = PlayWorld.Cell;

    private static PlayWorld World()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        return w;
    }

    /// <summary>Items from the mined block itself, leaving out the chance drops of grass and dirt.</summary>
    private static int[] Yield(PlayWorld w, Vector2 at) =>
        PlayWorld.Indices(w.ItemsNear(at, 0.5f)).Where(i => i is not (B.Sand or B.Flint or B.Iron or B.Gold or B.Diamond)).ToArray();

    [Theory]
    [InlineData(B.Grass, B.Dirt)]
    [InlineData(B.Dirt, B.Dirt)]
    [InlineData(B.Stone, B.Stone)]
    [InlineData(B.Door, B.Door)]
    [InlineData(B.Bed, B.Bed)]
    public void A_block_yields_one_pushed_item(int code, int item)
    {
        var w = World();
        var block = w.Block(code, X, Y);
        w.Click(new Vector2(X, Y));
        Assert.True(block.destroyed);
        var at = new Vector2(X, Y);
        // Comparing the whole array also fails on a second copy of the item, not only on a missing
        // one.
        Assert.Equal(new[] { item }, Yield(w, at));
        // Picked by its index, since a chance drop may be lying in the same spot.
        var drop = w.ItemsNear(at, 0.5f).First(i => i.GetComponent<ItemInfo>()!.itemIndex == item);
        Assert.True(drop.GetComponent<Rigidbody>()!.velocity.Y > 0, "pushed up");
        Assert.Equal(1, w.c.sources!.mine.playCount);
    }

    /// <summary>
    /// Ripe wheat gives two or three items and unripe wheat exactly one.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 3)]
    [InlineData(false, 1, 1)]
    public void Mining_dirt_under_wheat_harvests_it(bool ripe, int least, int most)
    {
        var w = World();
        w.Block(B.Dirt, X, Y);
        var wheat = w.Block(B.Wheat, X, Y + Cell);
        // Ripeness is set by hand, so the test need not wait for growth.
        wheat.GetComponent<GrowItem>()!.grow = ripe;
        // The click goes to the dirt, and the wheat one cell above must go as a consequence.
        w.Click(new Vector2(X, Y));

        Assert.True(wheat.destroyed);
        var crops = PlayWorld.Indices(w.ItemsNear(new Vector2(X, Y + Cell), 0.5f));
        Assert.All(crops, i => Assert.Equal(B.Wheat, i));
        Assert.InRange(crops.Length, least, most);
        Assert.Equal(new[] { B.Dirt }, Yield(w, new Vector2(X, Y)));
    }

    [Fact]
    public void A_mushroom_on_mined_dirt_stays_and_a_flower_is_picked()
    {
        var w = World();
        w.Block(B.Dirt, X, Y);
        w.Block(B.Dirt, X - Cell, Y);
        var mushroom = w.Block(B.Mushroom, X, Y + Cell);
        var flower = w.Block(B.Flower2, X - Cell, Y + Cell);
        w.Click(new Vector2(X, Y));
        // The two dirt blocks stand side by side and are mined in turn, so each plant loses only
        // the block under itself.
        w.Click(new Vector2(X - Cell, Y));
        Assert.False(mushroom.destroyed);
        Assert.True(flower.destroyed);
        Assert.Equal(new[] { B.Flower2 }, PlayWorld.Indices(w.ItemsNear(new Vector2(X - Cell, Y + Cell), 0.5f)));
    }

    [Fact]
    public void Leaves_go_and_drop_at_most_one_sapling()
    {
        var w = World();
        // The sapling is a matter of chance, so several rounds are played and each may end with
        // none or one.
        for (int i = 0; i < 6; i++)
        {
            var leaves = w.Block(B.Leaves, X, Y);
            w.Click(new Vector2(X, Y));
            Assert.True(leaves.destroyed);
            var drops = PlayWorld.Indices(w.ItemsNear(new Vector2(X, Y), 0.5f));
            Assert.True(drops.Length <= 1 && drops.All(d => d == B.TreeBranch));
            // The next round uses the same cell, and a sapling left here would be counted as its
            // drop.
            foreach (var d in w.ItemsNear(new Vector2(X, Y), 0.5f)) { d.SetActive(false); Platform.Runtime.GameObject.Destroy(d); }
        }
    }

    [Fact]
    public void A_chicken_gives_one_or_two_raw_chicken_never_pushed()
    {
        var w = World();
        for (int i = 0; i < 4; i++)
        {
            var chicken = Platform.Runtime.GameObject.Instantiate(w.c.chickenTemplate!, new Vector3(X, Y, 0), w.c.blocksCreated);
            chicken.SetActive(true);
            w.Click(new Vector2(X, Y));
            Assert.True(chicken.destroyed);
            var drops = w.ItemsNear(new Vector2(X, Y), 0.5f);
            Assert.InRange(drops.Count, 1, 2);
            Assert.All(drops, d => Assert.Equal(B.ChickenRaw, d.GetComponent<ItemInfo>()!.itemIndex));
            // Unlike the item from a mined block, which must start upwards, these may only rest or
            // fall.
            Assert.All(drops, d => Assert.True(d.GetComponent<Rigidbody>()!.velocity.Y <= 0));
            foreach (var d in drops) { d.SetActive(false); Platform.Runtime.GameObject.Destroy(d); }
        }
    }

    /// <summary>
    /// A post's link piece is the template right after it in the catalogue, which is why the name
    /// is looked up at post + 1.
    /// </summary>
    [Theory]
    [InlineData(B.WoodFence)]
    [InlineData(B.StoneFence)]
    public void A_fence_post_takes_its_link_pieces_with_it_and_a_link_piece_alone_stays(int post)
    {
        var w = World();
        w.Floor(Y - Cell);
        w.Select(B.ItemNames[post], 5, post);
        w.Place(new Vector2(X - Cell, Y));
        // The second post stands next to the first, and placing it creates the link piece halfway
        // between them.
        w.Place(new Vector2(X, Y));
        string link = B.TemplateNames[post + 1] + "(Clone)";
        var piece = w.BlockAt(link, X - Cell / 2, Y);
        Assert.NotNull(piece);

        // Empties the selected slot, so that the clicks below are not made with a fence post in
        // hand.
        w.Select("", 0, 0);
        w.Click(new Vector2(X - Cell / 2, Y + 0.3f));
        Assert.False(piece!.destroyed);

        w.Click(new Vector2(X, Y));
        Assert.True(piece.destroyed);
        Assert.Null(w.BlockAt(B.TemplateNames[post] + "(Clone)", X, Y));
        // Only the mined post and its link go, while the neighbour stays. The check after this one
        // shows that the link piece yields no item of its own.
        Assert.NotNull(w.BlockAt(B.TemplateNames[post] + "(Clone)", X - Cell, Y));
        Assert.Equal(new[] { post }, Yield(w, new Vector2(X, Y)));
    }

    [Fact]
    public void A_chest_spills_after_its_own_item()
    {
        var w = World();
        var chest = w.Block(B.Chest, X, Y);
        w.Click(new Vector2(X, Y));
        Assert.True(chest.destroyed);
        // Contains is used and not an exact match, because whatever spilled from the chest may lie
        // beside the chest item.
        Assert.Contains(B.Chest, Yield(w, new Vector2(X, Y)));
    }

    [Fact]
    public void Loose_items_from_mining_settle_on_the_ground()
    {
        var w = new PlayWorld();
        // The player stands 4.8 units to the left of the block, so the loose items can come to
        // rest without being picked up.
        w.StandOnFloor(-4.8f);
        w.Block(B.Dirt, 0, PlayWorld.SkyY + Cell);
        w.Block(B.Stone, 0, PlayWorld.SkyY + Cell * 2);
        // Puts the camera at the player's place by hand, before the click is aimed at the block.
        Platform.Rendering.Camera.main!.gameObject.position = new Vector3(w.player.position.X, w.player.position.Y + 0.75f, -10);
        w.Click(new Vector2(0, PlayWorld.SkyY + Cell));
        w.f.Seconds(3);
        foreach (var item in w.ItemsNear(new Vector2(0, PlayWorld.SkyY + Cell), 3))
        {
            var rb = item.GetComponent<Rigidbody>()!;
            Assert.True(rb.velocity.Length() < 0.05f, $"{item.name} still moves at {rb.velocity}");
            // An item at rest has its centre between the floor's top, 0.8 above the block centres,
            // and 0.35 higher. Lower would mean it sank into the floor.
            Assert.InRange(item.position.Y, PlayWorld.SkyY + 0.8f, PlayWorld.SkyY + 0.8f + 0.35f);
        }
    }
}
