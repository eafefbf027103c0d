/*
 * Checks the buttons for eating, dropping and opening panels, together with the effects that come
 * with them. The tests fill slots through InventoryKit and call the button's method, click it or
 * press its key, then look at the inventory, the loose items in the world and the last sound
 * played. What the more button opens depends on the player's chestCol, craftingCol and furnaceCol,
 * which are set by hand in place of walking up to a block. The physics check steps the engine
 * once, since the push is visible in the speed right after it.
 */
using System.Numerics;
using Blockhaven.Game.Audio;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Inventory;

public class HudButtonTests
{
    /// <summary>
    /// An apple adds 10 and cooked chicken 18. The cake starts from 95 to reach the limit, so
    /// health stops at 100.
    /// </summary>
    [Theory]
    [InlineData(95f, "cake", 100f)]
    [InlineData(50f, "apple", 60f)]
    [InlineData(80f, "chickenCooked", 98f)]
    public void Eating_adds_the_food_value_up_to_100_and_takes_one(float health, string food, float after)
    {
        var k = new InventoryKit();
        k.Put(0, food, 2);
        k.player.health = health;
        k.c.hud.eatButton!.GetComponent<EatButton>()!.ButtonEat();
        Assert.Equal(after, k.player.health);
        Assert.Equal(1, k.inv.invSize[0]);
        Assert.Same(k.c.sounds[SoundBank.Eat], k.c.sources!.hud.lastPlayed);
    }

    [Fact]
    public void Eating_the_last_apple_empties_the_slot_and_hides_the_eat_button()
    {
        var k = new InventoryKit();
        // Goes through the game's own way of adding an item, which also updates the eat button for
        // the selected slot. The button must be visible before the click for its hiding to mean
        // anything.
        k.inv.InputItemInInventory("apple", 1, Game.Control.BlockCatalogue.Apple);
        var eat = k.c.hud.eatButton!;
        Assert.True(eat.activeSelf);
        eat.GetComponent<Platform.Ui.Button>()!.Click();
        Assert.Equal(("", 0, 0), k.Slot(0));
        Assert.False(eat.activeSelf);
    }

    /// <summary>
    /// The sign of facing mirrors both the place where the item appears, 0.8 to the side, and the
    /// direction of the push.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f, 170f)]
    [InlineData(-1f, -0.8f, -170f)]
    public void Dropping_throws_one_item_in_front_of_the_player(float facing, float dx, float fx)
    {
        var k = new InventoryKit();
        k.Put(0, "dirt", 3);
        var s = k.f.player.localScale;
        // Only the sign of the X scale tells which way the player faces, so its size is kept and
        // just the sign replaced.
        k.f.player.localScale = new Vector3(facing * MathF.Abs(s.X), s.Y, s.Z);
        var p = k.f.player.position;

        k.c.hud.dropButton!.GetComponent<DropButton>()!.ButtonDrop();
        var item = Assert.Single(InventoryKit.LooseItems("dirtItem(Clone)"));
        Assert.Equal(p.X + dx, item.position.X, 3);
        Assert.Equal(p.Y + 0.5f, item.position.Y, 3);
        Assert.Equal(2, k.inv.invSize[0]);
        Assert.Equal("2", InventoryKit.CountText(k.c.invButtons[0]!));

        // One physics step of 0.02 s: the push acts once, gravity and damping take a little from the rise.
        Platform.Input.InputState.BeginFrame();
        k.f.engine.Tick(GameTime.fixedDeltaTime);
        var v = item.GetComponent<Rigidbody>()!.velocity;
        // A push of 170 over one step of 0.02 s gives a speed of 3.4. Upwards it is 300 * 0.02 =
        // 6, and the range below allows a loss of up to 0.8.
        Assert.Equal(fx * 0.02f, v.X, 0.1f);
        Assert.InRange(v.Y, 300 * 0.02f - 0.8f, 300 * 0.02f);
    }

    [Fact]
    public void A_dropped_egg_is_marked_as_thrown_and_a_laid_one_is_not()
    {
        var k = new InventoryKit();
        k.Put(0, "egg", 1);
        k.inv.DropItem();
        var egg = Assert.Single(InventoryKit.LooseItems("eggItem(Clone)"));
        Assert.True(egg.GetComponent<Egg>()!.dropped);
        Assert.False(k.c.hud.eatButton!.activeSelf);

        var hen = GameObject.Instantiate(k.c.chickenTemplate!, new Vector3(20, 40, 0));
        hen.GetComponent<Chicken>()!.DropEgg();
        // The thrown egg is still in the world under the same name, so it has to be left out to
        // find the laid one.
        var laid = Assert.Single(InventoryKit.LooseItems("eggItem(Clone)"), o => o != egg);
        Assert.False(laid.GetComponent<Egg>()!.dropped);
    }

