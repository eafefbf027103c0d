using Blockhaven.Game.Diagnostics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Persistence;

/// <summary>A load in a running game builds the new world partly from the old world's plain blocks.</summary>
public class WorldReuseTests
{
    private static string StartingWorld()
    {
        var n = new GameFixture();
        n.Frames(2);
        n.controller.SaveGame();
        return n.prefs.GetString("saveData", "");
    }

    // Played a little, then loaded again: from the old world's blocks, or (reuse false) after it was removed whole.
    private static GameFixture Reloaded(string world, bool reuse, out int kept)
    {
        var f = Continue(SavedGame(world));
        f.Frames(20);
        var before = new HashSet<GameObject>(f.controller.blocksCreated!.children, ReferenceEqualityComparer.Instance);
        if (!reuse) f.controller.blocksCreated!.DestroyChildrenNow();
        f.controller.LoadGame();
        kept = f.controller.blocksCreated!.children.Count(before.Contains);
        return f;
    }

    [Fact]
    public void A_world_loaded_from_the_old_worlds_blocks_saves_and_plays_as_one_of_new_clones()
    {
        // The generated world, and a door, a chest and ripe wheat beside it, which are always made new.
        string world = StartingWorld() + "/38|-30.4|40/9|-27.2|40/37|-24|40|1";
        var reused = Reloaded(world, reuse: true, out int kept);
        var fresh = Reloaded(world, reuse: false, out int none);
        Assert.True(kept > 3000, $"only {kept} blocks were taken again");
        Assert.Equal(0, none);
        Assert.Equal(fresh.controller.blocksCreated!.children.Select(o => o.name), reused.controller.blocksCreated!.children.Select(o => o.name));

        foreach (var f in new[] { reused, fresh })
        {
            f.controller.SaveGame();
            Assert.Equal(world, f.prefs.GetString("saveData", ""));
            // Walking and jumping over the loaded ground.
            for (int i = 0; i < 120; i++)
                f.Frames(1, () => { InputState.KeyDown(Key.D); if (i % 40 == 0) InputState.KeyDown(Key.Space); });
        }
        Assert.Equal(StateDump.ToJson(fresh.engine, []), StateDump.ToJson(reused.engine, []));
        reused.controller.SaveGame();
        fresh.controller.SaveGame();
        Assert.Equal(fresh.prefs.GetString("saveData", ""), reused.prefs.GetString("saveData", ""));
    }
}
