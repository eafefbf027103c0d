namespace Blockhaven.Game;

public static class PlayerNames
{
    /// <summary>The player object's name, by which the world's hazards recognise it.</summary>
    public const string Player = "MAN1";
}
