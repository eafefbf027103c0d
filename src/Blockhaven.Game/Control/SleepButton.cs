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
        if (c != null) Sleep(c, c.playerScript);
    }

    /// <summary>
    /// The player lies down in the bed it stands at, at night. The night passes once every player still in the game
    /// lies in a bed; until then those in bed wait there. Only the local player is told it cannot sleep.
    /// </summary>
    public static void Sleep(Controller c, Player? p)
    {
        float t = Controller.time;
        if (p == null || p.bedCol == null || p.sleep || !(t > 18 || t < 5))
        {
            if (p == null || p.isLocal) c.PushNotification(Controller.CantSleepMessage, 28);
            return;
        }
        var man = p.gameObject;
        man.GetComponent<Animator>()?.SetTrigger("sleep");
        p.sleep = true;
        var bed = p.bedCol;
        p.sleptBed = bed;
        bool bedRight = bed.localScale.X > 0;
        var s = man.localScale;
        man.localScale = new Vector3(bedRight ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        var b = bed.position;
        man.position = new Vector3(bedRight ? b.X + 0.4f : b.X - 0.4f, b.Y + 0.8f, 0);
        // In a shared world the server counts the sleepers and says when the night is over.
        if (p.isLocal && Net.NetLink.client is { } net)
        {
            net.AskSleep();
            return;
        }
        if (!AllAsleep(c)) return;
        c.sleepUI?.SetActive(true);
        // On the controller: this button hides when the player leaves the bed, which must not cut the night short.
        if (!c.players.Contains(p)) c.StartRoutine(WakeUp(c, p, true));
        foreach (var sleeper in c.players)
            if (sleeper.sleep && sleeper.gameObject.activeInHierarchy) c.StartRoutine(WakeUp(c, sleeper, sleeper == p));
    }

    /// <summary>The server passed the night: the cover, the clock set to the morning of that day, everyone in bed up.</summary>
    public static void NightPassed(Controller c, int day)
    {
        c.sleepUI?.SetActive(true);
        var sleepers = c.players.Where(s => s.sleep && s.gameObject.activeInHierarchy).ToList();
        c.StartRoutine(Morning(c, day));
        foreach (var sleeper in sleepers) c.StartRoutine(WakeUp(c, sleeper, false));
    }

    private static IEnumerable<object?> Morning(Controller c, int day)
    {
        yield return new Wait(2f);
        Controller.dayCount = day;
        Controller.time = 7;
        c.RefreshTime();
        c.RefreshDay();
        yield return new Wait(1f);
        c.sleepUI?.SetActive(false);
    }

    /// <summary>The server has it daytime: the local player gets up and is told, as alone.</summary>
    public static void Refused(Controller c)
    {
        if (c.playerScript is not { sleep: true } p) return;
        p.sleep = false;
        p.gameObject.GetComponent<Animator>()?.SetTrigger("stay");
        c.PushNotification(Controller.CantSleepMessage, 28);
    }

    /// <summary>Whether every player still in the game (not dropped out) lies in a bed.</summary>
    public static bool AllAsleep(Controller c)
    {
        foreach (var other in c.players)
            if (other.gameObject.activeInHierarchy && !other.sleep) return false;
        return true;
    }

    /// <summary>One sleeper's night: the last to lie down (<paramref name="passes"/>) moves the clock, each wakes.</summary>
    private static IEnumerable<object?> WakeUp(Controller c, Player p, bool passes)
    {
        yield return new Wait(2f);
        if (passes)
        {
            if (Controller.time > 18)
            {
                Controller.dayCount++;
                c.RefreshTime();
                c.RefreshDay();
            }
            Controller.time = 7;
        }
        yield return new Wait(1f);
        if (passes) c.sleepUI?.SetActive(false);
        yield return new Wait(0.5f);
        p.sleep = false;
        p.gameObject.GetComponent<Animator>()?.SetTrigger("stay");
    }
}
