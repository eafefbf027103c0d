namespace Blockhaven.Platform.Runtime;

/// <summary>Yielded by a timed routine: resume once this many seconds of game time have passed.</summary>
public sealed class Wait
{
    public Wait(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
