using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The sun or the moon, circling over the camera by the hour.</summary>
public sealed class SunMoon : Behaviour
{
    public float plusDegress;
    public float degrees;
    public Vector3 newPos;
    public Vector3 diff;

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var c = cam.gameObject.position;
        degrees = Controller.time / 24 * 360;
        float a = (degrees + plusDegress) * 3.1415927f / 180;
        newPos = new Vector3(c.X * 0.8f + MathF.Cos(a) * 10, c.Y - 8 + MathF.Sin(a) * 17, 0);
        var p = gameObject.position;
        diff = newPos - p;
        // Depth orders drawing here, so the object keeps its own: behind the far hills.
        if (Math.Abs((double)diff.X) > 0.005 || Math.Abs((double)diff.Y) > 0.005)
            gameObject.position = new Vector3(p.X + diff.X * 0.5f, p.Y + diff.Y * 0.5f, p.Z);
    }
}
