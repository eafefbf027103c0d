using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>Slot dragging and selection: picking up a slot's stack, dropping it on an inventory or chest slot, and choosing the selected short-inventory slot.</summary>
public sealed partial class TouchControl
{
    /// <summary>The chest the player stands at, or null when none is open.</summary>
    private static Chest? OpenChest()
    {
        var chest = C?.playerScript?.chestCol;
        return GameObject.IsAlive(chest) ? chest!.GetComponent<Chest>() : null;
    }

    /// <summary>One side of a drag: a store's slots, and whether they are a chest's.</summary>
    private sealed record SlotStore(SlotList List, bool IsChest);

    private static SlotStore Slots(Inventory inv) => new(inv.slots, IsChest: false);

    private static SlotStore Slots(Chest chest) => new(chest.slots, IsChest: true);

    /// <summary>The store and slot a slot button stands for: an inventory button's in the inventory, a chest button's in the open chest.
    /// False when that store is missing, the button has no slot component, or its slot is out of range.</summary>
    private static bool SlotOf(GameObject button, Inventory? inv, Chest? chest, [NotNullWhen(true)] out SlotStore? store, out int slot)
    {
        int? index = null;
        store = null;
        if (button.tag == "invButton" && inv != null)
        {
            index = button.GetComponent<InventoryButton>()?.index;
            store = Slots(inv);
        }
        else if (button.tag == "cheButton" && chest != null)
        {
            index = button.GetComponent<ChestInventoryButton>()?.index;
            store = Slots(chest);
        }
        slot = index ?? -1;
        if (index == null || store == null || !store.List.InRange(slot)) store = null;
        return store != null;
    }

    /// <summary>Picks up the stack of a pressed inventory or chest slot button.</summary>
    private void PickUpFrom(GameObject button, Vector2 s, Touch? touch)
    {
        if (SlotOf(button, PlayerInventory(), OpenChest(), out var from, out int i)) PickUp(from, i, button, s, touch);
    }

    private static void PickUp(SlotStore from, int i, GameObject button, Vector2 s, Touch? touch)
    {
        var inv = PlayerInventory()!;
        var mover = inv.globalMover;
        var slot = from.List[i];
        if (slot.count != 0)
        {
            mover.invName = slot.name;
            mover.invSize = slot.count;
            mover.invIndex = slot.index;
            ShowMover(slot.index, s, touch);
        }
        mover.invObj = button;
    }

    private static Sprite? ItemPicture(int index)
    {
        var items = C?.itemsOri;
        if (items == null || index < 0 || index >= items.childCount) return null;
        return items.GetChild(index).GetComponent<SpriteRenderer>()?.sprite;
    }

    private static void DropOnInventory(GameObject button)
    {
        var d = button.GetComponent<InventoryButton>();
        var inv = PlayerInventory();
        if (d == null || inv == null) return;
        var mover = inv.globalMover;
        var source = mover.invObj;
        int n = mover.invSize, di = d.index;
        if (source == button)
        {
            if (d.shortInv) Select(button, di);
            return;
        }
        if (n < 1 || source == null || !inv.slots.InRange(di)) return;
        if (SlotOf(source, inv, OpenChest(), out var from, out int si)) Move(from, si, Slots(inv), di, inv);
    }

    private static void DropOnChest(GameObject button)
    {
        var e = button.GetComponent<ChestInventoryButton>();
        var inv = PlayerInventory();
        var chest = OpenChest();
        if (e == null || inv == null || chest == null) return;
        var mover = inv.globalMover;
        var source = mover.invObj;
        int n = mover.invSize, ei = e.index;
        if (n < 1 || source == null || source == button || !chest.slots.InRange(ei)) return;
        if (SlotOf(source, inv, chest, out var from, out int si)) Move(from, si, Slots(chest), ei, inv);
    }

    /// <summary>Shows the dragged item's picture under the finger or the mouse.</summary>
    private static void ShowMover(int index, Vector2 s, Touch? touch = null)
    {
        var icon = C?.moverInventory;
        if (icon == null) return;
        var picture = ItemPicture(index);
        var sr = icon.GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = picture;
        var image = icon.GetComponent<UiImage>();
        if (image != null) image.sprite = picture;
        var follower = icon.GetComponent<MoverInventory>();
        if (touch is { } t) follower?.FollowTouch(t, s);
        else follower?.FollowMouse(s);
        icon.SetActive(true);
    }

