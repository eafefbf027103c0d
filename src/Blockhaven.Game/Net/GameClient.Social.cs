using Blockhaven.Game.Control;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

// Chat, the player list and sleeping together, on the client's side.
public sealed partial class GameClient
{
    private int _rosterExpected;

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
