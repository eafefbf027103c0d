namespace Blockhaven.Platform.Runtime;

/// <summary>Yielded by a timed routine: resume once this many seconds of game time have passed.</summary>
public sealed class Wait
{
    public Wait(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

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

    public bool finished { get; internal set; }
}
