/*
 * Drags item stacks between inventory and chest slots by pressing on one button and releasing on
 * another, then compares the slots. Equal names merge and other names swap, but stacks that would
 * pass the integer limit together swap too, and a stack that changed during the drag stays where
 * it is. The nested Bench builds the buttons and the chest and fills and reads the slots. Several
 * tests drag in sequence, so a drag starts from what the one before left.
 */
using System.Numerics;
using Blockhaven.Platform.Runtime;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

public class DragTests
{
    private sealed class Bench
    {
        public readonly PlayWorld w = new();
        public readonly GameObject[] inv = new GameObject[3];
        public readonly GameObject[] che = new GameObject[3];
        public readonly Chest chest;

        /// <summary>
        /// Opens the chest by setting chestCol directly, as its block stands six cells left of the
        /// centre. A chest left closed can still be filled and read through the bench.
        /// </summary>
        public Bench(bool chestOpen = true)
        {
            w.HoverAtSky();
            for (int i = 0; i < 3; i++)
            {
                inv[i] = w.SlotButton("invButton", i, new Vector2(100 + 80 * i, 600));
                che[i] = w.SlotButton("cheButton", i, new Vector2(100 + 80 * i, 100));
            }
            var block = w.Block(B.Chest, -9.6f, PlayWorld.SkyY);
            chest = block.GetComponent<Chest>()!;
            if (chestOpen) w.script.chestCol = block;
            w.f.Frames(1);
        }

        /// <summary>
        /// Press and release are the whole drag; no step moves the pointer in between.
        /// </summary>
        public void Drag(GameObject from, GameObject to)
        {
            w.DownScreen(PlayWorld.Centre(from));
            w.UpScreen(PlayWorld.Centre(to));
        }

        public void Inv(int i, string name, int n, int index) { w.inv.slots.Set(i, new Slot(name, n)); }
        public void Che(int i, string name, int n, int index) { chest.slots.Set(i, new Slot(name, n)); }
        public (string, int, int) InvSlot(int i) => (w.inv.invName[i], w.inv.invSize[i], w.inv.invIndex[i]);
        public (string, int, int) CheSlot(int i) => (chest.invName[i], chest.invSize[i], chest.invIndex[i]);

        /// <summary>The contents of the slot a bench button stands for.</summary>
        public (string, int, int) Slot(GameObject button)
        {
            // IndexOf gives -1 for a button outside the inventory row, which is then sought in the
            // chest row. The button must be one of the bench's six.
            int i = Array.IndexOf(inv, button);
            return i >= 0 ? InvSlot(i) : CheSlot(Array.IndexOf(che, button));
        }

        /// <summary>Drags from one button to another, then checks the source slot and the destination slot.</summary>
        public void DragExpect(GameObject from, GameObject to, (string, int, int) fromAfter, (string, int, int) toAfter)
        {
            Drag(from, to);
            Assert.Equal(fromAfter, Slot(from));
            Assert.Equal(toAfter, Slot(to));
        }
    }

    /// <summary>
    /// The merge of 5 and 7 empties slot 0, so the third drag drops the 12 dirt on an empty slot
    /// and moves it whole. The mover must hold nothing afterwards.
    /// </summary>
    [Fact]
    public void Inventory_to_inventory_merges_equal_names_and_swaps_others()
    {
        var b = new Bench();
        b.Inv(0, "dirt", 5, B.Dirt);
        b.Inv(1, "dirt", 7, B.Dirt);
        b.Inv(2, "stone", 3, B.Stone);
        b.DragExpect(b.inv[0], b.inv[1], ("", 0, 0), ("dirt", 12, B.Dirt));
        b.DragExpect(b.inv[1], b.inv[2], ("stone", 3, B.Stone), ("dirt", 12, B.Dirt));
        b.DragExpect(b.inv[2], b.inv[0], ("", 0, 0), ("dirt", 12, B.Dirt));
        Assert.Equal(0, b.w.inv.globalMover.invSize);
        Assert.Null(b.w.inv.globalMover.invObj);
    }

    [Fact]
    public void Between_inventory_and_chest_stacks_merge_by_name_and_swap_otherwise()
    {
        var b = new Bench();
        b.Inv(0, "dirt", 5, B.Dirt);
        b.Che(0, "dirt", 2, B.Dirt);
        b.DragExpect(b.inv[0], b.che[0], ("", 0, 0), ("dirt", 7, B.Dirt));

        b.Inv(1, "stone", 4, B.Stone);
        b.DragExpect(b.che[0], b.inv[1], ("stone", 4, B.Stone), ("dirt", 7, B.Dirt));

        b.Inv(2, "stone", 1, B.Stone);
        b.DragExpect(b.che[0], b.inv[2], ("", 0, 0), ("stone", 5, B.Stone));
    }

