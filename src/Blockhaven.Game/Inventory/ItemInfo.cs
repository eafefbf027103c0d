using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>What a loose item object is, for picking it up.</summary>
public sealed class ItemInfo : Behaviour
{
    public string itemName = "";
    public int itemIndex;
    public bool collected;
}
