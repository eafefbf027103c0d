using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The player's 29 slots: parallel arrays of item names, counts and item indices.</summary>
public sealed class Inventory : Behaviour
{
    public const int SlotCount = 29;

    public string[] invName = Enumerable.Repeat("", SlotCount).ToArray();
    public int[] invSize = new int[SlotCount];
    public int[] invIndex = new int[SlotCount];
    public InventoryMover globalMover = new();

    public bool InputItemInInventory(string name, int size, int index) => false;
    public int CountSingleItem(string nam) => 0;
    public bool MinusItemInInventory(int sizeMinus) => false;
    public void RefreshItem(int invNum, int index) { }
    public void SetSelectedForButtonUI() { }
    public int CheckCraftItemsInInventory(string[] itemsName, int[] sizes) => 0;
    public void MinusItemsInInventory(string[] itemsName, int[] sizes, bool loadCrafting) { }
    public void LoadCraftingItems() { }
    public void LoadFurnaceItems() { }
    public void DropItem() { }
}
