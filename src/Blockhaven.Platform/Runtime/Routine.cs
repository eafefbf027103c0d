namespace Blockhaven.Platform.Runtime;

/// <summary>A running timed routine, owned by one behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<object?> body)
    {
        this.owner = owner;
        this.body = body;
    }

    internal readonly Behaviour owner;
    internal readonly IEnumerator<object?> body;
    internal double resumeAt;
    internal long notBeforeFrame;

    // Where it waits: its place in start order, and the schedule whose queue holds it (null while it runs or once done).
    internal long order;
    internal RoutineSchedule? waitingIn;

    private bool _finished;

    public bool finished
    {
        get => _finished;
        internal set
        {
            if (value && !_finished) waitingIn?.Abandoned();
            _finished = value;
        }
    }
}
