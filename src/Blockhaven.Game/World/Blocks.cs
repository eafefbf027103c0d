using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Opens while the player stands next to it.</summary>
public sealed class Door : Behaviour
{
    public bool openned;

    public void OpenDoor() { }
    public void CloseDoor() { }
}

/// <summary>A launch pad; its head (child 0) shows a short push.</summary>
public sealed class Piston : Behaviour
{
    public void ChangeSprite() { }
}
