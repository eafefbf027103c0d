using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>An inventory slot button; only the short bar's buttons select a slot when tapped.</summary>
public sealed class InventoryButton : Behaviour
{
    public bool shortInv;
    public int index;
}
