using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// Where a fence post may stand and how it joins its neighbours, for placing by hand and for loading:
/// over a block, in a free cell, with a link piece towards each post of its own kind beside it.
/// </summary>
public static class FenceRule
{
    private const float Cell = 1.6f;

    public const string NeedsBlockBelow = "A FENCE NEEDS A BLOCK BELOW";
    public const string CellTaken = "THE CELL IS TAKEN";

    /// <summary>Why a post may not stand here, or null when it may; says too which sides have a post of its kind to join.</summary>
    public static string? Refusal(int postCode, float x, float y, Func<List<Collider>, List<Collider>> counted, out bool right, out bool left)
    {
        var row = counted(Physics2D.OverlapAreaAll(new Vector2(x - Cell, y), new Vector2(x + Cell, y)));
        bool occupied = counted(Physics2D.OverlapCircleAll(new Vector2(x, y), 0.2f)).Count > 0;
        var below = counted(Physics2D.OverlapPointAll(new Vector2(x, y - Cell))).FirstOrDefault();
        right = left = false;
        if (below == null || below.gameObject.tag != "block") return NeedsBlockBelow;
        foreach (var n in row)
        {
            if (BlockCatalogue.KindOf(n.gameObject) != postCode) continue;
            float nx = n.gameObject.position.X;
            if (nx > x + 0.3f) right = true;
            else if (nx < x - 0.3f) left = true;
        }
        return occupied ? CellTaken : null;
    }

    /// <summary>Puts the post and its link pieces; false (nothing made) when refused. The filter says which hits count.</summary>
    public static bool TryPlace(Controller c, int postCode, float x, float y, Func<List<Collider>, List<Collider>> counted)
    {
        if (Refusal(postCode, x, y, counted, out bool right, out bool left) != null) return false;
        int linkCode = postCode + 1;
        Put(c, postCode, x, y, -5);
        if (right) Put(c, linkCode, x + Cell / 2, y, 0);
        if (left) Put(c, linkCode, x - Cell / 2, y, 0);
        return true;
    }

    private static void Put(Controller c, int code, float x, float y, float z)
    {
        var block = GameObject.Instantiate(c.blocksOri!.GetChild(code), new Vector3(x, y, z));
        block.SetParent(c.blocksCreated);
        block.SetActive(true);
    }
}
