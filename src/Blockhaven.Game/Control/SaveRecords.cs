using System.Globalization;
using System.Text;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Control;

/// <summary>
/// The saved world's records in the folder's child order: one text per block, kept up to date by the folder's edits,
/// and the joined text of each run of a few hundred blocks. A save hands over the runs' texts instead of visiting and
/// writing every block; a run whose blocks joined, left, moved, turned, ripened or changed their passable flag is
/// joined again, remaking only the changed blocks' texts, one such run a frame and the rest at the save. A whole
/// world taken on at once (the table made for a loaded world) has its runs made a share at a frame.
/// </summary>
internal sealed class SaveRecords
{
    // Small enough that remaking a changed run is a few microseconds, large enough that a save's list of runs is short.
    internal const int RunLength = 256;

    internal sealed class Entry(GameObject block, Run run)
    {
        public readonly GameObject block = block;
        public Run run = run;
        // Null: to be made when its run is joined again.
        public string? text;
        public int code;
        public float x, y;
        // Changed since it was read for the writing thread: what that thread writes for it is out of date.
        public bool touched;
    }

    internal sealed class Run
    {
        public readonly List<Entry> entries = new(RunLength);
        // Null: to be joined again before the next save.
        public string? text;
        public bool queued;
        public int chests;
        public float minX, maxX, minY, maxY;
    }

