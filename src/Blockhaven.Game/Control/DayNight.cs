using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The sun or the moon, circling over the camera by the hour.</summary>
public sealed class SunMoon : Behaviour
{
    public float plusDegress;
    public float degrees;
    public Vector3 newPos;
    public Vector3 diff;
}

/// <summary>The sleep button, shown at a bed.</summary>
public sealed class SleepButton : Behaviour
{
    public void ButtonSleep() { }
}
