using System.Globalization;
using System.Text;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Control;

/// <summary>
/// The saved world's records in the folder's child order, kept as the texts of runs of a few hundred blocks: a save
/// hands over the runs' texts instead of visiting and writing every block, and makes again only the runs whose blocks
/// joined, left, moved, turned, ripened or changed their passable flag since. A whole world taken on at once (the
/// table made for a loaded world) has its runs made a share at a frame.
/// </summary>
internal sealed class SaveRecords
{
    // Small enough that remaking a changed run is a few microseconds, large enough that a save's list of runs is short.
    internal const int RunLength = 256;

    private sealed class Run
    {
        public readonly List<GameObject> blocks = new(RunLength);
        // Null: to be made before the next save.
        public string? text;
        public int chests;
        public float minX, maxX, minY, maxY;
    }

    public readonly GameObject folder;
    private readonly List<Run> _runs = new();
    private readonly Dictionary<GameObject, Run> _byBlock = new(ReferenceEqualityComparer.Instance);
    // Never made yet: the world the table was made for, made a share at a frame.
    private readonly Queue<Run> _fresh = new();
    private readonly StringBuilder _scratch = new(RunLength * 24);
    private bool _emptied;
    private CultureInfo _culture;

    private SaveRecords(GameObject folder)
    {
        this.folder = folder;
        _culture = CultureInfo.CurrentCulture;
        var kids = folder.children;
        _byBlock.EnsureCapacity(kids.Count);
        _runs.Capacity = kids.Count / RunLength + 1;
        for (int i = 0; i < kids.Count; i++) Add(kids[i]);
        foreach (var r in _runs) _fresh.Enqueue(r);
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

    /// <summary>Runs whose text is still to be made.</summary>
    public int staleCount
    {
        get
        {
            int n = 0;
            foreach (var r in _runs) if (r.text == null && r.blocks.Count > 0) n++;
            return n;
        }
    }

    public int count => _byBlock.Count;

    private void Joined(GameObject block, bool joined)
    {
        // A block taken out and put back is a new last child.
        if (_byBlock.Remove(block, out var old)) Drop(old, block);
        if (joined) Add(block);
    }

    private void Add(GameObject block)
    {
        Run run;
        if (_runs.Count > 0 && _runs[^1].blocks.Count < RunLength) run = _runs[^1];
        else _runs.Add(run = new Run());
        run.blocks.Add(block);
        run.text = null;
        _byBlock[block] = run;
    }

    private void Drop(Run run, GameObject block)
    {
        var blocks = run.blocks;
        // Blocks leave from anywhere: a run is short enough to look through.
        for (int i = blocks.Count - 1; i >= 0; i--)
            if (ReferenceEquals(blocks[i], block))
            {
                blocks.RemoveAt(i);
                break;
            }
        run.text = null;
        _emptied |= blocks.Count == 0;
    }

    private void Changed(GameObject block)
    {
        if (_byBlock.TryGetValue(block, out var run)) run.text = null;
    }

    /// <summary>Makes the runs never made yet, up to about this many blocks; the rest wait for the next call.</summary>
    public void Refresh(int most)
    {
        for (int n = 0; n < most && _fresh.TryDequeue(out var r);)
            if (r.text == null && r.blocks.Count > 0)
            {
                Make(r);
                n += r.blocks.Count;
            }
    }

    private void Make(Run run)
    {
        var b = _scratch.Clear();
        var blocks = run.blocks;
        // Blocks of a kind share one name string: a stretch of them needs one look-up.
        string? lastName = null;
        int code = BlockCatalogue.UnknownCode, chests = 0;
        bool odd = false;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < blocks.Count; i++)
        {
            var o = blocks[i];
            if (i > 0) b.Append('/');
            if (!ReferenceEquals(o.name, lastName))
            {
                lastName = o.name;
                code = BlockCatalogue.CodeOf(lastName);
            }
            var at = o.position;
            Controller.AppendRecord(b, o, code, at.X, at.Y);
            if (code == BlockCatalogue.Chest) chests++;
            if (at.X < minX) minX = at.X;
            if (at.X > maxX) maxX = at.X;
            if (at.Y < minY) minY = at.Y;
            if (at.Y > maxY) maxY = at.Y;
            odd |= !float.IsFinite(at.X) || !float.IsFinite(at.Y);
        }
        run.chests = chests;
        // A position that is no number could land anywhere in the picture: such a run is always drawn.
        (run.minX, run.maxX, run.minY, run.maxY) = odd ? (float.MinValue, float.MaxValue, float.MinValue, float.MaxValue) : (minX, maxX, minY, maxY);
        run.text = b.ToString();
    }

    /// <summary>Every run's text up to date, in child order, the empty ones left out: the records are these joined by "/".</summary>
    public string[] Current()
    {
        if (!ReferenceEquals(CultureInfo.CurrentCulture, _culture))
        {
            // The user's culture changed: every number may read differently.
            _culture = CultureInfo.CurrentCulture;
            foreach (var r in _runs) r.text = null;
        }
        if (_emptied)
        {
            // The last run stays even empty: blocks placed next join it.
            var last = _runs[^1];
            _runs.RemoveAll(r => r.blocks.Count == 0 && !ReferenceEquals(r, last));
            _emptied = false;
        }
        int parts = 0;
        foreach (var r in _runs)
        {
            if (r.blocks.Count == 0) continue;
            if (r.text == null) Make(r);
            parts++;
        }
        var texts = new string[parts];
        int k = 0;
        foreach (var r in _runs)
            if (r.blocks.Count > 0) texts[k++] = r.text!;
        return texts;
    }

    /// <summary>The chests among the records, in record order (after <see cref="Current"/>).</summary>
    public void Chests(List<GameObject> into)
    {
        foreach (var r in _runs)
        {
            if (r.chests == 0) continue;
            foreach (var o in r.blocks)
                if (BlockCatalogue.CodeOf(o.name) == BlockCatalogue.Chest) into.Add(o);
        }
    }

    /// <summary>Feeds the picture every record of the runs it can show, in record order (after <see cref="Current"/>).</summary>
    public void Draw(Worlds.WorldThumbnail thumb)
    {
        foreach (var r in _runs)
        {
            if (r.blocks.Count == 0 || !thumb.Shows(r.minX, r.maxX, r.minY, r.maxY)) continue;
            foreach (var o in r.blocks)
            {
                var at = o.position;
                thumb.Add(BlockCatalogue.CodeOf(o.name), at.X, at.Y);
            }
        }
    }
}
