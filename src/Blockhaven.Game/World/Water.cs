using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Water makes stone every 3 s halfway to each lava block it was paired with, while that cell is empty.</summary>
public sealed class Water : Behaviour
{
    // A loaded world starts every water block in one frame: the queries fill a list kept for it.
    [ThreadStatic] private static List<Collider>? _hits;

    protected override void Start()
    {
        var p = gameObject.position;
        var hits = _hits ??= new List<Collider>();
        Physics2D.OverlapCircle(new Vector2(p.X, p.Y), 2.5f, hits);
        foreach (var hit in hits)
            if (BlockCatalogue.KindOf(hit.gameObject) == BlockCatalogue.Lava) CallCreateStone(hit);
    }

    /// <summary>
    /// Lava in the next column or this one puts the spot between them on this water's own cell, which is never
    /// empty while the water is there: no stone can come of it, so no routine is kept waking for it every 3 s (a
    /// world of many such pairs woke them all in one frame).
    /// </summary>
    private bool MayMakeStone(Collider lava) => MathF.Abs(lava.gameObject.position.X - gameObject.position.X) > BlockCursor.Cell * 1.5f;

    public void CallCreateStone(Collider coll)
    {
        if (MayMakeStone(coll)) StartRoutine(CreateStone(coll));
    }

    public IEnumerable<object?> CreateStone(Collider coll)
    {
        var wait = new Wait(3f); // one for the routine's life: it waits forever
        while (true)
        {
            yield return wait;
            if (!GameObject.IsAlive(coll.gameObject)) yield break;
            var w = gameObject.position;
            var m = new Vector2((coll.gameObject.position.X + w.X) * 0.5f, w.Y);
            if (Physics2D.OverlapCircle(m, 0.1f, _hits ??= new List<Collider>()) > 0) continue;
            var c = Controller.main;
            if (c?.blocksOri == null) yield break;
            var stone = GameObject.Instantiate(c.blocksOri.GetChild(BlockCatalogue.Stone), new Vector3(m, 0));
            stone.SetParent(c.blocksCreated);
            stone.SetActive(true);
        }
    }
}
