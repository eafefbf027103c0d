using Blockhaven.Game.Control;
using Blockhaven.Platform.Net;

namespace Blockhaven.Game.Net;

// Chat, the player list and sleeping together, on the server's side.
public sealed partial class GameServer
{
    private readonly HashSet<int> _sleeping = new();

    /// <summary>The name the LAN search shows for this server (the world's).</summary>
    public string serverName { get; set; } = "BLOCKHAVEN";

    /// <summary>A number of this run of the server: a search answered on two of its addresses lists it once.</summary>
    public int instance { get; } = System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);

    /// <summary>The secret of the player who opened this world from the menu: the list marks them as the host.</summary>
    public byte[]? hostSecret { get; set; }

    /// <summary>Every line said, as the server cleaned it: its log shows them too.</summary>
    public event Action<string, string>? said;

    private string? HandleSocial(Remote r, byte type, ReadOnlySpan<byte> body)
    {
        var m = new MessageReader(body);
        switch (type)
        {
            case Social.Say:
                if (!m.Text(Social.MaxChatBytes, out string raw) || !m.AtEnd) return "sent a chat line that cannot be read.";
                string text = Social.CleanChat(raw);
                if (text.Length == 0) return null;
                _log($"{r.name}: {text}");
                said?.Invoke(r.name, text);
                _w.Clear().Byte(Social.ChatLine).Text(r.name, Protocol.MaxNameBytes).Text(text, Social.MaxChatBytes);
                _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
                return null;
            case Social.AskSleep:
                if (!m.AtEnd) return "sent a sleep that cannot be read.";
                float t = Controller.time;
                if (!(t > 18 || t < 5))
                {
                    _net.Send(r.id, _w.Clear().Byte(Social.SleepRefused).span, NetChannel.ReliableOrdered);
                    return null;
                }
                _sleeping.Add(r.id);
                CheckSleepers();
                return null;
        }
        return $"sent a message of unknown type {type}.";
    }

    /// <summary>How many players lie in bed now, of how many.</summary>
    public (int sleeping, int players) sleepers => (_sleeping.Count(_remotes.ContainsKey), _remotes.Count);

    /// <summary>Tells everyone how many sleep; once all do, the night passes here and everyone wakes.</summary>
    private void CheckSleepers()
    {
        _sleeping.RemoveWhere(id => !_remotes.ContainsKey(id));
        var (n, all) = sleepers;
        if (n == 0) return;
        _w.Clear().Byte(Social.SleepCount).Byte((byte)n).Byte((byte)all);
        _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
        if (n < all) return;
        _sleeping.Clear();
        if (Controller.main is { } c)
        {
            if (Controller.time > 18)
            {
                Controller.dayCount++;
                c.RefreshTime();
                c.RefreshDay();
            }
            Controller.time = 7;
        }
        _log($"the night passed (day {Controller.dayCount})");
        _w.Clear().Byte(Social.NightPassed).Int(Controller.dayCount);
        _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
    }

    private void SocialJoined(Remote r)
    {
        SendRoster();
        SendClock();
    }

    /// <summary>The hour and the day as the server has them, so every client's sky and clock keep to its own.</summary>
    private void SendClock()
    {
        if (_remotes.Count == 0) return;
        _w.Clear().Byte(Social.Clock).Float(Controller.time).Int(Controller.dayCount);
        _net.Broadcast(_w.span, NetChannel.UnreliableSequenced);
    }

    private void SocialLeft(Remote r)
    {
        SendRoster();
        // The one who left may have been the last awake.
        if (_sleeping.Remove(r.id) || _sleeping.Count > 0) CheckSleepers();
    }

    private void SendRoster()
    {
        _w.Clear().Byte(Social.RosterStart).Byte((byte)_remotes.Count);
        _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
        foreach (var p in _remotes.Values)
        {
            bool host = hostSecret != null && p.secret.AsSpan().SequenceEqual(hostSecret);
            _w.Clear().Byte(Social.RosterEntry).Int(p.id).Byte(host ? (byte)1 : (byte)0).Text(p.name, Protocol.MaxNameBytes);
            _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
        }
    }
}
