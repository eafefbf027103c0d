using Blockhaven.Game.Control;
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Lava pairs with the water in its own row, up to two cells to either side.</summary>
public sealed class Lava : Behaviour
{
    protected override void Start()
    {
        var p = gameObject.position;
        var own = GetComponent<Collider>();
        if (own == null) return;
        foreach (var hit in Physics2D.OverlapAreaAll(new Vector2(p.X - 3.2f, p.Y + 0.1f), new Vector2(p.X + 3.2f, p.Y - 0.1f)))
            if (BlockCatalogue.KindOf(hit.gameObject) == BlockCatalogue.Water) hit.gameObject.GetComponent<Water>()?.CallCreateStone(own);
    }
}
