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
    private const float Beat = 3f;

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
        // Asked for every pair, so the pairs that do wake keep the first waits they would have.
        float first = Pairs.Of(Engine.current).FirstWait(gameObject.position);
        if (MayMakeStone(coll)) StartRoutine(CreateStone(coll, first));
    }

    public IEnumerable<object?> CreateStone(Collider coll) => CreateStone(coll, Beat);

    private IEnumerable<object?> CreateStone(Collider coll, float firstWait)
    {
        var wait = new Wait(firstWait); // one for the routine's life: it waits forever
        while (true)
        {
            yield return wait;
            wait.Again(Beat);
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

    /// <summary>
    /// A loaded world pairs all its water in one frame, and every pair would then wake together every 3 s: hundreds
    /// in one frame. Past the first few pairs of a frame, the first wait is stretched by up to one more beat, by
    /// the block's place (so a replay repeats it); water put down by hand keeps its 3 s.
    /// </summary>
    private sealed class Pairs
    {
        private const int Together = 8;
        private long _frame = -1;
        private int _count;

        public static Pairs Of(Engine? engine) => engine?.Service(_ => new Pairs()) ?? new Pairs();

        public float FirstWait(Vector3 at)
        {
            long frame = GameTime.frameCount;
            if (frame != _frame) { _frame = frame; _count = 0; }
            if (++_count <= Together) return Beat;
            uint h = unchecked((uint)(int)MathF.Round(at.X / BlockCursor.Cell) * 73856093u ^ (uint)(int)MathF.Round(at.Y / BlockCursor.Cell) * 19349663u);
            return Beat + Beat * (h % 180) / 180f;
        }
    }
}
