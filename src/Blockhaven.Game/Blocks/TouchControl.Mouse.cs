using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The mouse's extra slot moves: a right-button drag carries half a stack; Shift with a click sends a whole stack
/// between the inventory and the open chest. Neither ever swaps, so neither can make or lose an item.</summary>
public sealed partial class TouchControl
{
    /// <summary>A right-button drag under way: the slot it started from, what that slot held, and how many it carries.</summary>
    private sealed record HalfDrag(SlotStore From, int Slot, string Name, int Size, int Index, int Carried);

    private HalfDrag? _half;

    /// <summary>How many a right-button drag of a stack carries: half, rounded up.</summary>
    public static int Half(int size) => SlotList.Half(size);

    private static bool ShiftHeld => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    /// <summary>A right press on a slot starts a half-stack drag; with two buttons, one on the world places the selected item.</summary>
    private void PressRight(Vector2 s, bool place)
    {
        _half = null;
        var c = C!;
        var w = WorldPoint(s);
        var hits = Physics2D.OverlapPointAll(w);
        foreach (var hit in hits)
        {
            var o = hit.gameObject;
            if (o.tag is not ("invButton" or "cheButton") || o.name == "MoreItemButton") continue;
            if (IsActive(c.pauseUI) || Controller.globalFinish) return;
            if (!SlotOf(o, PlayerInventory(), OpenChest(), out var from, out int i) || from.List[i].count <= 0) return;
            var slot = from.List[i];
            _half = new HalfDrag(from, i, slot.name, slot.count, slot.index, Half(slot.count));
            ShowMover(slot.index, s);
            return;
        }
        // A button or panel under the pointer takes the click, as the block cursor shows nothing there.
        if (place && !OverInterface(s)) PlaceAt(w, hits, PanelOpen(c));
    }

    /// <summary>Whether a widget that takes the pointer lies under a screen point.</summary>
    public static bool OverInterface(Vector2 s) =>
        Scene.current is { } scene && Engine.current?.eventSystem.Raycast(scene, s) != null;

    private void ReleaseRight(Vector2 s)
    {
        var c = C!;
        var drag = _half;
        _half = null;
        if (drag == null) return;
        if (IsActive(c.moverInventory)) c.moverInventory!.SetActive(false);
        var inv = PlayerInventory();
        if (inv == null) return;
        var from = drag.From;
        // The source changed on the way (eaten, dropped, crafted from): the half taken at the press is not there.
        if (from.List[drag.Slot] is var was && (was.name != drag.Name || was.count != drag.Size || was.index != drag.Index)) return;
        foreach (var hit in Physics2D.OverlapPointAll(WorldPoint(s)))
        {
            var o = hit.gameObject;
            if (o.tag is not ("invButton" or "cheButton")) continue;
            if (!SlotOf(o, inv, OpenChest(), out var to, out int d)) return;
            if (ReferenceEquals(to.List, from.List) && d == drag.Slot) return;
            var there = to.List[d];
            if (there.count > 0 && (there.name != drag.Name || there.index != drag.Index)) return;
            Carry(from, drag.Slot, to, d, drag.Carried, inv);
            return;
        }
    }

    /// <summary>
    /// Shift with a click on a slot while a chest is open: the whole stack goes to the other side, onto its first stack
    /// of that kind, else into its first empty slot; with no room nothing moves. False when this is not such a click.
    /// </summary>
    private bool ShiftMove(GameObject button)
    {
        var c = C!;
        var inv = PlayerInventory();
        var chest = OpenChest();
        if (!ShiftHeld || inv == null || chest == null || !IsActive(c.chestInventory)) return false;
        if (!SlotOf(button, inv, chest, out var from, out int i)) return false;
        var slot = from.List[i];
        if (slot.count <= 0) return true;
        var to = from.IsChest ? Slots(inv) : Slots(chest);
        // Only the chest slots the panel shows take items; the last one is never saved.
        int room = from.IsChest ? to.List.Length : Math.Min(to.List.Length, c.cheButtons.Length);
        int d = -1;
        for (int k = 0; k < room && d < 0; k++)
            if (to.List[k] is { count: > 0 } t && t.name == slot.name && t.index == slot.index) d = k;
        for (int k = 0; k < room && d < 0; k++)
            if (to.List[k].count <= 0) d = k;
        if (d >= 0) Carry(from, i, to, d, slot.count, inv);
        return true;
    }

    /// <summary>Carries n items from slot s onto slot d of another store (empty, or holding the same kind).
    /// A stack that would pass the integer limit takes nothing.</summary>
    private static void Carry(SlotStore from, int s, SlotStore to, int d, int n, Inventory inv)
    {
        if (n >= 1 && from.List.InRange(s) && n <= from.List[s].count) TellServer(from, s, to, d, from.List[s], n);
        SlotList.Carry(from.List, s, to.List, d, n);
    }
}
