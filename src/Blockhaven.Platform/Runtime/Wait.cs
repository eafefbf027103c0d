namespace Blockhaven.Platform.Runtime;

/// <summary>Yielded by a timed routine: resume once this many seconds of game time have passed.</summary>
public sealed class Wait
{
    public Wait(float seconds) => this.seconds = seconds;

    public float seconds { get; private set; }

    /// <summary>
    /// Sets the seconds and returns this Wait, so a routine that waits often can yield one instance again rather
    /// than make a new one each time: the seconds are read when it is yielded.
    /// </summary>
    public Wait Again(float seconds)
    {
        this.seconds = seconds;
        return this;
    }
}
