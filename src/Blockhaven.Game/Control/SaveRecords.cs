using System.Globalization;
using System.Text;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Control;

/// <summary>
/// The saved world's records, one text per block in the folder's child order, kept up to date by the folder's edits:
/// a save joins the texts instead of visiting and writing every block in the frame it lands in. A block that joins,
/// moves, turns, ripens or changes its passable flag has its text made again at the save; a whole world taken on at
/// once (the table made for a loaded world) has its texts made a share at a frame.
/// </summary>
internal sealed class SaveRecords
{
    internal sealed class Entry
    {
        public GameObject block = null!;
        public string? text;
        public int code;
        public float x, y;
        public bool gone;
    }

    public readonly GameObject folder;
    private readonly List<Entry> _order = new();
    private readonly Dictionary<GameObject, Entry> _byBlock = new(ReferenceEqualityComparer.Instance);
    // Never made yet: the world the table was made for, made a share at a frame.
    private readonly Queue<Entry> _fresh = new();
    // Made, then changed: left for the save, as a thing that keeps moving (a chicken) would be made every frame.
    private readonly Queue<Entry> _stale = new();
    private readonly StringBuilder _scratch = new();
    private int _gone;
    private CultureInfo _culture;

    private SaveRecords(GameObject folder)
    {
        this.folder = folder;
        _culture = CultureInfo.CurrentCulture;
        var kids = folder.children;
        _order.Capacity = kids.Count;
        _byBlock.EnsureCapacity(kids.Count);
        for (int i = 0; i < kids.Count; i++) _fresh.Enqueue(Add(kids[i]));
        folder.childWatcher += Joined;
        folder.childChanged += Changed;
    }

    /// <summary>The table of this folder, made (every text to be written) when the one kept is of another folder.</summary>
    public static SaveRecords For(ref SaveRecords? kept, GameObject folder)
    {
        if (kept != null && ReferenceEquals(kept.folder, folder)) return kept;
        kept?.Detach();
        return kept = new SaveRecords(folder);
    }

    public void Detach()
    {
        folder.childWatcher -= Joined;
        folder.childChanged -= Changed;
    }

    /// <summary>Blocks whose text is still to be made.</summary>
    public int staleCount => _fresh.Count + _stale.Count;

    public int count => _order.Count - _gone;

    private void Joined(GameObject block, bool joined)
    {
        if (joined)
        {
            // A block taken out and put back is a new last child.
            if (_byBlock.Remove(block, out var old)) Drop(old);
            var e = Add(block);
            // A block placed in play is made now, in the frame that made the block, not in a later one.
            if (_fresh.Count == 0) Make(e);
            else _fresh.Enqueue(e);
        }
        else if (_byBlock.Remove(block, out var e)) Drop(e);
    }

    private Entry Add(GameObject block)
    {
        var e = new Entry { block = block };
        _order.Add(e);
        _byBlock[block] = e;
        return e;
    }

    private void Drop(Entry e)
    {
        e.gone = true;
        e.text = null;
        _gone++;
        // Closed up once half is holes: order is kept, the cost spread over the removals.
        if (_gone > 64 && _gone * 2 > _order.Count)
        {
            _order.RemoveAll(static x => x.gone);
            _gone = 0;
        }
    }

    private void Changed(GameObject block)
    {
        if (!_byBlock.TryGetValue(block, out var e) || e.text == null) return;
        e.text = null;
        _stale.Enqueue(e);
    }

    /// <summary>Makes the texts of up to this many blocks never made yet; the rest wait for the next call.</summary>
    public void Refresh(int most)
    {
        for (int n = 0; n < most && _fresh.TryDequeue(out var e); n++)
            if (!e.gone && e.text == null) Make(e);
    }

    // The user's culture changed: every number may read differently.
    private void Restale()
    {
        _culture = CultureInfo.CurrentCulture;
        _fresh.Clear();
        _stale.Clear();
        foreach (var e in _order)
        {
            if (e.gone) continue;
            e.text = null;
            _stale.Enqueue(e);
        }
    }

    private void Make(Entry e)
    {
        var o = e.block;
        int code = BlockCatalogue.CodeOf(o.name);
        var at = o.position;
        var b = _scratch.Clear();
        Controller.AppendRecord(b, o, code, at.X, at.Y);
        e.code = code;
        e.x = at.X;
        e.y = at.Y;
        e.text = b.ToString();
    }

    /// <summary>Every record up to date, in child order.</summary>
    public List<Entry> Current()
    {
        if (!ReferenceEquals(CultureInfo.CurrentCulture, _culture)) Restale();
        Refresh(int.MaxValue);
        while (_stale.TryDequeue(out var e))
            if (!e.gone && e.text == null) Make(e);
        if (_gone > 0)
        {
            _order.RemoveAll(static x => x.gone);
            _gone = 0;
        }
        return _order;
    }
}
