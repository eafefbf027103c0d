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

    public bool finished { get; internal set; }
}
