using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>A chest block's own 22 slots.</summary>
public sealed class Chest : Behaviour
{
    public const int SlotCount = 22;

    public int index;
    public string[] invName = Enumerable.Repeat("", SlotCount).ToArray();
    public int[] invSize = new int[SlotCount];
    public int[] invIndex = new int[SlotCount];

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
        foreach (var (slot, name, size, item) in starter)
        {
            invName[slot] = name;
            invSize[slot] = size;
            invIndex[slot] = item;
        }
    }

    /// <summary>Draws this chest into the chest panel, whose last child is not a slot.</summary>
    public void LoadItemsOnInventory()
    {
        var c = Controller.main;
        var panel = c?.chestInventory;
        if (c == null || panel == null) return;
        for (int i = 0; i < panel.childCount - 1 && i < invSize.Length; i++)
            Inventory.DrawSlot(c, panel.GetChild(i), invSize[i], invIndex[i]);
    }

    /// <summary>Redraws one chest slot button from the open chest; with no chest open there is nothing to show.</summary>
    public void RefreshItem(int invNum, int index)
    {
        var c = Controller.main;
        var open = OpenChest(c);
        if (c == null || open == null || invNum < 0 || invNum >= c.cheButtons.Length) return;
        Inventory.DrawSlot(c, c.cheButtons[invNum], open.invSize[invNum], index);
    }

    /// <summary>Spills every unit as its own item object; the caller removes the chest.</summary>
    public void DropItems()
    {
        var itemsOri = Controller.main?.itemsOri;
        if (itemsOri == null) return;
        var p = gameObject.position;
        for (int i = 0; i < invSize.Length; i++)
        {
            for (int n = 0; n < invSize[i]; n++)
            {
                var item = GameObject.Instantiate(itemsOri.GetChild(invIndex[i]), new Vector3(p.X, p.Y, p.Z));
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
