using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The one reader of the pointer over the world and the slot buttons.</summary>
public sealed class TouchControl : Behaviour
{
    public void CreateBlock(Vector2 point) { }
    public void DestroyBlock(Vector2 point, GameObject item) { }
}
