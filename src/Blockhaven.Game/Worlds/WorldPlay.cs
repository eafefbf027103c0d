using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Worlds;

/// <summary>The game's side of the world list: entering a world, what a death does in it, and its end.</summary>
public static class WorldPlay
{
    public static WorldLibrary? library => WorldLibrary.Of(Engine.current);

    /// <summary>The world being played; null with one store of the run's own or before one is chosen.</summary>
    public static WorldInfo? current => library?.current;

    /// <summary>A death in a KEEP THE WORLD world wakes the player; everywhere else it ends the game.</summary>
    public static bool keepsTheWorld => current?.mode == WorldMode.KeepTheWorld;

    /// <summary>The next level is built from the world's seed.</summary>
    public static void Prepare(WorldInfo world) => LevelScene.worldSeed = world.seed;

    /// <summary>Makes the world's store the engine's and starts the level in it, continuing what it holds.</summary>
    public static void Enter(WorldInfo world)
    {
        var lib = library ?? throw new InvalidOperationException("no world list in this run");
        var engine = Engine.current!;
        if (lib.current?.file != world.file)
        {
            var store = lib.Open(world);
            engine.UseStore(store).Dispose();
        }
        Prepare(lib.current!);
        bool saved = Prefs.GetString("saveData", "") != "";
        Prefs.SetInt("globalLoaded", saved ? 1 : 0);
        Prefs.Save();
        SceneManager.LoadScene(Controller.LevelSceneName);
    }

    /// <summary>A world of SEED RULES ends with its player: all its files go, and the run goes on without a world.</summary>
    public static void EndCurrent()
    {
        if (library is not { current: { } world } lib) return;
        var engine = Engine.current!;
        var old = engine.UseStore(lib.Detached());
        // The game's own values (coins, the switches) stay for the menu; the settings are in their own store.
        foreach (string key in old.keys) old.CopyKey(key, engine.prefs);
        old.Dispose();
        lib.Delete(world);
    }
}
