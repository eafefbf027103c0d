/*
 * Tests the mouse tooltip and outline over slots and recipe buttons, and their absence for touch.
 * Open starts a level, waits out the loading cover and shows the long inventory; a test then fills
 * slots, opens a panel and rests the mouse on a target through Rest. After that it reads the
 * target, outline, tip rectangle and coloured lines from the PointerTips component on the scene's
 * Tooltips root. Mouse position, touches and window size are static state that outlives a single
 * kit.
 */
using System.Numerics;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Inventory;

public class PointerTipsTests
{
    /// <summary>
    /// Line colours are compared with this by equality, so it must match the tooltip's red for a
    /// missing ingredient to the last digit.
    /// </summary>
    private static readonly Color Red = new(1f, 0.36f, 0.32f);

    /// <summary>
    /// Single throws if there is no Tooltips root or more than one, which also guards against a
    /// duplicate in the scene.
    /// </summary>
    private static PointerTips Tips(InventoryKit k) => k.f.scene.rootObjects.Single(o => o.name == "Tooltips").GetComponent<PointerTips>()!;

    private static Vector2 Centre(GameObject o) => o.GetComponent<UiRect>()!.screenRect.center;

    /// <summary>
    /// Finds a recipe by its product name; Single fails when the panel lists that product twice or
    /// not at all.
    /// </summary>
    private static GameObject Recipe(GameObject panel, string product) =>
        panel.RecipeEntries().Single(e => e.RecipeButton().GetComponent<CraftInventoryInfo>()!.createName == product);

    /// <summary>A started level past its loading cover, the long inventory open.</summary>
    private static InventoryKit Open(PlatformIdentity platform = PlatformIdentity.Desktop)
    {
        var k = new InventoryKit(new GameFixture(platform: platform));
        k.f.Seconds(1.1f);
        k.c.longInventory!.SetActive(true);
        return k;
    }

    private static void Rest(InventoryKit k, Vector2 p, float seconds) => k.f.Seconds(seconds, () => InputState.MoveMouse(p));

    [Fact]
    public void A_slot_is_outlined_at_once_and_named_for_a_player_after_the_mouse_rests_on_it()
    {
        var k = Open();
        k.Put(9, "wood2", 12);
        var tips = Tips(k);
        var slot = k.c.invButtons[9]!;

        // Two frames are far shorter than the tooltip delay, so the outline must be there while
        // the text is not.
        k.f.Frames(2, () => InputState.MoveMouse(Centre(slot)));
        Assert.Same(slot, tips.target);
        Assert.True(tips.outline.activeSelf);
        // The outline must cover the slot's screen rectangle without any margin.
        Assert.Equal(slot.GetComponent<UiRect>()!.screenRect, tips.outline.GetComponent<UiRect>()!.screenRect);
        Assert.False(tips.showing);

        // The mouse stays put for the full delay, counted on top of the two frames above, and the
        // text appears.
        k.f.Seconds(PointerTips.Delay);
        Assert.True(tips.showing);
        Assert.Equal("Wooden Planks  x12", tips.Lines().Single().text);

        // Onto an empty slot: the outline follows, nothing to name.
        k.f.Seconds(0.5f, () => InputState.MoveMouse(Centre(k.c.invButtons[10]!)));
        Assert.True(tips.outline.activeSelf);
        Assert.False(tips.showing);

        // This point near the window's edge lies over no slot, so both the target and the outline
        // must go.
        k.f.Frames(2, () => InputState.MoveMouse(new Vector2(640, 20)));
        Assert.Null(tips.target);
        Assert.False(tips.outline.activeSelf);
    }

