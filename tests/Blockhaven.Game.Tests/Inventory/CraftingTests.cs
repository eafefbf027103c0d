/*
 * Checks crafting from the stock count to the tooltip. CheckCraftItemsInInventory says how many
 * times a recipe can be made, and MinusItemsInInventory takes its needs out of the slots. The
 * panel tests go through the real recipe buttons: the panel is opened, the wanted entry is found
 * by its product, and a click changes the inventory, the sound, the notifications and the panel
 * itself. The tooltip tests run as Android and touch the screen, so they must first wait until the
 * loading cover is gone.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Inventory;

public class CraftingTests
{
    /// <summary>
    /// Finds a recipe by what it makes and not by its place in the panel, so reordering recipes
    /// does no harm. Single throws if the product is missing or listed twice.
    /// </summary>
    private static GameObject Entry(GameObject panel, string product) =>
        panel.RecipeEntries().Single(e => e.RecipeButton().GetComponent<CraftInventoryInfo>()!.createName == product);

    /// <summary>
    /// With 4 and 3 stones and 3 needed, 7 / 3 = 2 can be made, and making one takes 3 from slot 1
    /// alone. With 2 and 3 stones and 4 needed, 5 / 4 = 1 can be made, which empties slot 1 and
    /// takes the other 2 from slot 6, leaving 1.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 3, 2, 1, 3)]
    [InlineData(2, 3, 4, 1, 0, 1)]
    public void Requirements_come_from_the_lowest_slots_first(int inSlot1, int inSlot6, int needed, int makeable, int leftIn1, int leftIn6)
    {
        var k = new InventoryKit();
        k.Put(1, "stone", inSlot1);
        k.Put(6, "stone", inSlot6);
        string[] names = { "stone" };
        int[] sizes = { needed };
        Assert.Equal(makeable, k.inv.CheckCraftItemsInInventory(names, sizes));

        k.inv.MinusItemsInInventory(names, sizes, true);
        Assert.Equal(leftIn1, k.inv.invSize[1]);
        Assert.Equal(leftIn6, k.inv.invSize[6]);
        // A slot that runs out must lose its name and index too, not just its count.
        if (leftIn1 == 0) Assert.Equal(("", 0, 0), k.Slot(1));
    }

    /// <summary>
    /// With 5 planks and 1 stone, needs of 2 and 1 give 5 / 2 = 2 and 1 / 1 = 1, so the answer is
    /// 1. An item listed twice is divided into the full stock each time: 5 / 2 = 2 and 5 / 5 = 1. A
    /// need of 0 and an empty recipe both give 0, with no division by zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { "wood2", "stone" }, new[] { 2, 1 }, 1)]
    [InlineData(new[] { "wood2", "wood2" }, new[] { 2, 5 }, 1)]
    [InlineData(new[] { "wood2" }, new[] { 0 }, 0)]
    [InlineData(new string[0], new int[0], 0)]
    public void The_makeable_count_is_the_smallest_quotient(string[] names, int[] sizes, int expected)
    {
        var k = new InventoryKit();
        k.Put(0, "wood2", 5);
        k.Put(3, "stone", 1);
        Assert.Equal(expected, k.inv.CheckCraftItemsInInventory(names, sizes));
    }

    [Fact]
    public void A_full_inventory_refuses_a_new_product_even_if_the_recipe_would_free_a_slot_and_a_held_product_stacks()
    {
        var k = new InventoryKit();
        var notes = k.Notifications();
        // Puts a different item in each slot, so a product that is not already held has nowhere to
        // go. The slot number equals the item code here, which the next lines rely on to raise two
        // of the counts.
        for (int i = 0; i < Game.Inventory.SlotCount; i++) k.Put(i, Game.Control.BlockCatalogue.ItemNames[i], 1);
        k.Put(Game.Control.BlockCatalogue.Wood2, "wood2", 2);
        k.Put(Game.Control.BlockCatalogue.Stone, "stone", 4);
        var panel = k.c.craftingInventory!;
        panel.SetActive(true);
        k.inv.LoadCraftingItems();

        Entry(panel, "stick").RecipeButton().GetComponent<Button>()!.Click();
        Assert.Equal(Controller.NoFreeSpaceMessage, Assert.Single(notes));
        // The refusal comes before anything is taken, so both planks are still there.
        Assert.Equal(2, k.inv.CountSingleItem("wood2"));

        var stoneBlock = Entry(panel, "stoneBlock");
        Assert.Equal("1", stoneBlock.RecipeCount().GetComponent<UiText>()!.text);
        stoneBlock.RecipeButton().GetComponent<Button>()!.Click();
        // One stone block was already held and the recipe yields four, which join that stack, so
        // no free slot is needed.
        Assert.Equal(5, k.inv.CountSingleItem("stoneBlock"));
        Assert.Equal(("", 0, 0), k.Slot(Game.Control.BlockCatalogue.Stone));
        // The last stone went, so the recipe turns dim with no count.
        Assert.Equal(0.3f, stoneBlock.RecipeButton().GetComponent<UiImage>()!.color.a);
        Assert.Equal("", stoneBlock.RecipeCount().GetComponent<UiText>()!.text);
    }

    /// <summary>
    /// One log gives four planks. With no log the click must change nothing, and unlike a full
    /// inventory it gives no message.
    /// </summary>
    [Theory]
    [InlineData(1, 4, true)]
    [InlineData(0, 0, false)]
    public void A_made_recipe_chimes_and_a_dimmed_one_does_nothing_silently(int wood, int planks, bool made)
    {
        var k = new InventoryKit();
        var notes = k.Notifications();
        if (wood > 0) k.Put(4, "wood", wood);
        var panel = k.c.craftingInventory!;
        panel.SetActive(true);
        k.inv.LoadCraftingItems();
        var source = k.c.sources!.hud;
        // The source may have played while the level started, so the test compares the count
        // before and after the click and not the total.
        int plays = source.playCount;

        Entry(panel, "wood2").RecipeButton().GetComponent<Button>()!.Click();
        Assert.Equal(planks, k.inv.CountSingleItem("wood2"));
        Assert.Equal(0, k.inv.CountSingleItem("wood"));
        Assert.Equal(made ? 1 : 0, source.playCount - plays);
        if (made) Assert.Same(k.c.sounds[Game.Audio.SoundBank.Craft], source.lastPlayed);
        Assert.Empty(notes);
    }

    [Fact]
    public void A_furnace_recipe_burns_coal_and_redraws_the_furnace_panel()
    {
        var k = new InventoryKit();
        k.Put(0, "sand", 2);
        k.Put(1, "coal", 1);
        var panel = k.c.furnaceInventory!;
        panel.SetActive(true);
        Entry(panel, "glassWhite").RecipeButton().GetComponent<Button>()!.Click();
        Assert.Equal(1, k.inv.CountSingleItem("glassWhite"));
        Assert.Equal(1, k.inv.CountSingleItem("sand"));
        // The counter reads 0 without a separate call to LoadFurnaceItems, so the click itself
        // must redraw the panel after the coal is taken.
        Assert.Equal("0", panel.GetComponent<StationView>()!.coalCount!.text);
    }

    /// <summary>
    /// Coal is added up over separate slots: 3 in slot 2 and 4 in slot 20 read as 7. With none held
    /// the counter shows "0" and the icon keeps its full colour.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0")]
    [InlineData(3, 4, "7")]
    public void The_coal_counter_shows_every_coal_held(int first, int second, string shown)
    {
        var k = new InventoryKit();
        if (first > 0) k.Put(2, "coal", first);
        if (second > 0) k.Put(20, "coal", second);
        k.inv.LoadFurnaceItems();
        var counter = k.c.furnaceInventory!.GetComponent<StationView>()!;
        Assert.Equal(shown, counter.coalCount!.text);
        Assert.Equal(Color.white, counter.coalIcon!.color);
    }

    [Theory]
    [InlineData("wood2", 0.75f)]
    [InlineData("piston", 2.0f)]
    public void Pointing_at_a_recipe_shows_its_requirements_and_leaving_hides_them(string product, float backgroundScale)
    {
        // The finger's tooltip; the mouse has its own (PointerTipsTests).
        var k = new InventoryKit(new GameFixture(platform: PlatformIdentity.Android));
        k.f.Seconds(1.1f); // the loading cover takes the pointer until then
        var panel = k.c.craftingInventory!;
        panel.SetActive(true);
        var button = Entry(panel, product).RecipeButton();
        var info = button.GetComponent<CraftInventoryInfo>()!;
        var tip = k.c.tutorialCraft!;

        k.f.Frames(1, () => InputState.TouchDown(1, button.GetComponent<UiRect>()!.screenRect.center));
        Assert.True(tip.activeSelf);
        Assert.True(info.over);
        Assert.Same(button, k.c.tutorialOver);
        var view = tip.GetComponent<TooltipView>()!;
        // Only the width of the background changes with the recipe, while the height stays at
        // 0.75.
        Assert.Equal(new Vector2(backgroundScale, 0.75f), new Vector2(view.background!.localScale.X, view.background.localScale.Y));
        int n = info.requirementsName.Length;
        for (int i = 1; i <= view.slots.Length; i++)
        {
            // Slots beyond the number of requirements must be switched off, or they would still
            // show the recipe pointed at before. The loop counts from 1 while the arrays start at
            // 0.
            Assert.Equal(i <= n, view.slots[i - 1].activeSelf);
            if (i <= n) Assert.Equal(info.requirementsValue[i - 1].ToString(), view.counts[i - 1].text);
        }

        // The finger slides off the button before it lifts, so the tooltip is closed by leaving
        // and not by a tap on the recipe.
        k.f.Frames(1, () => InputState.TouchMove(1, new Vector2(640, 700)));
        k.f.Frames(1, () => InputState.TouchUp(1, new Vector2(640, 700)));
        Assert.False(tip.activeSelf);
        Assert.False(info.over);
        Assert.Null(k.c.tutorialOver);
    }

    [Fact]
    public void The_tooltip_shows_block_pictures_but_the_coal_item_for_coal()
    {
        var k = new InventoryKit(new GameFixture(platform: PlatformIdentity.Android));
        k.f.Seconds(1.1f);
        var panel = k.c.furnaceInventory!;
        panel.SetActive(true);
        var button = Entry(panel, "glassWhite").RecipeButton();
        k.f.Frames(1, () => InputState.TouchDown(1, button.GetComponent<UiRect>()!.screenRect.center));

        // The requirement pictures begin at child 1 of the tooltip, so slot 1 is the first
        // requirement and slot 2 the second.
        Sprite? Shown(int slot) => k.c.tutorialCraft!.GetChild(slot).GetComponent<SpriteRenderer>()!.sprite;
        Sprite? Of(GameObject parent, int code) => parent.GetChild(code).GetComponent<SpriteRenderer>()!.sprite;
        // Blocks and items have separate sets of templates with the same codes as child index, so
        // the same code can give two pictures. The test fixes which set is used.
        Assert.Same(Of(k.c.blocksOri!, Game.Control.BlockCatalogue.Sand), Shown(1));
        Assert.Same(Of(k.c.itemsOri!, Game.Control.BlockCatalogue.Coal), Shown(2));
    }
}
