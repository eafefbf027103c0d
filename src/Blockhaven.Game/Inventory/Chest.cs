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

    public void LoadItemsOnInventory() { }
    public void RefreshItem(int invNum, int index) { }
    public void DropItems() { }
}
