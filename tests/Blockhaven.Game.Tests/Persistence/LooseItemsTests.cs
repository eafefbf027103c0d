/*
 * Checks how items lying about in the level are saved and restored, including thrown eggs and the
 * ground lines saved beside them. One test builds a level with spilled, fallen, stacked and thrown
 * items, saves it, continues from the same store and compares both the items and the second save's
 * bytes. The others continue from prepared stores: one without the item keys, and one with a
 * single bad record between two good ones. Items are compared as lists, so their order counts too.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Persistence;

public class LooseItemsTests
{
    /// <summary>
    /// The thrown flag is true only for an item with an Egg component whose dropped is set; an item
    /// without that component gives false.
    /// </summary>
    private static List<(int code, float x, float y, bool thrown)> Loose(GameFixture f) =>
        f.controller.LooseItems()
            .Select(o => (o.GetComponent<ItemInfo>()!.itemIndex, o.position.X, o.position.Y, o.GetComponent<Egg>() is { dropped: true }))
            .ToList();

    /// <summary>
    /// Unlike Place, this sets no parent, so the item is not put under blocksCreated.
    /// </summary>
    private static GameObject Item(GameFixture f, int code, float x, float y)
    {
        var o = GameObject.Instantiate(f.controller.itemsOri!.GetChild(code), new Vector3(x, y, 0));
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void Loose_items_survive_a_save_and_a_load_and_the_store_saves_again_to_the_same_bytes()
    {
        var f = EmptyLevel();
        // Without gravity the player stays high above the floor while frames run, instead of
        // falling towards the items.
        f.player.GetComponent<Rigidbody>()!.gravityScale = 0;
        f.player.position = new Vector3(140, 140, 0);
        // Thirteen stones from x = -9.6 to 9.6, all at height 0; floor[0] is the one at -9.6 that
        // is taken out below.
        var floor = Enumerable.Range(-6, 13).Select(i => Place(f, BlockCatalogue.Stone, i * 1.6f, 0)).ToList();
        // A dug cell in the floor: the column keeps its ground line, which the save keeps too.
        Place(f, BlockCatalogue.Stone, -9.6f, -1.6f);
        floor[0].SetActive(false);
        GameObject.Destroy(floor[0]);
        // A mined chest spills what it held.
        var chest = Place(f, BlockCatalogue.Chest, 1.6f, 1.6f);
        var slots = chest.GetComponent<Chest>()!;
        // All slots are emptied first, so exactly 3 dirt and 2 coal spill and the count further
        // down is known.
        for (int k = 0; k < Chest.SlotCount; k++) slots.slots.Set(k, new Slot("", 0));
        slots.slots.Set(0, new Slot("dirt", 3));
        slots.slots.Set(4, new Slot("coal", 2));
        slots.DropItems();
        chest.SetActive(false);
        GameObject.Destroy(chest);
        // A fallen apple and a laid egg lie about; one stack of two lies exactly where it spilled.
        Item(f, BlockCatalogue.Apple, -3.3f, 5.17f);
        Item(f, BlockCatalogue.Egg, -6.1f, 2f);
        // Items placed so far get time to fall and settle. The two sands come after this and no
        // frame runs before the save, so they are still at exactly (4.4, 1.1).
        f.Frames(40);
        Item(f, BlockCatalogue.Sand, 4.4f, 0.8f + 0.3f);
        Item(f, BlockCatalogue.Sand, 4.4f, 0.8f + 0.3f);
        // A thrown egg still in the air keeps its breaking.
        var inv = f.controller.inventory!;
        inv.slots.Set(0, new Slot("egg", 1));
        Controller.globalInvSelect = 0;
        inv.DropItem();

        var before = Loose(f);
        // Three dirt, two coal, the apple and the laid egg, two sands and the thrown egg: ten
        // objects, one for each unit rather than one for each stack.
        Assert.Equal(3 + 2 + 2 + 2 + 1, before.Count);
        Assert.Contains(before, i => i.code == BlockCatalogue.Egg && i.thrown);
        Assert.Contains(before, i => i.code == BlockCatalogue.Egg && !i.thrown);
        f.controller.SaveGame();
        string items = f.prefs.GetString(Controller.LooseItemsKey);
        // Two sands at the very same spot are written as one record with count 2.
        Assert.True(items.Contains($"/{BlockCatalogue.Sand}|4.4|1.1|2/"), items);
        // Count 1 followed by flag 1 is the ending of the thrown egg's record.
        Assert.Contains("|1|1", items);
        // The stone left at -1.6 does not lower the line: column -9.6 is still saved with height
        // 0, where the removed stone stood.
        Assert.Equal("-9.6|0", f.prefs.GetString(Controller.GroundLinesKey));
        string store = f.prefs.Serialize();

        // The save drops this flag, so it must be set again for the level to continue. The text
        // kept above was taken without it, and the second save drops it once more, so the two can
        // match.
        f.prefs.SetInt("globalLoaded", 1);
        var again = Continue(f.prefs);
        // Each where it lay, to the seven digits a position is saved with.
        var after = Loose(again);
        Assert.Equal(before.Select(i => (i.code, i.thrown)), after.Select(i => (i.code, i.thrown)));
        // Pairing by index works because the check before it has shown the same codes and flags in
        // the same order.
        Assert.All(before.Zip(after), p => Assert.True(MathF.Abs(p.First.x - p.Second.x) < 1e-4f && MathF.Abs(p.First.y - p.Second.y) < 1e-4f, $"{p.First} became {p.Second}"));
        again.controller.SaveGame();
        Assert.Equal(store, f.prefs.Serialize());
    }

    [Fact]
    public void A_save_from_before_loose_items_were_kept_loads_as_it_did_and_saves_no_new_key()
    {
        var errors = new StringWriter();
        var prefs = SavedGame("1|0|0/1|1.6|0/6|3.2|0/6|3.2|1.6");
        prefs.errors = errors;
        var f = Continue(prefs);
        Assert.Equal("", errors.ToString());
        Assert.Empty(Loose(f));
        Assert.Equal(4, f.controller.blocksCreated!.childCount);
        // The continue flag is left out because a save does not keep it; every other key of the
        // old store must still be there afterwards.
        var keys = f.prefs.keys.Where(k => k != "globalLoaded").ToList();
        f.controller.SaveGame();
        Assert.False(f.prefs.HasKey(Controller.LooseItemsKey));
        Assert.False(f.prefs.HasKey(Controller.GroundLinesKey));
        Assert.Equal("1|0|0/1|1.6|0/6|3.2|0/6|3.2|1.6", f.prefs.GetString("saveData"));
        Assert.Empty(keys.Except(f.prefs.keys));
    }

    /// <summary>
    /// Each pair is a bad record and a part of the reason reported for it. What counts as complete
    /// depends on the code: "1|0|0" lacks its count, while "54|0|0|1" has one but lacks the flag
    /// that an egg's record carries.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "x|0|0|1", "no code" },
        { "99|0|0|1", "no item for code 99" },
        { "-1|0|0|1", "no item for code -1" },
        { "1|0|0", "too few fields" },
        { "54|0|0|1", "too few fields" },
        { "1|NaN|0|1", "position" },
        { "1|0|Infinity|1", "position" },
        { "1|9999|0|1", "position" },
        { "1|0|0|0", "count" },
        { "1|0|0|two", "count" },
        { "54|0|0|1|yes", "flag" },
        { "1|0|0|40000", "more than the" },
        { "", "no code" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_item_record_is_dropped_alone_with_one_line_naming_it(string bad, string why)
    {
        var prefs = SavedGame("1|0|0");
        // The bad record sits at index 1, between good neighbours, so a loader that stopped at it
        // or lost its place would miss the egg behind it. An empty one leaves two slashes in a row
        // and still counts as a record.
        prefs.SetString(Controller.LooseItemsKey, "1|0.5|3.3|2/" + bad + "/54|1.25|2|1|1");
        var errors = new StringWriter();
        prefs.errors = errors;
        var f = Continue(prefs);
        // The first record's count of 2 becomes two separate items at one spot, so two good
        // records give three items.
        Assert.Equal(new[] { (1, 0.5f, 3.3f, false), (1, 0.5f, 3.3f, false), (54, 1.25f, 2f, true) }, Loose(f));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains($"saveItems record 1 (\"{bad}\": {why}", lines[0]);
    }
}
