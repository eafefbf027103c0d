using System.Globalization;
using System.Text;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Control;

/// <summary>
/// The saved world's records in the folder's child order, kept up to date by the folder's edits as the text of each
/// run of a few hundred blocks, every block knowing where its record lies in its run's text. A save hands over the
/// runs' texts instead of visiting and writing every block. A run whose blocks joined, left, moved, turned, ripened or
/// changed their passable flag is made again, copying the unchanged records and writing only the changed ones; one
/// that only lost blocks a frame later, into its own characters, the rest at the save. A whole world taken on at
/// once (the table made for a loaded world) is written on another thread from what was read of it (see
/// <see cref="Capture"/>), or else a share at a frame.
/// </summary>
internal sealed class SaveRecords
{
    // Small enough that remaking a changed run is a few microseconds, large enough that a save's list of runs is short.
    internal const int RunLength = 256;

    internal sealed class Entry(GameObject block, Run run)
    {
        public readonly GameObject block = block;
        public readonly Run run = run;
        // Where the record lies in its run's text; a start below zero: to be written when the run is made again.
        public int start = -1, length;
        public int code;
        public float x, y;
    }

    internal sealed class Run(SaveRecords owner)
    {
        public readonly SaveRecords owner = owner;
        public readonly List<Entry> entries = new(RunLength);
        // The records as last made, in the text when there is one, else in the characters; the entries with a start
        // read theirs from it. The characters are only the room a run made in play writes into: a run made as text
        // keeps no second copy of it.
        public char[] chars = Array.Empty<char>();
        public int length;
        // Those records as a string, when the run was made as text (read from a load, or first made after it); null
        // for a run made again in play, whose records are in its characters.
        public string? text;
        public bool stale = true, queued;
        // Entries whose record is to be written, not copied.
        public int unwritten;
        // Counts the edits, so texts written elsewhere from an earlier reading are known to be out of date.
        public int edits;
        public int chests;
        public float minX, maxX, minY, maxY;
    }

    public readonly GameObject folder;
    private readonly List<Run> _runs = new();
    // Each block carries its entry (see EntryOf): a map of the blocks would cost a world almost 30 bytes a block.
    // Only where another table of the same folder holds a block's place do its entries go in a map.
    private int _count;
    private Dictionary<GameObject, Entry>? _elsewhere;
    private bool _detached;
    // Never made yet: the world the table was made for, made a share at a frame.
    private readonly Queue<Run> _fresh = new();
    // Changed since made: leaves that fall are spread over the whole world.
    private readonly Queue<Run> _stale = new();
    private readonly StringBuilder _scratch = new(RunLength * 24);
    private bool _emptied;
    private CultureInfo _culture;

    private SaveRecords(GameObject folder)
    {
        this.folder = folder;
        _culture = CultureInfo.CurrentCulture;
        var kids = folder.children;
        _runs.Capacity = kids.Count / RunLength + 1;
        for (int i = 0; i < kids.Count; i++) Place(kids[i]);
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
        _detached = true;
        folder.childWatcher -= Joined;
        folder.childChanged -= Changed;
    }

    /// <summary>Runs whose text is still to be made.</summary>
    public int staleCount
    {
        get
        {
            int n = 0;
            foreach (var r in _runs) if (r.stale && r.entries.Count > 0) n++;
            return n;
        }
    }

    public int count => _count;

    // A block's entry in this table; one of another table of the folder is not this one's.
    private Entry? EntryOf(GameObject block)
    {
        if (block.folderSlot is Entry e && ReferenceEquals(e.run.owner, this)) return e;
        return _elsewhere != null && _elsewhere.TryGetValue(block, out var kept) ? kept : null;
    }

    private void Forget(GameObject block, Entry e)
    {
        if (ReferenceEquals(block.folderSlot, e)) block.folderSlot = null;
        else _elsewhere?.Remove(block);
    }

    private void File(GameObject block, Entry e)
    {
        if (block.folderSlot is Entry other && !other.run.owner._detached && !ReferenceEquals(other.run.owner, this))
            (_elsewhere ??= new Dictionary<GameObject, Entry>(ReferenceEqualityComparer.Instance))[block] = e;
        else block.folderSlot = e;
    }

    private void Joined(GameObject block, bool joined)
    {
        // A block taken out and put back is a new last child.
        if (EntryOf(block) is { } old)
        {
            Forget(block, old);
            _count--;
            Drop(old);
        }
        if (joined) Stale(Place(block));
    }

