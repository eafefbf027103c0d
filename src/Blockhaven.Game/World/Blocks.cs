/*
 * Declares sealed Behaviour types that override no lifecycle method: seven are empty and only mark
 * what an object is, while GrowItem, Chicken and Egg add plain public fields for other code to
 * read and set.
 */
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>A crop that ripens after a while.</summary>
public sealed class GrowItem : Behaviour
{
    public bool grow;
    public bool loaded;

    public void GrowFinish() { }
}

public sealed class Leaves : Behaviour { }
public sealed class Tree : Behaviour { }
public sealed class Mushroom : Behaviour { }
public sealed class Water : Behaviour { }
public sealed class Lava : Behaviour { }
public sealed class Tnt : Behaviour { }
public sealed class DeleteArea : Behaviour { }

public sealed class Chicken : Behaviour
{
    public bool go;
    public int dir = -1;
}

public sealed class Egg : Behaviour
{
    public bool dropped;
    public bool triedCrack;
}