    public readonly GameObject folder;
    private readonly List<Run> _runs = new();
    private readonly Dictionary<GameObject, Entry> _byBlock = new(ReferenceEqualityComparer.Instance);
    // Never made yet: the world the table was made for, made a share at a frame.
    private readonly Queue<Run> _fresh = new();
    // Changed since made: joined again one a frame, so a save finds few (leaves that fall are spread over the world).
    private readonly Queue<Run> _stale = new();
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
        foreach (var r in _runs)
        {
            r.queued = true;
            _fresh.Enqueue(r);
        }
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
            foreach (var r in _runs) if (r.text == null && r.entries.Count > 0) n++;
            return n;
        }
    }

    public int count => _byBlock.Count;

    private void Joined(GameObject block, bool joined)
    {
        // A block taken out and put back is a new last child.
        if (_byBlock.Remove(block, out var old)) Drop(old);
        if (joined) Add(block);
    }

    private void Add(GameObject block)
    {
        Run run;
        if (_runs.Count > 0 && _runs[^1].entries.Count < RunLength) run = _runs[^1];
        else _runs.Add(run = new Run());
        var e = new Entry(block, run);
        run.entries.Add(e);
        _byBlock[block] = e;
        Stale(run);
    }

    private void Drop(Entry e)
    {
        var run = e.run;
        var entries = run.entries;
        // Blocks leave from anywhere: a run is short enough to look through.
        for (int i = entries.Count - 1; i >= 0; i--)
            if (ReferenceEquals(entries[i], e))
            {
                entries.RemoveAt(i);
                break;
            }
        _emptied |= entries.Count == 0;
        Stale(run);
    }

    private void Changed(GameObject block)
    {
        if (!_byBlock.TryGetValue(block, out var e)) return;
        e.touched = true;
        if (e.text == null) return;
        e.text = null;
        Stale(e.run);
    }

    private void Stale(Run run)
    {
        run.text = null;
        if (run.queued) return;
        run.queued = true;
        _stale.Enqueue(run);
    }

    /// <summary>
    /// Makes the runs never made yet, up to about this many blocks, then joins one changed run again; the rest wait
    /// for the next call or the save.
    /// </summary>
    public void Refresh(int most)
    {
        Adopt((int)Math.Min((long)most * AdoptedPerMade, int.MaxValue));
        for (int n = 0; n < most && _fresh.TryDequeue(out var r);)
        {
            r.queued = false;
            if (r.text != null || r.entries.Count == 0) continue;
            n += Make(r) + JoinCost;
        }
        if (_fresh.Count == 0 && _stale.TryDequeue(out var s))
        {
            s.queued = false;
            if (s.text == null && s.entries.Count > 0) Make(s);
        }
    }

    // A run joined from texts already made costs about as much as making this many; taking a text made off the
    // thread, a small share of making one.
    private const int JoinCost = 8, AdoptedPerMade = 20;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]

    /// <summary>Joins the run's texts, making those not made yet; says how many it made.</summary>
    private int Make(Run run)
    {
        int made = 0;
        var b = _scratch.Clear();
        var entries = run.entries;
        int chests = 0;
        bool odd = false;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (i > 0) b.Append('/');
            if (e.text == null)
            {
                MakeEntry(e);
                made++;
            }
            b.Append(e.text);
            if (e.code == BlockCatalogue.Chest) chests++;
            if (e.x < minX) minX = e.x;
            if (e.x > maxX) maxX = e.x;
            if (e.y < minY) minY = e.y;
            if (e.y > maxY) maxY = e.y;
            odd |= !float.IsFinite(e.x) || !float.IsFinite(e.y);
        }
        run.chests = chests;
        // A position that is no number could land anywhere in the picture: such a run is always drawn.
        (run.minX, run.maxX, run.minY, run.maxY) = odd ? (float.MinValue, float.MaxValue, float.MinValue, float.MaxValue) : (minX, maxX, minY, maxY);
        run.text = b.ToString();
        return made;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void MakeEntry(Entry e)
    {
        var o = e.block;
        // Blocks of a kind share one name string: a stretch of them needs one look-up.
        if (!ReferenceEquals(o.name, _lastName))
        {
            _lastName = o.name;
            _lastCode = BlockCatalogue.CodeOf(_lastName);
        }
        int code = _lastCode;
        var at = o.position;
        var b = _record.Clear();
        Controller.AppendRecord(b, o, code, at.X, at.Y);
        e.code = code;
        e.x = at.X;
        e.y = at.Y;
        e.text = b.ToString();
    }

    private readonly StringBuilder _record = new(32);
    private string? _lastName;
    private int _lastCode = BlockCatalogue.UnknownCode;

    /// <summary>
    /// The records not made yet, read on this thread (positions, kinds, flags) so that another thread can write
    /// their texts; null when there are none.
    /// </summary>
    public Unwritten? Capture()
    {
        var entries = new List<Entry>();
        foreach (var r in _fresh)
            if (r.text == null)
                foreach (var e in r.entries)
                    if (e.text == null) entries.Add(e);
        if (entries.Count == 0) return null;
        var c = new Unwritten(this, entries.ToArray(), _culture);
        for (int i = 0; i < c.entries.Length; i++)
        {
            var o = c.entries[i].block;
            int code = BlockCatalogue.CodeOf(o.name);
            var at = o.position;
            c.codes[i] = code;
            c.places[i] = new System.Numerics.Vector2(at.X, at.Y);
            c.fourth[i] = Controller.FourthField(o, code);
        }
        return c;
    }

    /// <summary>Records read on the main thread, written on another; the table takes the texts once all are written.</summary>
    internal sealed class Unwritten(SaveRecords table, Entry[] entries, CultureInfo culture)
    {
        public readonly Entry[] entries = entries;
        public readonly int[] codes = new int[entries.Length];
        public readonly System.Numerics.Vector2[] places = new System.Numerics.Vector2[entries.Length];
        public readonly float[] fourth = new float[entries.Length];
        public readonly CultureInfo culture = culture;
        public readonly string[] texts = new string[entries.Length];

        /// <summary>Writes every text (on any thread, under <see cref="culture"/>) and hands them to the table.</summary>
        public void Write()
        {
            if (!ReferenceEquals(CultureInfo.CurrentCulture, culture)) return;
            var b = new StringBuilder(32);
            for (int i = 0; i < texts.Length; i++)
            {
                Controller.AppendRecord(b.Clear(), codes[i], places[i].X, places[i].Y, fourth[i]);
                texts[i] = b.ToString();
            }
            Volatile.Write(ref table._written, this);
        }
    }

    private Unwritten? _written;
    private int _adopted;

    // Takes up to this many texts written off the thread, for blocks unchanged since they were read.
    private void Adopt(int most)
    {
        if (Volatile.Read(ref _written) is not { } c) return;
        if (!ReferenceEquals(c.culture, _culture))
        {
            _written = null;
            return;
        }
        int end = (int)Math.Min(c.entries.Length, (long)_adopted + most);
        for (int i = _adopted; i < end; i++)
        {
            var e = c.entries[i];
            if (e.text != null || e.touched) continue;
            e.code = c.codes[i];
            (e.x, e.y) = (c.places[i].X, c.places[i].Y);
            e.text = c.texts[i];
        }
        _adopted = end;
        if (end == c.entries.Length) _written = null;
    }

    /// <summary>Every run's text up to date, in child order, the empty ones left out: the records are these joined by "/".</summary>
    public string[] Current()
    {
        if (!ReferenceEquals(CultureInfo.CurrentCulture, _culture))
        {
            // The user's culture changed: every number may read differently.
            _culture = CultureInfo.CurrentCulture;
            foreach (var r in _runs)
            {
                r.text = null;
                foreach (var e in r.entries) e.text = null;
            }
        }
        if (_emptied)
        {
            int kept = 0;
            for (int i = 0; i < _runs.Count; i++)
                if (_runs[i].entries.Count > 0) _runs[kept++] = _runs[i];
            _runs.RemoveRange(kept, _runs.Count - kept);
            _emptied = false;
        }
        int parts = 0;
        foreach (var r in _runs)
        {
            if (r.entries.Count == 0) continue;
            if (r.text == null) Make(r);
            parts++;
        }
        var texts = new string[parts];
        int k = 0;
        foreach (var r in _runs)
            if (r.entries.Count > 0) texts[k++] = r.text!;
        return texts;
    }

    /// <summary>The chests among the records, in record order (after <see cref="Current"/>).</summary>
    public void Chests(List<GameObject> into)
    {
        foreach (var r in _runs)
        {
            if (r.chests == 0) continue;
            foreach (var e in r.entries)
                if (e.code == BlockCatalogue.Chest) into.Add(e.block);
        }
    }

    /// <summary>Feeds the picture every record of the runs it can show, in record order (after <see cref="Current"/>).</summary>
    public void Draw(Worlds.WorldThumbnail thumb)
    {
        foreach (var r in _runs)
        {
            if (r.entries.Count == 0 || !thumb.Shows(r.minX, r.maxX, r.minY, r.maxY)) continue;
            foreach (var e in r.entries) thumb.Add(e.code, e.x, e.y);
        }
    }
}
