using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>A chest slot button.</summary>
public sealed class ChestInventoryButton : Behaviour
{
    public int index;
}