    private static bool InRange(int i, SlotColumn<int> a) => i >= 0 && i < a.Length;

    /// <summary>Moves the dragged stack from slot s of one store to slot d of another, merged whole or swapped
    /// (stacks that would pass the integer limit together swap).</summary>
    private static void Move(SlotStore from, int s, SlotStore to, int d, Inventory inv)
    {
        var mover = inv.globalMover;
        var slot = from.List[s];
        // The source changed while dragging (an item eaten, dropped or picked up): moving the copy taken at the
        // press would make or lose items, so the drag ends with nothing moved.
        if (slot.name != mover.invName || slot.count != mover.invSize || slot.index != mover.invIndex) return;
        TellServer(from, s, to, d, slot, 0);
        SlotList.Move(from.List, s, to.List, d);
    }

    /// <summary>In a shared world the server does the same move on its slots, and answers with them.</summary>
    private static void TellServer(SlotStore from, int s, SlotStore to, int d, Slot source, int n)
    {
        if (Net.NetLink.client is not { } client) return;
        var at = from.IsChest || to.IsChest ? OpenChest()?.gameObject.position ?? default : default;
        client.MovedSlot(from.IsChest, s, to.IsChest, d, source, n, new Vector2(at.X, at.Y));
    }

    /// <summary>Makes a short-inventory button's slot the selected one.</summary>
    private static void Select(GameObject button, int slot)
    {
        var c = C!;
        var frame = c.shortInvFrame;
        if (frame != null)
        {
            var fr = frame.GetComponent<UiRect>();
            var br = button.GetComponent<UiRect>();
            if (fr != null && br != null)
            {
                var f = fr.screenRect;
                var centre = br.screenRect.center;
                fr.MoveTo(new Vector2(centre.X + (fr.pivot.X - 0.5f) * f.width, centre.Y + (fr.pivot.Y - 0.5f) * f.height));
            }
            else frame.position = button.position;
        }
        Controller.globalInvSelect = slot;
        Net.NetLink.client?.Selected(slot);
        PlayerInventory()?.SetSelectedForButtonUI();
    }

    /// <summary>Number keys 1-8, the mouse wheel and the pad's shoulders select a short-inventory slot, as a tap on its button would.</summary>
    private static void SelectByKeys()
    {
        var c = C!;
        int key = -1;
        var keys = KeyActions.bindings;
        for (int k = 0; k < ShortSlotKeys; k++)
            if (keys.Pressed(GameAction.Slot1 + k)) key = k;
        // With Control held the wheel zooms the view instead.
        float wheel = KeyActions.ControlHeld && !Application.isMobile ? 0 : Input.mouseScrollDelta;
        int padStep = GamepadMap.SlotStep();
        if (key < 0 && wheel == 0 && padStep == 0) return;
        if (Controller.globalFinish || IsActive(c.pauseUI)) return;

        // The short buttons in slot order.
        GameObject? chosen = null;
        int count = 0, current = -1;
        foreach (var b in c.invButtons)
        {
            var ib = b?.GetComponent<InventoryButton>();
            if (ib == null || !ib.shortInv) continue;
            if (ib.index == Controller.globalInvSelect) current = count;
            if (key == count) chosen = b;
            count++;
        }
        if (count == 0) return;
        if (key < 0)
        {
            // Wheel down goes to the next slot, wheel up to the previous one, wrapping round.
            // A shoulder button steps the same way.
            int step = padStep != 0 ? padStep : wheel < 0 ? 1 : -1;
            int target = ((current < 0 ? 0 : current + step) % count + count) % count;
            int seen = 0;
            foreach (var b in c.invButtons)
            {
                var ib = b?.GetComponent<InventoryButton>();
                if (ib == null || !ib.shortInv) continue;
                if (seen++ == target) { chosen = b; break; }
            }
        }
        if (chosen != null) Select(chosen, chosen.GetComponent<InventoryButton>()!.index);
    }
}
