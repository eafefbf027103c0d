using Blockhaven.Platform.Prefs;

namespace Blockhaven.Game.Worlds;

/// <summary>
/// How far the world being played reaches. A normal world keeps to the ±150 square; a large one to ±300, twice as far
/// each way, and every rule drawn from the square (the player's bound, the delete area, the loader's limits, the
/// walls' reach) grows with it. The size is the engine's, set when a level is built.
/// </summary>
public static class WorldExtent
{
    /// <summary>The world's store says "large" here; a normal world's store has no such key, as it always was.</summary>
    public const string StoreKey = "worldSize";
    public const string LargeValue = "large";

    /// <summary>Half the side of the normal square, in units.</summary>
    public const float NormalHalf = 150f;

    /// <summary>The cells of the large square (375 x 375): a large world's saved records never number more.</summary>
    public const int LargeRecords = 375 * 375;

    public static bool large => GameState.current.largeWorld;

    /// <summary>1 in a normal world, 2 in a large one: how many times farther each way the world reaches.</summary>
    public static int scale => large ? 2 : 1;

    /// <summary>Half the side of the playable square, in units.</summary>
    public static float half => NormalHalf * scale;

    /// <summary>The most blocks (and, apart, chickens) a saved world of this size holds.</summary>
    public static int maxRecords => large ? LargeRecords : Controller.MaxWorldRecords;

    /// <summary>The longest saved text of this size that is read.</summary>
    public static int maxSaveDataLength => MaxSaveDataLength(large);

    public static int MaxSaveDataLength(bool large) =>
        large ? Controller.MaxSaveDataLength / Controller.MaxWorldRecords * LargeRecords : Controller.MaxSaveDataLength;

    /// <summary>How far out the walls (and the ground lines they keep) reach, in cells.</summary>
    public static int maxCell => BackWalls.MaxCell * scale;

    /// <summary>How far out a loose item may lie, in units.</summary>
    public static float maxItemReach => Controller.MaxItemReach * scale;

    /// <summary>
    /// The size the next level is built at: the world list's entry, or the store's own key (so a store named with
    /// --prefs that holds a large world loads as one).
    /// </summary>
    public static bool LargeFor(PreferenceStore store) =>
        WorldPlay.current is { } w ? w.size == WorldSize.Large : store.GetString(StoreKey, "") == LargeValue;

    /// <summary>Fixes the size of the level about to be built.</summary>
    public static void Choose(PreferenceStore store) => GameState.current.largeWorld = LargeFor(store);
}
