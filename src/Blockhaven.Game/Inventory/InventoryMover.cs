using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The drag record: a copy of the picked-up stack and the slot button it came from.</summary>
public sealed class InventoryMover
{
    public string invName = "";
    public int invSize;
    public int invIndex;
    public GameObject? invObj;
}
