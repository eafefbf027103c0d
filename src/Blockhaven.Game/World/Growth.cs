using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// A planted block that grows into a stem of two passable, darkened blocks and a crown around it once the
/// cell above is free: first try 60 to 85 s after it appears, then every 8 s.
/// </summary>
public abstract class Growth : Behaviour
{
    private const float Cell = 1.6f;

    protected abstract int stemCode { get; }
    protected abstract int crownCode { get; }
    protected abstract int[] crownRows { get; }

    protected override void Start() => StartRoutine(Attempt(Rng.shared.Range(60f, 85f)));

    private IEnumerable<object?> Attempt(float wait)
    {
        yield return new Wait(wait);
        var p = gameObject.position;
        if (Physics2D.OverlapCircleAll(new Vector2(p.X, p.Y + Cell), 0.1f).Count > 0)
        {
            StartRoutine(Attempt(8f));
            yield break;
        }
        Grow();
    }

    /// <summary>Builds the stem and the crown at once and removes the planted block.</summary>
    public void Grow()
    {
        var c = Controller.main;
        if (c?.blocksOri == null) return;
        var p = gameObject.position;
        for (int dy = 0; dy <= 1; dy++)
        {
            var stem = Place(c, stemCode, p, 0, dy);
            stem.GetComponent<Collider>()!.isTrigger = true;
            stem.GetComponent<SpriteRenderer>()!.color = new Color(0.7f, 0.7f, 0.7f, 1);
            stem.SetActive(true);
        }
        int top = crownRows[^1];
        for (int dx = -2; dx <= 2; dx++)
            foreach (int dy in crownRows)
            {
                if (dy == top && Math.Abs(dx) == 2) continue;
                var cell = new Vector2(p.X + dx * Cell, p.Y + dy * Cell);
                if (Physics2D.OverlapCircleAll(cell, 0.1f).Any(h => h.tag is "block" or "item")) continue;
                Place(c, crownCode, p, dx, dy).SetActive(true);
            }
        GameObject.Destroy(gameObject);
    }

    private static GameObject Place(Controller c, int code, Vector3 origin, int dx, int dy)
    {
        var block = GameObject.Instantiate(c.blocksOri!.GetChild(code), new Vector3(origin.X + dx * Cell, origin.Y + dy * Cell, 0));
        block.SetParent(c.blocksCreated);
        return block;
    }
}
