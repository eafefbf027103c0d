using Blockhaven.Platform.Net;

namespace Blockhaven.Game.Net;

// Skins: this player's goes to the server as the level begins; the others' dress their figures here.
public sealed partial class GameClient
{
    private readonly Dictionary<int, int> _skins = new();

    /// <summary>What each other player wears, by number, as the server told.</summary>
    public IReadOnlyDictionary<int, int> skins => _skins;

    /// <summary>Tells the server the skin this player wears (as its settings have it).</summary>
    public void SendSkin(int skin)
    {
        if (skin is < 0 or >= Protocol.SkinCount) skin = 0;
        Send(_w.Clear().Byte(Protocol.SetSkin).Byte((byte)skin), NetChannel.ReliableOrdered);
    }

    private bool ApplySkin(ReadOnlySpan<byte> message)
    {
        var m = new MessageReader(message);
        m.Byte(out _);
        if (!m.Int(out int who) || !m.Byte(out byte skin) || !m.AtEnd || skin >= Protocol.SkinCount) return false;
        if (who == id || (!_skins.ContainsKey(who) && _skins.Count >= Protocol.MaxPlayers * 4)) return true;
        _skins[who] = skin;
        if (_peers.TryGetValue(who, out var peer)) PlayerSkin.Dress(peer.body.gameObject, skin);
        return true;
    }

    private void DressPeer(int who, Player body)
    {
        if (_skins.TryGetValue(who, out int skin)) PlayerSkin.Dress(body.gameObject, skin);
    }
}