    [Fact]
    public void A_chest_slot_names_what_the_open_chest_holds()
    {
        var k = Open();
        var chest = k.c.blocksOri!.GetChild(Game.Control.BlockCatalogue.Chest).GetComponent<Chest>()!;
        // The chest is a live copy of the block template, placed among the created blocks, so
        // filling it leaves the template alone.
        var placed = GameObject.Instantiate(chest.gameObject, new Vector3(0, 80, 0), k.c.blocksCreated);
        placed.SetActive(true);
        var open = placed.GetComponent<Chest>()!;
        open.slots.Set(3, new Slot("chickenCooked", 2));
        // The player's chestCol links the open panel to this chest. It is set, and the panel
        // shown, before the items are loaded onto the buttons.
        k.player.chestCol = placed;
        k.c.chestInventory!.SetActive(true);
        open.LoadItemsOnInventory();

        Rest(k, Centre(k.c.cheButtons[3]!), 0.4f);
        Assert.Equal("Cooked Chicken  x2", Tips(k).Lines().Single().text);
    }

    public static TheoryData<string, (string name, int size)[], string[], bool[], string> Recipes() => new()
    {
        // Enough of everything: every line plain, and the footer says what a click does.
        { "wood2", new[] { ("wood", 3) }, new[] { "Wooden Planks  x4", "Oak Log  3/1", "CLICK TO CRAFT" }, new[] { false, false, false }, "crafting" },
        // One ingredient short: that one in red, no footer.
        { "cake", new[] { ("wheat", 2), ("egg", 5), ("melon", 1) }, new[] { "Cake", "Wheat  2/3", "Egg  5/2", "Melon  1/1" }, new[] { false, true, false, false }, "crafting" },
        // Nothing at all: every ingredient red.
        { "piston", new (string, int)[0], new[] { "Piston", "Wooden Planks  0/3", "Stone  0/4", "Iron  0/1" }, new[] { false, true, true, true }, "crafting" },
        { "ironBar", new[] { ("iron", 2), ("coal", 1) }, new[] { "Iron Bars  x4", "Iron  2/1", "Coal Ore  1/1", "CLICK TO SMELT" }, new[] { false, false, false, false }, "furnace" },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_recipe_tooltip_names_the_product_and_batch_and_each_ingredient_as_have_over_need(
        string product, (string name, int size)[] held, string[] lines, bool[] red, string station)
    {
        var k = Open();
        // Held stacks go into slots 0, 1 and so on before the panel loads, so the have numbers
        // reflect them.
        for (int i = 0; i < held.Length; i++) k.Put(i, held[i].name, held[i].size);
        var panel = station == "furnace" ? k.c.furnaceInventory! : k.c.craftingInventory!;
        panel.SetActive(true);
        if (station == "furnace") k.inv.LoadFurnaceItems(); else k.inv.LoadCraftingItems();

        Rest(k, Centre(Recipe(panel, product).RecipeButton()), 0.4f);
        var shown = Tips(k).Lines();
        Assert.Equal(lines, shown.Select(l => l.text));
        // The flags are compared as a sequence, so a wrong number of lines fails as well as a
        // wrong colour.
        Assert.Equal(red, shown.Select(l => l.color == Red));
        // The finger's world tooltip is not shown to the mouse.
        Assert.False(k.c.tutorialCraft!.activeSelf);
    }

    [Fact]
    public void Recipes_that_can_be_made_now_carry_a_tick_and_the_others_do_not()
    {
        var k = Open();
        k.Put(0, "wood", 1);
        k.Put(1, "stone", 8);
        k.c.craftingInventory!.SetActive(true);
        k.inv.LoadCraftingItems();
        // The query is lazy: the ticks are read when the assertion walks it, which must happen
        // before the stone is removed. The result keeps panel order, so the expected names are in
        // that order too.
        var ticked = k.c.craftingInventory.RecipeEntries()
            .Where(e => e.RecipeTick().activeSelf)
            .Select(e => e.RecipeButton().GetComponent<CraftInventoryInfo>()!.createName);
        Assert.Equal(new[] { "wood2", "furnace", "stoneBlock" }, ticked);

        // Removing the stone and reloading must clear the furnace and stoneBlock ticks, while one
        // wood still pays for wood2.
        k.Put(1, "", 0);
        k.inv.LoadCraftingItems();
        Assert.Equal(new[] { "wood2" }, k.c.craftingInventory.RecipeEntries()
            .Where(e => e.RecipeTick().activeSelf).Select(e => e.RecipeButton().GetComponent<CraftInventoryInfo>()!.createName));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    public void The_tooltip_stays_inside_the_window_at_every_edge(int width, int height)
    {
        var k = Open();
        // The size changes after the level has started, so the layout has to follow the new window
        // while running.
        Screen.width = width;
        Screen.height = height;
        k.Put(0, "wood", 1);
        var panel = k.c.craftingInventory!;
        panel.SetActive(true);
        k.inv.LoadCraftingItems();
        var tips = Tips(k);
        var entries = panel.RecipeEntries();
        // The last recipe sits at the panel's bottom right; the short bar's first slot at the window's bottom.
        foreach (var target in new[] { entries[^1].RecipeButton(), entries[0].RecipeButton(), k.c.invButtons[0]! })
        {
            // The slot must hold a stack, since an empty one gets an outline but no text to place.
            if (target == k.c.invButtons[0]) k.Put(0, "wood", 1);
            Rest(k, Centre(target), 0.4f);
            Assert.True(tips.showing, target.name);
            var r = tips.tip.GetComponent<UiRect>()!.screenRect;
            // The 0.01 leaves room for float rounding at the right and top edges; at 640 wide the
            // tip may end at 640.01 at most.
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= width + 0.01f && r.y + r.height <= height + 0.01f, $"{target.name}: {r} in {width}x{height}");
            // Never on top of the pointer it explains.
            Assert.False(r.Contains(Input.mousePosition), $"{target.name}: {r} covers the pointer");
        }
        // Screen size is static, so it goes back to the reference size for whatever runs next.
        Screen.width = Screen.referenceWidth;
        Screen.height = Screen.referenceHeight;
    }

    [Fact]
    public void The_tooltips_are_drawn_above_every_other_panel_and_never_take_the_pointer()
    {
        var k = Open();
        // Looks at canvases on root objects. The tooltip's own is left out below, and the
        // comparison is strict, so a tie in sorting order fails too.
        var canvases = k.f.scene.rootObjects.Select(o => o.GetComponent<Canvas>()).Where(c => c != null).ToList();
        var mine = Tips(k).gameObject.GetComponent<Canvas>()!;
        Assert.All(canvases.Where(c => c != mine), c => Assert.True(c!.sortingOrder < mine.sortingOrder, c.gameObject.name));

        k.Put(9, "stone", 3);
        Rest(k, Centre(k.c.invButtons[9]!), 0.4f);
        Assert.True(Tips(k).showing);
        // A press through the tooltip and the outline still lands on the slot under them.
        var tipCentre = Tips(k).tip.GetComponent<UiRect>()!.screenRect.center;
        var hit = k.f.engine.eventSystem.Raycast(k.f.scene, tipCentre);
        // The hit may be a child of the tooltip, so the walk climbs through the parents to the
        // root; hitting nothing also passes.
        for (var o = hit; o != null; o = o.parent) Assert.NotSame(Tips(k).gameObject, o);
        // The outline lies over this slot, so finding the button here shows that the outline lets
        // the pointer through.
        Assert.Same(k.c.invButtons[9], k.f.engine.eventSystem.Raycast(k.f.scene, Centre(k.c.invButtons[9]!)));
    }

    [Fact]
    public void Phones_keep_the_finger_tooltip_and_get_no_mouse_outline()
    {
        var k = Open(PlatformIdentity.Android);
        var panel = k.c.craftingInventory!;
        panel.SetActive(true);
        var button = Recipe(panel, "wood2").RecipeButton();
        // The finger goes down and is then held for half a second, long enough for the world
        // tooltip to show.
        k.f.Frames(1, () => InputState.TouchDown(1, Centre(button)));
        k.f.Seconds(0.5f);
        Assert.True(k.c.tutorialCraft!.activeSelf);
        Assert.False(Tips(k).outline.activeSelf);
        Assert.False(Tips(k).showing);
        // Lifts the finger, because touches live in static input state and would otherwise stay
        // down after the test.
        k.f.Frames(1, () => InputState.TouchUp(1, new Vector2(640, 700)));
    }
}
