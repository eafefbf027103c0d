using Blockhaven.Game.Control;

namespace Blockhaven.Game;

/// <summary>A sapling: grows into a tree with a trunk and leaves.</summary>
public sealed class Tree : Growth
{
    protected override int stemCode => BlockCatalogue.Wood;
    protected override int crownCode => BlockCatalogue.Leaves;
    protected override int[] crownRows => new[] { 2, 3 };
}
