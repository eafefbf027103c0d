using Blockhaven.Game.Control;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// Continuing a world loads it in the level's first frame: the code of the load is compiled from the start of the
/// process on a thread of its own, where a 35k-block load had compiled some 750 methods on the main thread as it went.
/// </summary>
public static class LoadCompiler
{
    private static int _started;

    /// <summary>Once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        Type[] game =
        [
            typeof(Controller), typeof(RecordReader), typeof(SaveText), typeof(SaveRecords), typeof(BlockCatalogue), typeof(FenceRule),
            typeof(WorldLight), typeof(BackWalls), typeof(Slot), typeof(SlotList),
            typeof(GrowItem), typeof(Chest), typeof(Leaves), typeof(Water), typeof(Lava),
        ];
        Precompiler.Start(game.Concat(Precompiler.worldBuilding));
    }
}
