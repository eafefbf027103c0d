using Blockhaven.Game.Control;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

// Chat, the player list and sleeping together, on the client's side.
public sealed partial class GameClient
{
    private int _rosterExpected;
    private float _clockDrift;

    /// <summary>Hours the clock may be off from the server's and be eased there; further off, it is put there at once.</summary>
    public const float ClockSnapHours = 0.25f;

    /// <summary>Share of the difference from the server's clock taken each frame.</summary>
    private const float ClockBlend = 0.1f;

    /// <summary>Once a frame: a share of the difference from the server's clock, so the sky never jumps for a small one.</summary>
    private void TickClock()
    {
        if (_clockDrift == 0 || Controller.main is not { } c) return;
        float step = MathF.Abs(_clockDrift) < 0.001f ? _clockDrift : _clockDrift * ClockBlend;
        _clockDrift -= step;
        MoveClock(c, step);
    }

    private static void MoveClock(Controller c, float hours)
    {
        float t = Controller.time + hours;
        int day = Controller.dayCount;
        while (t >= 24) (t, day) = (t - 24, day + 1);
        while (t < 0) (t, day) = (t + 24, day - 1);
        Controller.time = t;
        if (day != Controller.dayCount)
        {
            Controller.dayCount = Math.Max(1, day);
            c.RefreshDay();
        }
        c.RefreshTime();
    }

    private void TakeClock(float time, int day)
    {
        if (Controller.main is not { } c) return;
        double off = (day - (double)Controller.dayCount) * 24 + (time - Controller.time);
        if (Math.Abs(off) > ClockSnapHours)
        {
            _clockDrift = 0;
            Controller.time = time;
            Controller.dayCount = day;
            c.RefreshDay();
            c.RefreshTime();
        }
        else _clockDrift = (float)off;
    }

    /// <summary>Says a line to everyone; the server cleans it and sends it back to all, this client too.</summary>
    public void Say(string text)
    {
        string clean = Social.CleanChat(text);
        if (clean.Length > 0) Send(_w.Clear().Byte(Social.Say).Text(clean, Social.MaxChatBytes), NetChannel.ReliableOrdered);
    }

    /// <summary>The player lay down: the server counts the sleepers and passes the night once all are.</summary>
    public void AskSleep() => Send(_w.Clear().Byte(Social.AskSleep), NetChannel.ReliableOrdered);

    private SocialLog? log => _engine is { } e ? SocialLog.Of(e) : null;

    private bool ApplySocial(byte type, ReadOnlySpan<byte> body)
    {
        var m = new MessageReader(body);
        var c = Controller.main;
        switch (type)
        {
            case Social.ChatLine:
                if (!m.Text(Protocol.MaxNameBytes, out string who) || !m.Text(Social.MaxChatBytes, out string said) || !m.AtEnd) return false;
                // The server's word is outside input too: cleaned again before it reaches the screen.
                string text = Social.CleanChat(said);
                if (text.Length > 0) log?.Add(Protocol.CleanName(who), text, (float)_engine!.clock.unscaledTime);
                return true;
            case Social.SleepCount:
                if (!m.Byte(out byte n) || !m.Byte(out byte all) || !m.AtEnd || n > all || all > Protocol.MaxPlayers) return false;
                c?.PushNotification($"{n}/{all} SLEEPING", 28);
                return true;
            case Social.NightPassed:
                if (!m.Int(out int day) || !m.AtEnd || day < 0) return false;
                if (c != null) SleepButton.NightPassed(c, day);
                return true;
            case Social.Clock:
                if (!m.Coordinate(out float hour) || !m.Int(out int today) || !m.AtEnd || hour < 0 || hour >= 24 || today < 1 || today == int.MaxValue)
                    return false;
                TakeClock(hour, today);
                return true;
            case Social.SleepRefused:
                if (!m.AtEnd) return false;
                if (c != null) SleepButton.Refused(c);
                return true;
            case Social.RosterStart:
                if (!m.Byte(out byte count) || !m.AtEnd || count > Protocol.MaxPlayers) return false;
                log?.roster.Clear();
                _rosterExpected = count;
                return true;
            case Social.RosterEntry:
                if (!m.Int(out int id) || !m.Byte(out byte host) || !m.Text(Protocol.MaxNameBytes, out string name) || !m.AtEnd || host > 1) return false;
                if (log is { } l && l.roster.Count < _rosterExpected) l.roster.Add(new RosterEntry(id, Protocol.CleanName(name), host == 1));
                return true;
        }
        return false;
    }
}
