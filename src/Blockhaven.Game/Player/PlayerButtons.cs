using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Jumps when the pointer goes down on it.</summary>
public sealed class JumpButton : Behaviour
{
}

/// <summary>Lifts the player along a ladder while held.</summary>
public sealed class LadderButton : Behaviour
{
    public bool canGo;
}
