/*
 * Checks what chests hold, how they spill and how their slots are drawn. StartingChest takes the
 * chest that the generated world begins with, and the tests change its contents through slots.Set.
 * They read results back from invName, invSize and invIndex, which show the same slots as separate
 * name, count and item code. Drawing is a step of its own: LoadItemsOnInventory or RefreshItem
 * writes to the shared chest buttons, and what appears depends on the player's chestCol.
 */
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Inventory;

public class ChestTests
{
    /// <summary>
    /// Instantiated objects carry "(Clone)" after the template's name. First throws if the world
    /// holds no such chest, so a missing chest fails at once.
    /// </summary>
    private static Chest StartingChest(InventoryKit k) =>
        k.c.blocksCreated!.children.First(b => b.name == "chest(Clone)").GetComponent<Chest>()!;

    [Fact]
    public void The_starting_world_chest_holds_the_starter_set()
    {
        var chest = StartingChest(new InventoryKit());
        Assert.Equal(("craftingTable", 1, 10), (chest.invName[0], chest.invSize[0], chest.invIndex[0]));
        Assert.Equal(("egg", 10, 54), (chest.invName[14], chest.invSize[14], chest.invIndex[14]));
        Assert.Equal(12, chest.invSize.Count(n => n > 0));
        // An empty slot is reset in all three views: no name, count 0 and index 0. Index 0 by
        // itself does not mean empty, so the count has to be looked at.
        foreach (int empty in new[] { 8, 9, 10, 15, 16, 17, 18, 19, 20, 21 })
            Assert.Equal(("", 0, 0), (chest.invName[empty], chest.invSize[empty], chest.invIndex[empty]));
        // Name and index are two ways to say the same item and must agree through the catalogue.
        for (int i = 0; i < Chest.SlotCount; i++)
            if (chest.invSize[i] > 0) Assert.Equal(BlockCatalogue.ItemNames[chest.invIndex[i]], chest.invName[i]);
    }

    [Fact]
    public void A_chest_of_a_loaded_game_gets_no_starter_set()
    {
        var prefs = new PreferenceStore();
        // Has to be set before the fixture is built, because the starting chest is filled while
        // the level starts.
        prefs.SetInt("globalLoaded", 1);
        var chest = StartingChest(new InventoryKit(new GameFixture(prefs: prefs)));
        Assert.All(chest.invSize, n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_chest_placed_after_the_start_is_empty()
    {
        var k = new InventoryKit();
        // Lets the level's start pass first, so that the new chest counts as one placed during
        // play.
        k.f.Seconds(0.3f);
        // The templates under blocksOri are ordered by block code, so the code serves as the child
        // index. The copy is switched on by hand below.
        var placed = GameObject.Instantiate(k.c.blocksOri!.GetChild(BlockCatalogue.Chest), new System.Numerics.Vector3(0, 40, 0));
        placed.SetParent(k.c.blocksCreated);
        placed.SetActive(true);
        k.f.Frames(2);
        var chest = placed.GetComponent<Chest>()!;
        Assert.All(chest.invSize, n => Assert.Equal(0, n));
        Assert.All(chest.invName, n => Assert.Equal("", n));
    }

    [Fact]
    public void Spilling_a_chest_makes_one_pushed_item_per_unit_at_the_chest()
    {
        var k = new InventoryKit();
        var chest = StartingChest(k);
        // Clears the starter set, so the loose items counted later can come only from the two
        // slots filled next.
        for (int i = 0; i < Chest.SlotCount; i++) chest.slots.Set(i, new Slot("", 0));
        chest.slots.Set(3, new Slot("egg", 10));
        chest.slots.Set(20, new Slot("grass", 30));

        chest.DropItems();
        var eggs = InventoryKit.LooseItems("eggItem(Clone)").ToList();
        var grass = InventoryKit.LooseItems("grassItem(Clone)").ToList();
        Assert.Equal(10, eggs.Count);
        Assert.Equal(30, grass.Count);
        // The chest item itself is mining's to drop, not the chest's.
        Assert.Empty(InventoryKit.LooseItems("chestItem(Clone)"));
        Assert.All(eggs.Concat(grass), o => Assert.Equal(chest.gameObject.position, o.position));
        // Spilling copies the contents into the world and leaves the slots as they were, so a
        // caller that keeps the chest must clear them itself.
        Assert.Equal(10, chest.invSize[3]);

        // Runs exactly one physics step, so that the push given to each item can be read from its
        // speed before much else acts on it.
        Platform.Input.InputState.BeginFrame();
        k.f.engine.Tick(GameTime.fixedDeltaTime);
        Assert.All(eggs.Concat(grass), o =>
        {
            var v = o.GetComponent<Rigidbody>()!.velocity;
            // A sideways push of up to 60 over a step of 0.02 s gives at most 1.2 either way, with
            // 0.01 allowed for rounding.
            Assert.InRange(v.X, -60 * 0.02f - 0.01f, 60 * 0.02f + 0.01f);
            Assert.True(v.Y > 3, $"rise {v.Y}");
        });
    }

    [Fact]
    public void Chest_slots_draw_from_the_open_chest_and_draw_nothing_with_no_chest_open()
    {
        var k = new InventoryKit();
        var chest = StartingChest(k);
        // Sets the count to 0 but passes the old name along, to show that the count decides
        // whether a slot is drawn.
        chest.slots.Set(5, chest.slots[5] with { count = 0 });
        // This field is what makes the chest the open one. Without it RefreshItem leaves the
        // buttons alone, as the end of the test shows.
        k.player.chestCol = chest.gameObject;
        chest.LoadItemsOnInventory();
        var b1 = k.c.cheButtons[1]!;
        var b5 = k.c.cheButtons[5]!;
        Assert.Equal("30", InventoryKit.CountText(b1));
        Assert.Equal("", InventoryKit.CountText(b5));
        Assert.Same(k.c.transparentSprite, InventoryKit.Icon(b5));

        chest.slots.Set(1, chest.slots[1] with { count = 12 });
        chest.RefreshItem(1, chest.invIndex[1]);
        Assert.Equal("12", InventoryKit.CountText(b1));

        // Walked away: the chest keeps its contents and the buttons are left as they were.
        k.player.chestCol = null;
        chest.slots.Set(1, chest.slots[1] with { count = 40 });
        chest.RefreshItem(1, chest.invIndex[1]);
        Assert.Equal("12", InventoryKit.CountText(b1));
        Assert.Equal(40, chest.invSize[1]);
    }
}