    private Run Place(GameObject block)
    {
        Run run;
        if (_runs.Count > 0 && _runs[^1].entries.Count < RunLength) run = _runs[^1];
        else _runs.Add(run = new Run(this));
        var e = new Entry(block, run);
        run.entries.Add(e);
        run.unwritten++;
        File(block, e);
        _count++;
        return run;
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
                if (e.start < 0) run.unwritten--;
                break;
            }
        _emptied |= entries.Count == 0;
        Stale(run);
    }

    private void Changed(GameObject block)
    {
        if (EntryOf(block) is not { } e) return;
        if (e.start >= 0) e.run.unwritten++;
        e.start = -1;
        Stale(e.run, soon: false);
    }

    // A run that lost blocks is made again a frame later, into its own characters, so a save finds few to make
    // (leaves that fall are spread over the whole world). One with a record to write waits for the save: a thing that
    // keeps moving (a chicken) would have its run made every frame, and a new number's text is garbage made.
    private void Stale(Run run, bool soon = true)
    {
        run.stale = true;
        run.edits++;
        if (run.queued || !soon) return;
        run.queued = true;
        _stale.Enqueue(run);
    }

    // A run made from records already written costs about as much as writing this many; taking a run written on
    // another thread, about nothing.
    private const int CopyCost = 8;

    /// <summary>
    /// Takes what another thread wrote, makes the runs never made yet (up to about this many records), then one changed
    /// run; the rest wait for the next call or the save.
    /// </summary>
    public void Refresh(int most)
    {
        Adopt();
        for (int n = 0; n < most && _fresh.TryDequeue(out var r);)
        {
            if (!r.stale || r.entries.Count == 0) continue;
            n += Make(r, asText: true) + CopyCost;
        }
        if (_fresh.Count == 0 && _stale.TryDequeue(out var s))
        {
            s.queued = false;
            // Only copying: a frame in play makes no garbage of ours.
            if (s.stale && s.entries.Count > 0 && s.unwritten == 0) Make(s, asText: false);
        }
    }

    /// <summary>
    /// Makes the run's records, copying those still good and writing the others, and its string too when asked (a
    /// run made in play leaves that to the save: it would be garbage by then); says how many it wrote.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private int Make(Run run, bool asText)
    {
        var b = _scratch.Clear();
        var entries = run.entries;
        string? oldText = run.text;
        var old = run.chars;
        int written = 0;
        // Blocks of a kind share one name string: a stretch of them needs one look-up.
        string? lastName = null;
        int lastCode = BlockCatalogue.UnknownCode;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (i > 0) b.Append('/');
            int at = b.Length;
            if (e.start >= 0)
            {
                if (oldText != null) b.Append(oldText, e.start, e.length);
                else b.Append(old, e.start, e.length);
            }
            else
            {
                var o = e.block;
                if (!ReferenceEquals(o.name, lastName))
                {
                    lastName = o.name;
                    lastCode = BlockCatalogue.CodeOf(lastName);
                }
                var p = o.position;
                Controller.AppendRecord(b, o, lastCode, p.X, p.Y);
                (e.code, e.x, e.y) = (lastCode, p.X, p.Y);
                written++;
            }
            e.start = at;
            e.length = b.Length - at;
        }
        if (asText)
        {
            Finish(run, run.chars, b.Length, b.ToString());
            return written;
        }
        // Pinned, so born old: a large world's runs are made again all over it in its first minute, about 7 MB of
        // arrays at 140k blocks that would otherwise bring the next young collection sooner and be moved by it.
        if (run.chars.Length < b.Length) run.chars = GC.AllocateUninitializedArray<char>(b.Length + b.Length / 4, pinned: true);
        b.CopyTo(0, run.chars, 0, b.Length);
        Finish(run, run.chars, b.Length, null);
        return written;
    }

    // The run's text is this, every entry's place in it set: the chests and the bounds follow.
    private static void Finish(Run run, char[] chars, int length, string? text)
    {
        int chests = 0;
        bool odd = false;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        foreach (var e in run.entries)
        {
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
        (run.chars, run.length, run.text) = (chars, length, text);
        run.stale = false;
        run.unwritten = 0;
    }

    /// <summary>
    /// The runs never made yet, read on this thread (kinds, positions, flags) so that another thread can write them;
    /// null when there are none.
    /// </summary>
    public Unwritten? Capture()
    {
        var runs = new List<Run>();
        foreach (var r in _fresh)
            if (r.stale && r.entries.Count > 0) runs.Add(r);
        if (runs.Count == 0) return null;
        int records = 0;
        foreach (var r in runs) records += r.entries.Count;
        var c = new Unwritten(this, runs.ToArray(), records, _culture);
        int k = 0;
        for (int i = 0; i < c.runs.Length; i++)
        {
            var r = c.runs[i];
            c.edits[i] = r.edits;
            c.counts[i] = r.entries.Count;
            foreach (var e in r.entries)
            {
                var o = e.block;
                int code = BlockCatalogue.CodeOf(o.name);
                var at = o.position;
                c.codes[k] = code;
                c.places[k] = new System.Numerics.Vector2(at.X, at.Y);
                c.fourth[k] = Controller.FourthField(o, code);
                k++;
            }
        }
        return c;
    }

    /// <summary>Runs read on the main thread and written on another; the table takes the ones not edited since.</summary>
    internal sealed class Unwritten(SaveRecords table, Run[] runs, int records, CultureInfo culture)
    {
        public readonly Run[] runs = runs;
        // Each run's edits and length as read.
        public readonly int[] edits = new int[runs.Length], counts = new int[runs.Length];
        public readonly int[] codes = new int[records];
        public readonly System.Numerics.Vector2[] places = new System.Numerics.Vector2[records];
        public readonly float[] fourth = new float[records];
        public readonly CultureInfo culture = culture;
        public readonly string[] texts = new string[runs.Length];
        // Where each record starts in its run's text.
        public readonly int[] starts = new int[records];

        /// <summary>Writes every run (on any thread, under <see cref="culture"/>) and hands them to the table.</summary>
        public void Write()
        {
            if (!ReferenceEquals(CultureInfo.CurrentCulture, culture)) return;
            var b = new StringBuilder(RunLength * 24);
            int k = 0;
            for (int i = 0; i < runs.Length; i++)
            {
                b.Clear();
                // The length read with the records: the run may change meanwhile, which its edits then say.
                int n = counts[i];
                for (int j = 0; j < n; j++, k++)
                {
                    if (j > 0) b.Append('/');
                    starts[k] = b.Length;
                    Controller.AppendRecord(b, codes[k], places[k].X, places[k].Y, fourth[k]);
                }
                texts[i] = b.ToString();
            }
            Volatile.Write(ref table._written, this);
        }
    }

    private Unwritten? _written;

    // Takes the runs written on another thread that were not edited since they were read.
    private void Adopt()
    {
        if (Volatile.Read(ref _written) is not { } c) return;
        _written = null;
        if (!ReferenceEquals(c.culture, _culture)) return;
        int k = 0;
        for (int i = 0; i < c.runs.Length; i++)
        {
            var r = c.runs[i];
            int n = c.counts[i];
            if (r.edits == c.edits[i] && r.stale && r.entries.Count == n)
            {
                string text = c.texts[i];
                for (int j = 0; j < n; j++)
                {
                    var e = r.entries[j];
                    int start = c.starts[k + j];
                    e.start = start;
                    e.length = (j + 1 < n ? c.starts[k + j + 1] - 1 : text.Length) - start;
                    e.code = c.codes[k + j];
                    (e.x, e.y) = (c.places[k + j].X, c.places[k + j].Y);
                }
                Finish(r, r.chars, text.Length, text);
            }
            k += n;
        }
    }

    /// <summary>
    /// The records, every run up to date, in child order, joined by "/": one string, made straight from the runs.
    /// A string a run would need of its own for a text in parts was young garbage a save's worth at a time (a large
    /// world's first auto-save made over 300 of 8 KB) that brought on a collection in or just before the save; a whole
    /// world's text is large enough to be born in the old generation.
    /// </summary>
    public string Current()
    {
        if (!ReferenceEquals(CultureInfo.CurrentCulture, _culture))
        {
            // The user's culture changed: every number may read differently.
            _culture = CultureInfo.CurrentCulture;
            foreach (var r in _runs)
            {
                r.stale = true;
                r.edits++;
                r.unwritten = r.entries.Count;
                foreach (var e in r.entries) e.start = -1;
            }
        }
        Adopt();
        if (_emptied)
        {
            int kept = 0;
            for (int i = 0; i < _runs.Count; i++)
                if (_runs[i].entries.Count > 0) _runs[kept++] = _runs[i];
            _runs.RemoveRange(kept, _runs.Count - kept);
            _emptied = false;
        }
        int length = -1;
        foreach (var r in _runs)
        {
            if (r.entries.Count == 0) continue;
            if (r.stale) Make(r, asText: false);
            length += r.length + 1;
        }
        if (length <= 0) return "";
        return string.Create(length, _runs, static (into, runs) =>
        {
            int at = 0;
            foreach (var r in runs)
            {
                if (r.entries.Count == 0) continue;
                if (at > 0) into[at++] = '/';
                var text = r.text != null ? r.text.AsSpan(0, r.length) : r.chars.AsSpan(0, r.length);
                text.CopyTo(into[at..]);
                at += r.length;
            }
        });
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
