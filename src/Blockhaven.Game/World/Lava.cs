using Blockhaven.Game.Control;
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Lava pairs with the water in its own row, up to two cells to either side.</summary>
public sealed class Lava : Behaviour
{
    // A loaded world starts every lava block in one frame: the query fills a list kept for it.
    [ThreadStatic] private static List<Collider>? _hits;

    protected override void Start()
    {
        var p = gameObject.position;
        var own = GetComponent<Collider>();
        if (own == null) return;
        var hits = _hits ??= new List<Collider>();
        Physics2D.OverlapArea(new Vector2(p.X - 3.2f, p.Y + 0.1f), new Vector2(p.X + 3.2f, p.Y - 0.1f), hits);
        foreach (var hit in hits)
            if (BlockCatalogue.KindOf(hit.gameObject) == BlockCatalogue.Water) hit.gameObject.GetComponent<Water>()?.CallCreateStone(own);
    }
}
