using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

// The chickens and the lit TNT of the level, kept as they come and go: a server tells its clients where they are
// without looking through the whole world.
public sealed partial class Controller : Behaviour
{
    public readonly HashSet<Chicken> chickens = new();
    public readonly HashSet<Tnt> litTnt = new();
}