    [Fact]
    public void Between_chest_slots_names_decide_so_grass_never_merges_into_an_empty_slot()
    {
        var b = new Bench();
        // Grass has item index 0, as an empty slot has: comparing indices left a nameless stack of 30 behind.
        b.Che(0, "GRASS", 30, B.Grass);
        b.DragExpect(b.che[0], b.che[1], ("", 0, 0), ("GRASS", 30, B.Grass));
        b.Che(0, "GRASS", 2, B.Grass);
        b.DragExpect(b.che[0], b.che[1], ("", 0, 0), ("GRASS", 32, B.Grass));
        // Other names: a swap, each stack keeping the picture of its name.
        b.Che(0, "wood", 3, B.Wood);
        b.Che(2, "wood2", 4, B.Wood2);
        b.DragExpect(b.che[0], b.che[2], ("wood2", 4, B.Wood2), ("wood", 3, B.Wood));
    }

    /// <summary>
    /// 10 + (int.MaxValue - 5) would pass the limit by 5, so the stacks swap. An item added beside
    /// a full stack starts a new stack of 1 in the next slot.
    /// </summary>
    [Fact]
    public void Stacks_that_together_pass_the_integer_limit_swap_instead_of_overflowing()
    {
        var b = new Bench();
        b.Che(0, "dirt", 10, B.Dirt);
        b.Che(1, "dirt", int.MaxValue - 5, B.Dirt);
        b.DragExpect(b.che[0], b.che[1], ("dirt", int.MaxValue - 5, B.Dirt), ("dirt", 10, B.Dirt));
        b.Inv(0, "dirt", int.MaxValue, B.Dirt);
        Assert.True(b.w.inv.InputItemInInventory("dirt", 1, B.Dirt));
        Assert.Equal(int.MaxValue, b.w.inv.invSize[0]);
        Assert.Equal(("dirt", 1, B.Dirt), b.InvSlot(1));
    }

    /// <summary>
    /// An empty source must not swap, so the 5 dirt stay put. The second press is on a filled slot,
    /// and its release over the world has to leave the stack there and clear the mover.
    /// </summary>
    [Fact]
    public void A_press_on_an_empty_slot_or_a_release_over_the_world_moves_nothing()
    {
        var b = new Bench();
        b.Inv(1, "dirt", 5, B.Dirt);
        b.DragExpect(b.inv[0], b.inv[1], ("", 0, 0), ("dirt", 5, B.Dirt));

        b.w.DownScreen(PlayWorld.Centre(b.inv[1]));
        b.w.Up(b.w.reachCentre + new Vector2(3, 0));
        Assert.Equal(("dirt", 5, B.Dirt), b.InvSlot(1));
        Assert.Null(b.w.inv.globalMover.invObj);
    }

    [Theory]
    [InlineData(2, "")]       // part of the stack thrown away while dragging: onto an empty slot
    [InlineData(2, "dirt")]   // the same, onto a stack of the same kind
    [InlineData(3, "")]       // the whole stack thrown away: the empty source must not merge into an empty slot
    public void A_stack_that_changed_while_dragged_moves_nothing_so_no_item_is_made_or_lost(int dropped, string target)
    {
        var b = new Bench();
        // Selects slot 0 so that DropItem takes from the very stack being dragged.
        Controller.globalInvSelect = 0;
        b.Inv(0, "dirt", 3, B.Dirt);
        if (target != "") b.Inv(2, target, 4, B.Dirt);
        b.w.DownScreen(PlayWorld.Centre(b.inv[0]));
        for (int i = 0; i < dropped; i++) b.w.inv.DropItem();
        b.w.UpScreen(PlayWorld.Centre(b.inv[2]));
        var left = b.InvSlot(0);
        // Of 3 items, dropping 2 leaves 1 and dropping 3 leaves 0. A target of 4 dirt stays 4:
        // merging the amount held at the press would make 7 and create items.
        Assert.Equal(3 - dropped, left.Item2);
        Assert.Equal(target == "" ? ("", 0, 0) : ("dirt", 4, B.Dirt), b.InvSlot(2));
        Assert.Null(b.w.inv.globalMover.invObj);
    }

    /// <summary>
    /// Tries a chest slot first as the target and then as the source; both stacks have to end where
    /// they began.
    /// </summary>
    [Fact]
    public void With_no_chest_open_chest_slots_take_and_give_nothing()
    {
        var b = new Bench(chestOpen: false);
        b.Inv(0, "dirt", 5, B.Dirt);
        b.Che(0, "stone", 2, B.Stone);
        b.Drag(b.inv[0], b.che[0]);
        b.Drag(b.che[0], b.inv[0]);
        Assert.Equal(("dirt", 5, B.Dirt), b.InvSlot(0));
        Assert.Equal(("stone", 2, B.Stone), b.CheSlot(0));
    }

    /// <summary>
    /// The button is renamed and laid over a stone two units from the reach centre, so the click
    /// falls on both and only the button keeps the stone from being mined.
    /// </summary>
    [Fact]
    public void The_more_button_stops_the_scan_so_the_block_behind_it_stays()
    {
        var b = new Bench();
        var more = b.w.SlotButton("invButton", 0, Vector2.Zero);
        more.name = "MoreItemButton";
        var under = b.w.reachCentre + new Vector2(2, 0);
        var block = b.w.Block(B.Stone, under.X, under.Y);
        var rect = more.GetComponent<Platform.Ui.UiRect>()!;
        rect.MoveTo(b.w.Screen(under));
        b.w.f.Frames(1);
        b.w.Click(under);
        Assert.False(block.destroyed);
        Assert.Null(b.w.inv.globalMover.invObj);
    }
}
