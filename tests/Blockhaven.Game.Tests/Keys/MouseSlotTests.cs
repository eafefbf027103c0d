/*
 * Moves stacks between the inventory and an open chest with simulated mouse and keys, and checks
 * where the items end up. OpenChest empties the chest and opens both panels; RightDrag and
 * ShiftClick turn slots into input spread over frames, and the tests then read names and sizes
 * back. The last test mixes such moves at random and checks the item total after every step.
 */
using System.Numerics;
using Blockhaven.Game.Tests.Inventory;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Keys;

public class MouseSlotTests
{
    private static Vector2 At(GameObject button) => button.GetComponent<UiRect>()!.screenRect.center;

    private static (InventoryKit k, Chest chest) OpenChest()
    {
        var k = new InventoryKit();
        var chestObject = k.c.blocksCreated!.children.First(b => b.name == "chest(Clone)");
        k.player.chestCol = chestObject;
        var chest = chestObject.GetComponent<Chest>()!;
        // Clears what the chest came with, so the tests know the content of every slot; chestCol
        // must be set before E is pressed for the chest to open.
        for (int i = 0; i < Chest.SlotCount; i++) chest.slots.Set(i, new Slot("", 0));
        Menu.Pointer.Key(k.f, Key.E);
        return (k, chest);
    }

    private static void RightDrag(InventoryKit k, GameObject from, GameObject to)
    {
        // Press and release fall in separate frames, so the game sees the button held before it
        // comes up over the other slot.
        k.f.Frames(1, () => { InputState.MoveMouse(At(from)); InputState.RightDown(At(from)); });
        k.f.Frames(1, () => { InputState.MoveMouse(At(to)); InputState.RightUp(At(to)); });
    }

    private static void ShiftClick(InventoryKit k, GameObject slot)
    {
        // Shift goes down before the click and comes up a frame later, so it is held for the whole
        // frame that handles the click.
        k.f.Frames(1, () => { InputState.KeyDown(Key.LeftShift); InputState.MoveMouse(At(slot)); InputState.MouseDown(At(slot)); InputState.MouseUp(At(slot)); });
        k.f.Frames(1, () => InputState.KeyUp(Key.LeftShift));
    }

    /// <summary>
    /// With 5, three go and two stay; a single item goes whole. In the last case two more would
    /// pass int.MaxValue by one, and the move is refused whole, not cut down to the one that would
    /// fit.
    /// </summary>
    [Theory]
    [InlineData(5, "", 0, 2, 3)]          // to an empty slot: half rounded up goes
    [InlineData(1, "", 0, 0, 1)]
    [InlineData(4, "dirt", 3, 2, 5)]      // onto the same kind
    [InlineData(4, "stone", 3, 4, 3)]     // onto another kind: nothing, never a swap
    [InlineData(4, "dirt", int.MaxValue - 1, 4, int.MaxValue - 1)] // past the integer limit: nothing
    public void A_right_drag_carries_half_a_stack_to_an_empty_slot_or_one_of_its_kind(int size, string there, int thereSize, int left, int arrived)
    {
        var (k, _) = OpenChest();
        k.Put(0, "dirt", size);
        if (there != "") k.Put(9, there, thereSize);
        RightDrag(k, k.c.invButtons[0]!, k.c.invButtons[9]!);
        Assert.Equal(left, k.inv.invSize[0]);
        Assert.Equal(arrived, k.inv.invSize[9]);
        Assert.Equal(there == "" || there == "dirt" ? "dirt" : there, k.inv.invName[9]);
    }

    [Fact]
    public void Shift_click_sends_a_whole_stack_onto_the_first_of_its_kind_else_the_first_empty_slot_and_back()
    {
        var (k, chest) = OpenChest();
        k.Put(0, "dirt", 7);
        chest.slots.Set(0, new Slot("stone", 2));
        // Slots 1 and 2 are empty, yet the dirt must pass them and join slot 3, making 7 + 1 = 8.
        chest.slots.Set(3, new Slot("dirt", 1));
        ShiftClick(k, k.c.invButtons[0]!);
        Assert.Equal(0, k.inv.invSize[0]);
        Assert.Equal(("dirt", 8), (chest.invName[3], chest.invSize[3]));

        // Inventory slot 0 was emptied by the first click, so the stone lands there.
        ShiftClick(k, k.c.cheButtons[0]!);
        Assert.Equal(0, chest.invSize[0]);
        Assert.Equal(("stone", 2), (k.inv.invName[0], k.inv.invSize[0]));
    }

    [Fact]
    public void Shift_click_with_no_room_moves_nothing()
    {
        var (k, chest) = OpenChest();
        // Fills only the slots that have a button. The last chest slot has none and stays empty,
        // and the check below makes sure the stack is not sent there, out of the player's sight.
        for (int i = 0; i < k.c.cheButtons.Length; i++) chest.slots.Set(i, new Slot("stone", 1));
        k.Put(0, "dirt", 4);
        ShiftClick(k, k.c.invButtons[0]!);
        Assert.Equal(4, k.inv.invSize[0]);
        Assert.Equal(0, chest.invSize[Chest.SlotCount - 1]);
    }

    /// <summary>
    /// Random sequences of right drags, Shift-clicks, left drags, eating and dropping between the inventory and the open chest:
    /// every item is still in a slot, eaten or lying loose in the world.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void No_sequence_of_mouse_moves_makes_or_loses_an_item(int seed)
    {
        var (k, chest) = OpenChest();
        // A fixed seed repeats the same moves, so a failing case can be run again.
        var random = new Random(seed);
        k.Put(0, "apple", 9);
        k.Put(1, "dirt", 13);
        k.Put(9, "apple", 4);
        chest.slots.Set(2, new Slot("dirt", 6));
        int eaten = 0;
        // Counts items of all kinds together, with each loose object as one; the stacks placed
        // above add 9 + 13 + 4 + 6 = 32.
        int Total() => k.inv.invSize.Sum() + chest.invSize.Sum() + eaten
            + InventoryKit.LooseItems("appleItem(Clone)").Count() + InventoryKit.LooseItems("dirtItem(Clone)").Count();
        int start = Total();
        // May pick an empty slot, or the same slot for both ends of a drag; such moves must keep
        // the total too.
        GameObject Any() => random.Next(2) == 0 ? k.c.invButtons[random.Next(Game.Inventory.SlotCount)]! : k.c.cheButtons[random.Next(k.c.cheButtons.Length)]!;
        for (int step = 0; step < 60; step++)
        {
            switch (random.Next(5))
            {
                case 0: RightDrag(k, Any(), Any()); break;
                case 1: ShiftClick(k, Any()); break;
                case 2:
                    var from = Any(); var to = Any();
                    k.f.Frames(1, () => { InputState.MoveMouse(At(from)); InputState.MouseDown(At(from)); });
                    k.f.Frames(1, () => { InputState.MoveMouse(At(to)); InputState.MouseUp(At(to)); });
                    break;
                case 3:
                    Controller.globalInvSelect = random.Next(8);
                    k.inv.SetSelectedForButtonUI();
                    int before = k.inv.invSize.Sum();
                    Menu.Pointer.Key(k.f, Key.F);
                    // Taken from the real change in the inventory, so it adds nothing when the
                    // selected slot holds no food.
                    eaten += before - k.inv.invSize.Sum();
                    break;
                case 4:
                    Controller.globalInvSelect = random.Next(8);
                    // Needs no counter of its own, because a dropped item is counted among the
                    // loose ones.
                    Menu.Pointer.Key(k.f, Key.Q);
                    break;
            }
            Assert.Equal(start, Total());
        }
    }
}
