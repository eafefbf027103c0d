using System.Numerics;
using Blockhaven.Platform.Animation;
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

/// <summary>The sleep button, shown at a bed.</summary>
public sealed class SleepButton : Behaviour
{
    public void ButtonSleep()
    {
        var c = Controller.main;
        if (c == null) return;
        var p = c.playerScript;
        float t = Controller.time;
        if (p == null || p.bedCol == null || p.sleep || !(t > 18 || t < 5))
        {
            c.PushNotification(Controller.CantSleepMessage, 28);
            return;
        }
        var man = p.gameObject;
        man.GetComponent<Animator>()?.SetTrigger("sleep");
        p.sleep = true;
        var bed = p.bedCol;
        bool bedRight = bed.localScale.X > 0;
        var s = man.localScale;
        man.localScale = new Vector3(bedRight ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        var b = bed.position;
        man.position = new Vector3(bedRight ? b.X + 0.4f : b.X - 0.4f, b.Y + 0.8f, 0);
        c.sleepUI?.SetActive(true);
        // On the controller: this button hides when the player leaves the bed, which must not cut the night short.
        c.StartRoutine(WakeUp(c, p));
    }

    private static IEnumerable<object?> WakeUp(Controller c, Player p)
    {
        yield return new Wait(2f);
        if (Controller.time > 18)
        {
            Controller.dayCount++;
            c.RefreshTime();
            c.RefreshDay();
        }
        Controller.time = 7;
        yield return new Wait(1f);
        c.sleepUI?.SetActive(false);
        yield return new Wait(0.5f);
        p.sleep = false;
        p.gameObject.GetComponent<Animator>()?.SetTrigger("stay");
    }
}
