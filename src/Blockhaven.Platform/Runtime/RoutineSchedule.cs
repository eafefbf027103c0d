namespace Blockhaven.Platform.Runtime;

/// <summary>
/// A scene's routines by the time they are due, so a frame touches only those that run in it: a world holds
/// thousands that wait for seconds at a time (leaves, crops, water), and visiting each every frame cost a large
/// world half a millisecond. Those due in a frame still run in the order they were started.
/// </summary>
internal sealed class RoutineSchedule
{
    // Sized so a level's frames never grow them.
    private readonly PriorityQueue<Routine, double> _timed = new(256);
    private List<Routine> _everyFrame = new(64), _spare = new(64);
    private readonly List<Routine> _due = new(64), _notYet = new(64);
    private long _started;
    private int _abandoned;

    private static readonly Comparison<Routine> ByStart = (a, b) => a.order.CompareTo(b.order);

    public int count => _timed.Count - _abandoned + _everyFrame.Count;

    /// <summary>A routine about to start: its place in start order, before it runs to its first yield.</summary>
    public void Number(Routine r) => r.order = _started++;

    /// <summary>Queues a routine that has run to a yield, by what it waits for.</summary>
    public void Queue(Routine r)
    {
        if (r.finished) return;
        if (double.IsNegativeInfinity(r.resumeAt)) _everyFrame.Add(r);
        else
        {
            r.waitingIn = this;
            _timed.Enqueue(r, r.resumeAt);
        }
    }

    /// <summary>A routine waiting in the queue was stopped; it leaves when its time comes, or in a sweep.</summary>
    internal void Abandoned() => _abandoned++;

    public void Run(long frame, double time)
    {
        _due.Clear();
        // A routine that yielded earlier in this frame (started in an update) waits for the next.
        var next = _spare;
        next.Clear();
        foreach (var r in _everyFrame)
        {
            if (r.finished) continue;
            if (frame < r.notBeforeFrame) next.Add(r);
            else _due.Add(r);
        }
        _spare = _everyFrame;
        _everyFrame = next;
        while (_timed.TryPeek(out var r, out double at) && at <= time)
        {
            _timed.Dequeue();
            r.waitingIn = null;
            if (r.finished) { _abandoned--; continue; }
            if (frame < r.notBeforeFrame) _notYet.Add(r);
            else _due.Add(r);
        }
        foreach (var r in _notYet) Queue(r);
        _notYet.Clear();
        if (_due.Count > 1) _due.Sort(ByStart);

        int i = 0;
        try
        {
            for (; i < _due.Count; i++)
            {
                var r = _due[i];
                if (r.finished) continue;
                if (!r.owner.gameObject.activeInHierarchy || r.owner.gameObject.destroyed) { r.finished = true; continue; }
                Behaviour.Step(r);
                Queue(r);
            }
        }
        finally
        {
            // A routine that threw is over; those after it wait for the next frame.
            for (i++; i < _due.Count; i++) Queue(_due[i]);
            _due.Clear();
        }
        if (_abandoned > 256 && _abandoned > _timed.Count / 2) Sweep();
    }

    // A world taken down (a load, a cleared area) leaves its routines queued for up to a minute, holding its objects.
    private void Sweep()
    {
        var keep = new List<(Routine, double)>(_timed.Count - _abandoned);
        foreach (var (r, at) in _timed.UnorderedItems)
        {
            if (r.finished) r.waitingIn = null;
            else keep.Add((r, at));
        }
        _timed.Clear();
        _timed.EnqueueRange(keep);
        _abandoned = 0;
    }

    public void Clear()
    {
        foreach (var (r, _) in _timed.UnorderedItems) r.waitingIn = null;
        _timed.Clear();
        _everyFrame.Clear();
        _abandoned = 0;
    }
}
