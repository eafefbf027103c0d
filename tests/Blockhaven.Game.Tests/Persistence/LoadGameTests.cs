/*
 * Starts games from small hand-written saves and checks what the loader builds from them.
 * SavedGame fills a store and Continue starts the game on it; the tests then find the created
 * objects by clone name through Named, or look at the controller and the player. World records are
 * joined by "/", each with a code, x, y and, for some kinds, a fourth field, while chest and
 * inventory contents travel in texts of their own. The round-trip test ties loading to saving by
 * requiring the same texts back.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Persistence;

public class LoadGameTests
{
    [Fact]
    public void The_clock_the_player_and_the_camera_come_back()
    {
        // Only the position is given here; the day, hour, health and facing expected below come
        // from what SavedGame and Continue set up.
        var f = Continue(SavedGame("1|0|0", savePlayer: "3.2|1.9"));
        Assert.Equal(3, Controller.dayCount);
        Assert.Equal("DAY 3", f.controller.dayCountText!.text);
        Assert.Equal("9:00 AM", f.controller.timeCountText!.text);
        Assert.Equal(55, f.player.GetComponent<Player>()!.health);
        Assert.Equal(-1, f.player.localScale.X);
        Assert.Equal(3.2f, f.player.position.X, 0.01f);
        // The camera starts on the player; following may already have moved it up a little.
        var cam = f.controller.gameObject.position;
        Assert.Equal(3.2f, cam.X, 0.05f);
        Assert.InRange(cam.Y, 1.85f, 1.9f + 0.75f);
        Assert.Equal(-10, cam.Z);
    }

    [Fact]
    public void An_empty_save_leaves_the_new_game_as_it_is()
    {
        var prefs = SavedGame("");
        var f = Continue(prefs);
        Assert.True(f.controller.blocksCreated!.childCount > 3000);
        // Noon is the clock of a new game, whereas the saves used here otherwise give 9:00, so
        // this shows that the saved clock was ignored along with the empty world.
        Assert.Equal(12f, Controller.time, 0.01f);
    }

    [Fact]
    public void The_starting_world_is_replaced_and_unrecognised_records_make_nothing()
    {
        var f = Continue(SavedGame("1|0|0/-10|3.2|0/-1|4.8|1.6"));
        Assert.Equal(new[] { "dirt(Clone)", "chicken(Clone)" }, f.controller.blocksCreated!.children.Select(o => o.name));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void A_wood_record_restores_passable_darkened_or_solid_normal(string flag, bool passable)
    {
        var f = Continue(SavedGame("2|0|1.6|" + flag));
        var wood = Named(f, "wood(Clone)").Single();
        Assert.Equal(new Vector3(0, 1.6f, 0), wood.position);
        Assert.Equal(passable, wood.GetComponent<Collider>()!.isTrigger);
        Assert.Equal(passable ? Controller.PassableTint : Color.white, wood.GetComponent<SpriteRenderer>()!.color);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void A_crop_record_restores_ripe_or_growing(string flag, bool ripe)
    {
        var f = Continue(SavedGame("37|1.6|1.6|" + flag));
        var wheat = Named(f, "wheat(Clone)").Single();
        var crop = wheat.GetComponent<GrowItem>()!;
        Assert.Equal(ripe, crop.grow);
        Assert.Equal(ripe, crop.loaded);
        // Index 1 is the ripe picture and 0 the growing one; the sprite has to match the flag or a
        // ripe crop would look unripe.
        Assert.Same(f.controller.wheatSprite[ripe ? 1 : 0], wheat.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void Fence_posts_on_blocks_get_one_link_and_a_post_in_the_air_is_dropped()
    {
        // The posts at 0 and 1.6 stand on the two blocks below them, and the one at 6.4 has
        // nothing beneath it. The link sits halfway between its posts, at (0 + 1.6) / 2 = 0.8.
        var f = Continue(SavedGame("1|0|0/1|1.6|0/41|0|1.6/41|1.6|1.6/41|6.4|1.6"));
        var posts = Named(f, "woodFence(Clone)");
        Assert.Equal(new[] { 0f, 1.6f }, posts.Select(p => p.position.X));
        Assert.All(posts, p => Assert.Equal(-5, p.position.Z));
        var link = Named(f, "woodFence2(Clone)").Single();
        Assert.Equal(new Vector3(0.8f, 1.6f, 0), link.position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void The_removed_starting_world_neither_blocks_nor_carries_a_post()
    {
        var start = new GameFixture();
        // Whole cell numbers make the lookups exact, which float positions would not.
        var cells = start.controller.blocksCreated!.children.Select(o => (i: Cell(o.position.X), j: Cell(o.position.Y))).ToHashSet();
        // A free cell over the starting world's ground, and a filled cell over another filled one.
        var surface = cells.First(c => !cells.Contains((c.i, c.j + 1)));
        var buried = cells.First(c => cells.Contains((c.i, c.j - 1)));
        string sx = SaveText.Float(surface.i * 1.6f), sy = SaveText.Float((surface.j + 1) * 1.6f);
        string X = SaveText.Float(buried.i * 1.6f), Y = SaveText.Float(buried.j * 1.6f), below = SaveText.Float((buried.j - 1) * 1.6f);

        // The save holds no block under this post. Only the starting world had ground there, so a
        // post that survived would be resting on removed blocks.
        var carried = Continue(SavedGame($"41|{sx}|{sy}"));
        Assert.Empty(Named(carried, "woodFence(Clone)"));
        // Here the starting world filled the very cell of the post, while the save gives it a
        // block to stand on. The post must appear, since the old block no longer occupies the
        // cell.
        var blocked = Continue(SavedGame($"1|{X}|{below}/41|{X}|{Y}"));
        Assert.Single(Named(blocked, "woodFence(Clone)"));
    }

    /// <summary>
    /// Rounding is needed because a float quotient may land just below a whole number, and a plain
    /// cast would then give the cell before it.
    /// </summary>
    private static int Cell(float v) => (int)MathF.Round(v / 1.6f);

    [Fact]
    public void A_chest_with_21_entries_fills_slots_0_to_20_and_leaves_slot_21()
    {
        // Slot k gets the count k + 1, so the expected run 1 to 21 would show an entry that was
        // shifted or lost.
        string contents = string.Concat(Enumerable.Range(0, 21).Select(k => $"dirt|{k + 1}|1/"));
        var f = Continue(SavedGame("1|0|0/9|1.6|1.6", null, "0|8", contents));
        var chest = Named(f, "chest(Clone)").Single().GetComponent<Chest>()!;
        Assert.Equal(Enumerable.Range(1, 21), chest.invSize.Take(21));
        Assert.Equal("", chest.invName[21]);
        Assert.Equal(0, chest.invSize[21]);
    }

    [Fact]
    public void Chests_take_their_contents_by_chest_number()
    {
        // Chests are numbered among themselves, not among all records: the second chest is the
        // third record, yet it takes the second contents text.
        var f = Continue(SavedGame("9|0|0/1|1.6|0/9|3.2|0", null, "0|8", "stone|4|6/", "sand|7|32/"));
        var chests = Named(f, "chest(Clone)").Select(o => o.GetComponent<Chest>()!).ToList();
        Assert.Equal(("stone", 4, 6), (chests[0].invName[0], chests[0].invSize[0], chests[0].invIndex[0]));
        Assert.Equal(("sand", 7, 32), (chests[1].invName[0], chests[1].invSize[0], chests[1].invIndex[0]));
    }

    [Fact]
    public void The_inventory_and_a_bed_with_its_facing_come_back()
    {
        // Empty slots are written out as well, because an entry's place in the text decides its
        // slot.
        var slots = Enumerable.Repeat("|0|0", Game.Inventory.SlotCount).ToArray();
        slots[0] = "dirt|12|1";
        slots[28] = "apple|3|58";
        var f = Continue(SavedGame("59|0|1.6|-1", string.Join("/", slots)));
        var inv = f.controller.inventory!;
        Assert.Equal(("dirt", 12, 1), (inv.invName[0], inv.invSize[0], inv.invIndex[0]));
        Assert.Equal(("apple", 3, 58), (inv.invName[28], inv.invSize[28], inv.invIndex[28]));
        Assert.Equal(-1, Named(f, "bed(Clone)").Single().localScale.X);
    }

    [Fact]
    public void Save_then_load_then_save_gives_the_same_texts()
    {
        // The -10 record at 2.4 lies halfway between the posts at 1.6 and 3.2. Loading makes
        // nothing from such a record, so it returns in the saved text only through the link that
        // the two posts get.
        string world = "0|0|0/1|1.6|0/1|3.2|0/1|4.8|0/9|6.4|0/1|8|0/1|12.8|0/37|0|1.6|1/41|1.6|1.6/41|3.2|1.6/-10|2.4|1.6"
            + "/30|4.8|1.6|0/50|8|1.6|0/59|12.8|1.6|-1/2|4.8|3.2|1";
        var slots = Enumerable.Repeat("|0|0", Game.Inventory.SlotCount).ToArray();
        slots[3] = "wood|20|2";
        string chest = "coal|5|12/" + string.Concat(Enumerable.Repeat("|0|0/", 20));
        var first = Continue(SavedGame(world, string.Join("/", slots), "0|8", chest));
        first.controller.SaveGame();
        var texts = Texts(first);
        // Comparing with the hand-written texts also fixes the order of the records; the second
        // round alone would accept a loader and saver that changed the text once and then agreed.
        Assert.Equal((world, string.Join("/", slots), chest), texts);

        var second = Continue(SavedGame(texts.world, texts.inventory, "0|8", texts.chest));
        second.controller.SaveGame();
        Assert.Equal(texts, Texts(second));
    }

    private static (string world, string inventory, string chest) Texts(GameFixture f) =>
        (f.prefs.GetString("saveData"), f.prefs.GetString("saveInventory"), f.prefs.GetString("chestInventory0"));
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal values must share a hash code, and with a tolerance no hash of the coordinates can
    /// promise that, so a constant is returned.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
