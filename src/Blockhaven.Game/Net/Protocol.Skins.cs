namespace Blockhaven.Game.Net;

public static partial class Protocol
{
    // From a client: the skin its player wears. [type][byte skin]
    public const byte SetSkin = 103;
    // From the server: the skin another player wears. [type][int id][byte skin]
    public const byte PeerSkin = 104;

    /// <summary>The skins a player can wear.</summary>
    public const int SkinCount = 2;
}
