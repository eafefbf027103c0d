using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// Draws the slot buttons from the slots: it listens to the player's inventory and to the open chest and redraws
/// the buttons of the slots that changed, and the eat button when the selected slot's stack or the selection changed.
/// </summary>
public sealed class InventoryView : Behaviour
{
    private readonly Controller _c;
    private Inventory? _inv;
    private Chest? _chest;

    public InventoryView(Controller c)
    {
        _c = c;
        Watch(c.inventory);
    }

    /// <summary>Listens to this inventory from now on, and no more to the one before.</summary>
    public void Watch(Inventory? inv)
    {
        if (ReferenceEquals(inv, _inv)) return;
        if (_inv != null)
        {
            _inv.slotChanged -= DrawSlot;
            _inv.selectionChanged -= DrawEat;
        }
        _inv = inv;
        if (inv != null)
        {
            inv.slotChanged += DrawSlot;
            inv.selectionChanged += DrawEat;
        }
    }

    /// <summary>Draws a chest into the chest panel, whose last child is not a slot, and follows its changes.</summary>
    public void ShowChest(Chest chest)
    {
        WatchChest(chest);
        var panel = _c.chestInventory;
        if (panel == null) return;
        for (int i = 0; i < panel.childCount - 1 && i < chest.slots.Length; i++)
        {
            var s = chest.slots[i];
            Inventory.DrawSlot(_c, panel.GetChild(i), s.count, s.index);
        }
    }

    protected override void Update()
    {
        // The player walked to another chest or the inventory was replaced: follow them.
        Watch(_c.inventory);
        var open = Chest.OpenChest(_c);
        if (open != null) WatchChest(open);
    }

    private void WatchChest(Chest chest)
    {
        if (ReferenceEquals(chest, _chest)) return;
        if (_chest != null) _chest.slots.changed -= DrawChestSlot;
        _chest = chest;
        chest.slots.changed += DrawChestSlot;
    }

    private void DrawSlot(int i)
    {
        var inv = _inv;
        if (inv == null) return;
        if (i >= 0 && i < _c.invButtons.Length)
        {
            var s = inv[i];
            Inventory.DrawSlot(_c, _c.invButtons[i], s.count, s.index);
        }
        if (i == inv.selected) DrawEat();
    }

    /// <summary>The eat button shows while the selected slot holds food.</summary>
    private void DrawEat()
    {
        var inv = _inv;
        int s = inv?.selected ?? 0;
        if (inv == null || !inv.slots.InRange(s)) return;
        _c.hud.eatButton?.SetActive(Array.IndexOf(EatButton.foodNames, inv[s].name) >= 0);
    }

    /// <summary>A chest slot's button shows it only while that chest is the open one; otherwise the buttons stay as they are.</summary>
    private void DrawChestSlot(int i)
    {
        var chest = _chest;
        if (chest == null || !ReferenceEquals(Chest.OpenChest(_c), chest) || i < 0 || i >= _c.cheButtons.Length) return;
        var s = chest.slots[i];
        Inventory.DrawSlot(_c, _c.cheButtons[i], s.count, s.index);
    }
}
