using Blockhaven.Platform.Net;

namespace Blockhaven.Game.Net;

// Skins: a client says what its player wears; the server keeps it with the player's record and tells the others.
public sealed partial class GameServer
{
    private string? TakeSkin(Remote r, ReadOnlySpan<byte> message)
    {
        var m = new MessageReader(message);
        m.Byte(out _);
        if (!m.Byte(out byte skin) || !m.AtEnd || skin >= Protocol.SkinCount) return "sent a skin that cannot be read.";
        r.skin = skin;
        if (r.body != null) PlayerSkin.Dress(r.body.gameObject, skin);
        _w.Clear().Byte(Protocol.PeerSkin).Int(r.id).Byte(skin);
        _net.Broadcast(_w.span, NetChannel.ReliableOrdered, except: r.id);
        return null;
    }

    /// <summary>A newcomer is told what everyone else wears, and everyone what the newcomer wore when it last left.</summary>
    private void SkinsJoined(Remote r)
    {
        if (r.body != null) PlayerSkin.Dress(r.body.gameObject, r.skin);
        _w.Clear().Byte(Protocol.PeerSkin).Int(r.id).Byte((byte)r.skin);
        _net.Broadcast(_w.span, NetChannel.ReliableOrdered, except: r.id);
        foreach (var o in _remotes.Values)
        {
            if (o == r) continue;
            _w.Clear().Byte(Protocol.PeerSkin).Int(o.id).Byte((byte)o.skin);
            _net.Send(r.id, _w.span, NetChannel.ReliableOrdered);
        }
    }
}
