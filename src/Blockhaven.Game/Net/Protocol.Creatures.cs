namespace Blockhaven.Game.Net;

public static partial class Protocol
{
    // From the server, 15 times a second: where its chickens are. [type][int frame][byte n] n x ChickenState
    public const byte ChickenStates = 100;
    // From the server: a chicken gone (eaten by a blast, the world changed). [type][int id]
    public const byte ChickenGone = 101;
    // From the server: a TNT went off there. [type][x][y]
    public const byte TntExploded = 102;
    // From the server, with the chickens: where each lit TNT is and its fuse. [type][int frame][byte n] n x TntState
    public const byte TntStates = 103;

    public const byte ChickenFacingRight = 1, ChickenWalking = 2;

    /// <summary>One chicken in a state message: [int id][x][y][byte flags].</summary>
    public const int ChickenStateBytes = 4 + 4 + 4 + 1;

    /// <summary>One lit TNT in a state message: [int id][x][y][short fuse left in milliseconds].</summary>
    public const int TntStateBytes = 4 + 4 + 4 + 2;

    /// <summary>A client keeps no more lit TNT than this.</summary>
    public const int MaxTnt = 4096;

    /// <summary>Chickens (or TNT) in one state message: it stays well within one packet.</summary>
    public const int ChickensPerMessage = 80;

    /// <summary>A client keeps no more chickens than a world can hold.</summary>
    public const int MaxChickens = 4096;

    /// <summary>Frames between chicken reports on the server.</summary>
    public const int ChickenEvery = 4;

    public static bool IsCreatureMessage(byte type) => type is >= ChickenStates and <= TntStates;
}
