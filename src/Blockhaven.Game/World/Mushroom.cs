using Blockhaven.Game.Control;

namespace Blockhaven.Game;

/// <summary>A small mushroom: grows into a big one with a stem and a cap.</summary>
public sealed class Mushroom : Growth
{
    protected override int stemCode => BlockCatalogue.Mushroom2Block;
    protected override int crownCode => BlockCatalogue.Mushroom1Block;
    protected override int[] crownRows => new[] { 2, 3, 4 };
}
