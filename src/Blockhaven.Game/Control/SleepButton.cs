using System.Numerics;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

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
