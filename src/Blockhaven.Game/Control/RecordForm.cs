namespace Blockhaven.Game.Control;

/// <summary>How a block's record in the saved world carries its fourth field.</summary>
public enum RecordForm
{
    Plain,
    PassableFlag,
    GrownFlag,
    Facing,
    Chest,
    NotSaved,
}
