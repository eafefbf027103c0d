using System.Numerics;

namespace Blockhaven.Platform.Rendering;

/// <summary>
/// The scene's active sprite renderers filed by the grid cell of their culling centre, which is cached until
/// the object moves or its picture changes; pictures too big for a cell sit in a list of their own. A view then
/// visits only the cells it can see.
/// </summary>
internal sealed class SpriteIndex
{
    /// <summary>World units added to a picture's reach before culling, so nothing pops in at the edge.</summary>
    public const float CullMargin = 2f;
    public const float CellSize = 6.4f;
    private const long Large = long.MinValue, Unfiled = long.MinValue + 1;

    private readonly Dictionary<long, List<SpriteRenderer>> _cells = new(Runtime.CellKeys.Instance);
    private readonly List<SpriteRenderer> _large = new();
    private readonly List<SpriteRenderer> _dirty = new();

    /// <summary>Renderers looked at by the last collection; it shows the work stays near the view.</summary>
    public int visited { get; private set; }

    public void Add(SpriteRenderer r)
    {
        r.index = this;
        r.indexCell = Unfiled;
        r.indexSlot = -1;
        r.indexDirty = false;
        MarkDirty(r);
    }

    public void Remove(SpriteRenderer r)
    {
        Unfile(r);
        r.index = null;
        // A dirty entry left behind is skipped when the list is next read.
        r.indexDirty = false;
    }

    public void MarkDirty(SpriteRenderer r)
    {
        if (r.indexDirty) return;
        r.indexDirty = true;
        if (_dirty.Count >= _sweepAt) SweepDirty();
        _dirty.Add(r);
    }

    // Only drawing files the list: a headless server never draws, and the entries its removed renderers left would
    // grow with every item mined and picked up for as long as it runs. Past twice what it held after the last sweep,
    // they are let go.
    private int _sweepAt = KeptDirtyRoom * 16;

    internal int waiting => _dirty.Count;

    private void SweepDirty()
    {
        _dirty.RemoveAll(d => !d.indexDirty || d.index != this);
        _sweepAt = Math.Max(KeptDirtyRoom * 16, _dirty.Count * 2);
    }

    /// <summary>The culling test every host used on every renderer: centre of the picture, its larger side plus a margin.</summary>
    public static bool Measure(SpriteRenderer r, out float x, out float y, out float reach) => Measure(r, out x, out y, out _, out reach);

    // The depth comes from the same walk up the parents as the position.
    private static bool Measure(SpriteRenderer r, out float x, out float y, out float depth, out float reach)
    {
        var o = r.gameObject;
        Vector3 p = o.position;
        Vector3 scale = o.lossyScale;
        x = p.X; y = p.Y; depth = p.Z; reach = 0;
        if (r.sprite == null) return false;
        Vector2 size = r.sprite.worldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        // Measured from the picture's centre, which a pivot may put far from the object.
        var pivot = r.sprite.pivot;
        bool flip = r.flipX ^ (scale.X < 0);
        x += (flip ? pivot.X - 0.5f : 0.5f - pivot.X) * size.X;
        y += (pivot.Y - 0.5f) * size.Y;
        reach = MathF.Max(size.X, size.Y) + CullMargin;
        return true;
    }

    public static bool InView(float x, float y, float reach, (float minX, float minY, float maxX, float maxY) view) =>
        !(x + reach < view.minX || x - reach > view.maxX || y + reach < view.minY || y - reach > view.maxY);

    /// <summary>Visible drawable renderers of one pass (world or over the interface), back to front.</summary>
    public void Collect((float minX, float minY, float maxX, float maxY) view, bool overUi, List<SpriteRenderer> into)
    {
        into.Clear();
        Refile();
        int seen = 0;
        foreach (var r in _large) { seen++; Consider(r, view, overUi, into); }
        int x0 = CellOf(view.minX - CellSize), x1 = CellOf(view.maxX + CellSize);
        int y0 = CellOf(view.minY - CellSize), y1 = CellOf(view.maxY + CellSize);
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
                if (_cells.TryGetValue(Key(cx, cy), out var list))
                    for (int i = 0; i < list.Count; i++) { seen++; Consider(list[i], view, overUi, into); }
        visited = seen;
        into.Sort(DepthOrder);
    }

    private static void Consider(SpriteRenderer r, (float minX, float minY, float maxX, float maxY) view, bool overUi, List<SpriteRenderer> into)
    {
        if (!r.enabled || r.sprite == null || r.drawOverUi != overUi || !r.gameObject.activeInHierarchy) return;
        if (InView(r.cullX, r.cullY, r.cullReach, view)) into.Add(r);
    }

    /// <summary>Back to front: larger depth first, then sorting order, then creation order.</summary>
    public static readonly Comparison<SpriteRenderer> DepthOrder = (a, b) =>
    {
        int c = b.depth.CompareTo(a.depth);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.gameObject.id.CompareTo(b.gameObject.id);
    };

    private void Refile()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var r = _dirty[i];
            if (!r.indexDirty || r.index != this) continue;
            r.indexDirty = false;
            Unfile(r);
            if (!Measure(r, out r.cullX, out r.cullY, out r.depth, out r.cullReach)) continue;
            if (r.cullReach > CellSize)
            {
                r.indexCell = Large;
                r.indexSlot = _large.Count;
                _large.Add(r);
            }
            else
            {
                long key = Key(CellOf(r.cullX), CellOf(r.cullY));
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<SpriteRenderer>();
                r.indexCell = key;
                r.indexSlot = list.Count;
                list.Add(r);
            }
        }
        _dirty.Clear();
        // A whole world filed at once (a load) would keep its room for good; play marks a few a frame.
        if (_dirty.Capacity > KeptDirtyRoom * 16) _dirty.Capacity = KeptDirtyRoom;
    }

    private const int KeptDirtyRoom = 1024;

    private void Unfile(SpriteRenderer r)
    {
        if (r.indexSlot < 0) return;
        var list = r.indexCell == Large ? _large : _cells.TryGetValue(r.indexCell, out var l) ? l : null;
        if (list != null && r.indexSlot < list.Count && list[r.indexSlot] == r)
        {
            var last = list[^1];
            list[r.indexSlot] = last;
            last.indexSlot = r.indexSlot;
            list.RemoveAt(list.Count - 1);
        }
        r.indexSlot = -1;
        r.indexCell = Unfiled;
    }

    private static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f) / CellSize);

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