    [Fact]
    public void Asleep_neither_the_drop_button_nor_the_Q_key_drops_and_an_empty_slot_drops_nothing()
    {
        var k = new InventoryKit();
        k.Put(0, "dirt", 2);
        k.player.sleep = true;
        k.c.hud.dropButton!.GetComponent<DropButton>()!.ButtonDrop();
        Assert.Equal(2, k.inv.invSize[0]);
        Assert.Empty(InventoryKit.LooseItems("dirtItem(Clone)"));

        // The key presses the drop button, so it keeps the button's rule.
        Menu.Pointer.Key(k.f, Platform.Input.Key.Q);
        Assert.Equal(2, k.inv.invSize[0]);
        Assert.Empty(InventoryKit.LooseItems("dirtItem(Clone)"));

        k.player.sleep = false;
        Menu.Pointer.Key(k.f, Platform.Input.Key.Q);
        Assert.Equal(1, k.inv.invSize[0]);
        Assert.Single(InventoryKit.LooseItems("dirtItem(Clone)"));
        // The first of these two calls drops the last dirt and the second finds the slot empty.
        // Two items in the world at the end match the two put in, so the extra call made nothing.
        k.inv.DropItem();
        k.inv.DropItem();
        Assert.Equal(("", 0, 0), k.Slot(0));
        Assert.Equal(2, InventoryKit.LooseItems("dirtItem(Clone)").Count());
    }

    private static MoreButton More(InventoryKit k) => GameObject.Find("MoreItemButton")!.GetComponent<MoreButton>()!;

    [Fact]
    public void At_a_chest_beside_a_crafting_table_the_more_button_opens_the_chest_only_and_closes_it_again()
    {
        var k = new InventoryKit();
        var chest = k.c.blocksCreated!.children.First(b => b.name == "chest(Clone)");
        // The same block stands in all three fields, so the player counts as being at a chest, a
        // table and a furnace at once, and the order of choice decides.
        k.player.chestCol = chest;
        k.player.craftingCol = chest;
        k.player.furnaceCol = chest;

        More(k).ButtonMore();
        Assert.True(k.c.longInventory!.activeSelf);
        Assert.True(k.c.chestInventory!.activeSelf);
        Assert.False(k.c.craftingInventory!.activeSelf);
        Assert.False(k.c.furnaceInventory!.activeSelf);
        Assert.Same(k.c.sounds[SoundBank.ChestOpen], k.c.sources!.hud.lastPlayed);
        // Opening also has to load the chest's contents: 30 is the count in slot 1 of the starter
        // set.
        Assert.Equal("30", InventoryKit.CountText(k.c.cheButtons[1]!));

        More(k).ButtonMore();
        Assert.False(k.c.longInventory.activeSelf);
        Assert.False(k.c.chestInventory.activeSelf);
        Assert.Same(k.c.sounds[SoundBank.ChestClose], k.c.sources!.hud.lastPlayed);
    }

    [Theory]
    [InlineData(true, false, "CraftingInventory")]
    [InlineData(false, true, "FurnaceInventory")]
    [InlineData(true, true, "CraftingInventory")]
    [InlineData(false, false, null)]
    public void Without_a_chest_a_crafting_table_wins_over_a_furnace(bool atTable, bool atFurnace, string? opened)
    {
        var k = new InventoryKit();
        // The button only needs the field to be set, so any block of the world will do as the
        // station.
        var station = k.c.blocksCreated!.GetChild(0);
        k.player.craftingCol = atTable ? station : null;
        k.player.furnaceCol = atFurnace ? station : null;
        GameObject?[] panels = { k.c.chestInventory, k.c.craftingInventory, k.c.furnaceInventory };

        More(k).ButtonMore();
        Assert.True(k.c.longInventory!.activeSelf);
        // SingleOrDefault throws if more than one panel is open and gives null if none is, so this
        // one line checks both the choice and that nothing else opened.
        Assert.Equal(opened, panels.SingleOrDefault(p => p!.activeSelf)?.name);

        More(k).ButtonMore();
        Assert.False(k.c.longInventory.activeSelf);
        Assert.All(panels, p => Assert.False(p!.activeSelf));
    }

    [Fact]
    public void Opening_and_closing_at_a_crafting_table_each_ask_for_a_timed_interstitial()
    {
        var ads = new Platform.Ads.SimulatedAdService();
        var k = new InventoryKit(new GameFixture(platform: Platform.Runtime.PlatformIdentity.Android, ads: ads));
        k.f.Seconds(1.5f); // the ads load
        k.player.craftingCol = k.c.blocksCreated!.GetChild(0);

        More(k).ButtonMore();
        Assert.True(k.c.craftingInventory!.activeSelf);
        Assert.Equal(1, ads.interstitialsShown);

        // Let the ad reload and lift the 45 s lock, so that the closing press's request can show too.
        k.f.Seconds(5);
        Admob.Find()!.timer = true;
        More(k).ButtonMore();
        // The count goes from 1 to 2, so closing asks for an ad of its own. The panels must close
        // all the same.
        Assert.Equal(2, ads.interstitialsShown);
        Assert.False(k.c.craftingInventory.activeSelf);
        Assert.False(k.c.longInventory!.activeSelf);
    }

    [Fact]
    public void Sounds_stay_silent_with_sound_off()
    {
        var k = new InventoryKit();
        // Set after the kit is built, so that starting the level cannot overwrite it.
        Controller.globalSound = false;
        k.Put(0, "bread", 1);
        int before = k.c.sources!.hud.playCount;
        k.c.hud.eatButton!.GetComponent<EatButton>()!.ButtonEat();
        Assert.Equal(before, k.c.sources!.hud.playCount);
        // The bread is gone, which shows that the button did its work and only the sound was held
        // back.
        Assert.Equal(0, k.inv.invSize[0]);
    }
}
