using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The marker over the cell under the pointer.</summary>
public sealed class BlockCursor : Behaviour
{
    public const float Cell = 1.6f;

    public bool follow;

    /// <summary>Puts the marker on the cell under a screen position.</summary>
    public void SetPosition(Vector2 pos)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(pos);
        gameObject.position = new Vector3(Snap(w.X), Snap(w.Y), 0);
    }

    /// <summary>The centre of the cell holding v; exact halves go to the even neighbour.</summary>
    public static float Snap(float v) => MathF.Round(v / Cell, MidpointRounding.ToEven) * Cell;
}
