/*
 * Checks the inventory's adding, counting and taking rules on a started level, together with what
 * the slot buttons show. Each test builds its own kit, seeds slots with Put, calls the inventory,
 * then compares the slot arrays and the button's text or icon. Taking and the eat button work on
 * the selected slot, which these tests expect to be slot 0.
 */
using Blockhaven.Game.Control;

namespace Blockhaven.Game.Tests.Inventory;

public class InventorySlotTests
{
    [Fact]
    public void A_stack_of_the_same_name_wins_over_an_earlier_empty_slot()
    {
        var k = new InventoryKit();
        k.Put(7, "dirt", 5);
        // Slot 0 is empty and comes first, yet the dirt must join slot 7, giving 5 + 1 = 6.
        Assert.True(k.inv.InputItemInInventory("dirt", 1, BlockCatalogue.Dirt));
        Assert.Equal(("dirt", 6, BlockCatalogue.Dirt), k.Slot(7));
        Assert.Equal(("", 0, 0), k.Slot(0));
        Assert.Equal("6", InventoryKit.CountText(k.c.invButtons[7]!));
    }

    [Fact]
    public void Two_stacks_of_one_name_count_together_and_the_first_one_grows()
    {
        var k = new InventoryKit();
        k.Put(2, "coal", 3);
        k.Put(9, "coal", 4);
        // Slot 2 grows from 3 to 5 and slot 9 keeps its 4, so the count over both stacks is 9.
        k.inv.InputItemInInventory("coal", 2, BlockCatalogue.Coal);
        Assert.Equal(5, k.inv.invSize[2]);
        Assert.Equal(9, k.inv.CountSingleItem("coal"));
        Assert.Equal(0, k.inv.CountSingleItem("stone"));
    }

    [Fact]
    public void A_full_inventory_refuses_a_new_kind_and_still_takes_a_held_one()
    {
        var k = new InventoryKit();
        // Slot i gets catalogue item i, so a slot number doubles as an item code and no slot stays
        // empty.
        for (int i = 0; i < Game.Inventory.SlotCount; i++) k.Put(i, BlockCatalogue.ItemNames[i], 1);
        var before = k.inv.invName.ToArray();

        Assert.False(k.inv.InputItemInInventory("apple", 1, BlockCatalogue.Apple));
        Assert.Equal(before, k.inv.invName);
        Assert.All(k.inv.invSize, n => Assert.Equal(1, n));

        // The chest stack sits in the slot numbered by its own code; 1 + 1000 = 1001 also shows
        // that a stack may grow far past a hundred.
        Assert.True(k.inv.InputItemInInventory("chest", 1000, BlockCatalogue.Chest));
        Assert.Equal(1001, k.inv.invSize[BlockCatalogue.Chest]);
    }

    [Fact]
    public void Taking_the_last_item_empties_the_slot_and_its_button_and_an_empty_slot_gives_nothing()
    {
        var k = new InventoryKit();
        var button = k.c.invButtons[0]!;
        k.inv.InputItemInInventory("stone", 1, BlockCatalogue.Stone);
        Assert.Equal("1", InventoryKit.CountText(button));
        Assert.Same(k.c.itemsOri!.GetChild(BlockCatalogue.Stone).GetComponent<Platform.Rendering.SpriteRenderer>()!.sprite, InventoryKit.Icon(button));

        Assert.True(k.inv.MinusItemInInventory(1));
        Assert.Equal(("", 0, 0), k.Slot(0));
        Assert.Equal("", InventoryKit.CountText(button));
        Assert.Same(k.c.transparentSprite, InventoryKit.Icon(button));

        // A second take finds nothing to remove, so it must return false and leave the slot
        // cleared.
        Assert.False(k.inv.MinusItemInInventory(1));
        Assert.Equal(("", 0, 0), k.Slot(0));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("dirt", false)]
    [InlineData("apple", true)]
    [InlineData("chickenRaw", true)]
    public void The_eat_button_shows_only_for_food(string name, bool shown)
    {
        var k = new InventoryKit();
        if (name != "") k.Put(0, name, 2);
        // The button starts in the opposite state, so the assertion passes just when the call
        // really switches it.
        k.c.hud.eatButton!.SetActive(!shown);
        k.inv.SetSelectedForButtonUI();
        Assert.Equal(shown, k.c.hud.eatButton!.activeSelf);
    }
}
