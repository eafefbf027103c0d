namespace Blockhaven.Game.Net;

public static partial class Protocol
{
    // From a client: what its player does this frame. [type][int sequence][byte walk flags][byte jumps][byte climbs]
    public const byte Input = 40;
    // From the server: where every player stands, 30 times a second. [type][int frame][byte n] n x PlayerState
    public const byte PlayerStates = 41;
    // From the server: a player's name, once per player. [type][int id][text name]
    public const byte PeerName = 42;

    public const byte WalkLeft = 1, WalkRight = 2, Climbing = 4;
    public const byte FacingRight = 1, Moving = 2, Grounded = 4;

    /// <summary>One player in a state message: [int id][int last input][byte frames since][x][y][byte flags][byte health].</summary>
    public const int PlayerStateBytes = 4 + 4 + 1 + 4 + 4 + 1 + 1;
}
