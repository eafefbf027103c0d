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

    /// <summary>Puts the post and its link pieces; false (nothing made) when refused. The filter says which hits count.</summary>
    public static bool TryPlace(Controller c, int postCode, float x, float y, Func<List<Collider>, List<Collider>> counted)
    {
        string postName = BlockCatalogue.CloneName(postCode);
        int linkCode = postCode + 1;
        var row = counted(Physics2D.OverlapAreaAll(new Vector2(x - Cell, y), new Vector2(x + Cell, y)));
        bool occupied = counted(Physics2D.OverlapCircleAll(new Vector2(x, y), 0.2f)).Count > 0;
        var below = counted(Physics2D.OverlapPointAll(new Vector2(x, y - Cell))).FirstOrDefault();
        if (below == null || below.gameObject.tag != "block") return false;
        bool right = false, left = false;
        foreach (var n in row)
        {
            if (n.gameObject.name != postName) continue;
            float nx = n.gameObject.position.X;
            if (nx > x + 0.3f) right = true;
            else if (nx < x - 0.3f) left = true;
        }
        if (occupied) return false;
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
