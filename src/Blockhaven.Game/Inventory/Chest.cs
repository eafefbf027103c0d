using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>A chest block's own 22 slots.</summary>
public sealed class Chest : Behaviour
{
    public const int SlotCount = 22;

    public int index;
    public SlotList slots { get; private set; } = new(SlotCount);

    public SlotColumn<string> invName => slots.names;
    public SlotColumn<int> invSize => slots.sizes;
    public SlotColumn<int> invIndex => slots.indices;

    // What the chests of a new game's starting world hold: (slot, name, count, item index).
    public static readonly (int slot, string name, int size, int index)[] starter =
    {
        (0, "craftingTable", 1, 10), (1, "grass", 30, 0), (2, "flower1", 3, 16), (3, "flower2", 3, 17),
        (4, "flower3", 3, 18), (5, "mushroom", 1, 28), (6, "lava", 2, 39), (7, "water", 2, 40),
        (11, "wheat", 1, 37), (12, "carrot", 1, 50), (13, "melon", 1, 56), (14, "egg", 10, 54),
    };

    protected override void Start()
    {
        // Only chests standing when a new game begins get the starter set; placed and loaded ones keep theirs.
        if (Controller.globalLoaded || Controller.globalStarted) return;
        foreach (var (slot, name, size, _) in starter) slots.Set(slot, new Slot(name, size));
    }

    // A clone (a placed chest, a loaded one) holds its own copy of the slots, not the template's.
    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        slots = slots.Copy();
    }

    /// <summary>Draws this chest into the chest panel.</summary>
    public void LoadItemsOnInventory() => Controller.main?.inventoryView?.ShowChest(this);

    /// <summary>Asks what draws the open chest to draw slot invNum again; the index is the slot's own.</summary>
    public void RefreshItem(int invNum, int index) => slots.Announce(invNum);

    /// <summary>Spills every unit as its own item object; the caller removes the chest.</summary>
    public void DropItems()
    {
        var itemsOri = Controller.main?.itemsOri;
        if (itemsOri == null) return;
        var p = gameObject.position;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            for (int n = 0; n < slot.count; n++)
            {
                var item = GameObject.Instantiate(itemsOri.GetChild(slot.index), new Vector3(p.X, p.Y, p.Z));
                item.SetActive(true);
                item.GetComponent<Rigidbody>()?.AddForce(new Vector2(Rng.shared.Range(60, -60), 240));
            }
        }
    }

    /// <summary>The chest the player stands at, if it still exists.</summary>
    public static Chest? OpenChest(Controller? c)
    {
        var col = c?.playerScript?.chestCol;
        return GameObject.IsAlive(col) ? col!.GetComponent<Chest>() : null;
    }
}
