using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>An inventory slot button; only the short bar's buttons select a slot when tapped.</summary>
public sealed class InventoryButton : Behaviour
{
    public bool shortInv;
    public int index;
}

/// <summary>A chest slot button.</summary>
public sealed class ChestInventoryButton : Behaviour
{
    public int index;
}

/// <summary>The dragged-item icon: follows the mouse or the finger that started the drag.</summary>
public sealed class MoverInventory : Behaviour
{
    public bool followMouse = true;
    public Touch touchInfo;
    public bool follow;

    public void FollowTouch(Touch touch, System.Numerics.Vector2 setPos) { }
    public void FollowMouse(System.Numerics.Vector2 setPos) { }
}
