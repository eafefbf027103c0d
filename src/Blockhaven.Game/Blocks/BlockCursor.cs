using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The marker over the cell under the pointer.</summary>
public sealed class BlockCursor : Behaviour
{
    public bool follow;

    public void SetPosition(Vector2 pos) { }
}
