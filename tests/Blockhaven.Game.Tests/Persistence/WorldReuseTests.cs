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

    /// <summary>The walls and the light start again from empty when a whole world goes at once, not block by block.</summary>
    [Fact]
    public void A_world_loaded_over_another_has_the_walls_and_light_of_that_world_continued()
    {
        string first = StartingWorld();
        // Another world: the ground below the first one's, open to the sky, with glass and lava on it.
        var kept = first.Split('/').Where(r => float.Parse(r.Split('|')[2]) < -20);
        string second = string.Join("/", kept) + "/46|-9.6|-19.2/39|-11.2|-19.2";
        var over = Continue(SavedGame(first));
        over.Frames(5);
        over.prefs.SetString("saveData", second);
        over.controller.LoadGame();
        over.Frames(1);
        var loaded = Look(over);
        var continued = Look(Continue(SavedGame(second)));

        Assert.Equal(continued.blocks, loaded.blocks);
        Assert.True(continued.walls.AsSpan().SequenceEqual(loaded.walls), "the walls differ");
        Assert.Equal(continued.lines, loaded.lines);
        Assert.True(continued.sky.AsSpan().SequenceEqual(loaded.sky) && continued.lava.AsSpan().SequenceEqual(loaded.lava), "the light differs");
    }

    // Read before the next level starts: a fixture's controller is the running level's.
    private static (int blocks, byte[] walls, List<(int, int)> lines, byte[] sky, byte[] lava) Look(GameFixture f)
    {
        var walls = BackWalls.Of(f.controller)!;
        var map = new List<byte>();
        for (int x = -BackWalls.MaxCell; x <= BackWalls.MaxCell; x++)
            for (int y = -BackWalls.MaxCell; y <= BackWalls.MaxCell; y++) map.Add(walls.WallAt(x, y));
        var (sky, lava) = WorldLight.Of(f.controller)!.Kept();
        return (f.controller.blocksCreated!.childCount, map.ToArray(), walls.MovedLines(), sky, lava);
    }
}
