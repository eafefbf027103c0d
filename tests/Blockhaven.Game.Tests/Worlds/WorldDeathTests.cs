/*
 * Checks what a player's death does to the world in each mode. Under seed rules the game finishes
 * and the world's files go, while in a kept world the carried items fall loose and the player
 * wakes after a delay. Play builds the common setting: a library with a second world beside the
 * played one, and a running game attached to that library. Each test then owns the library it gets
 * back and disposes it, after closing the game's own store.
 */
using Blockhaven.Game.Worlds;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Worlds;

public sealed class WorldDeathTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blockhaven-death-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller must dispose the returned library. The world in play is created second, and the
    /// other one is there to show that a death leaves it alone.
    /// </summary>
    private (GameFixture game, WorldLibrary lib, WorldInfo world, WorldInfo other) Play(WorldMode mode)
    {
        var lib = new WorldLibrary(_folder, null, TextWriter.Null);
        var other = lib.Create("Other", 5, WorldSize.Normal, WorldMode.SeedRules);
        // Gives the other world a store file of its own, so that a later check can tell whether
        // that file survived.
        using (var s = lib.Open(other)) { s.SetString("saveData", "3|0|0"); s.Flush(); }
        var world = lib.Create("Mine", 7, WorldSize.Normal, mode);
        var game = new GameFixture(prefs: lib.Open(world));
        WorldLibrary.Attach(game.engine, lib);
        game.Seconds(1);
        return (game, lib, world, other);
    }

    [Fact]
    public void A_seed_rules_death_deletes_its_world_and_no_other()
    {
        var (game, lib, world, other) = Play(WorldMode.SeedRules);
        using (lib)
        {
            game.controller.SaveGame();
            game.prefs.WaitForWrites();
            // The file is seen to exist before the death, so its absence afterwards proves a
            // deletion and not a save that never happened.
            Assert.True(File.Exists(lib.StorePath(world)));
            game.controller.playerScript!.MinusHealth(500);
            game.Seconds(1);
            Assert.True(Controller.globalFinish);
            // The pattern takes in every file that shares the world's base name, not just the
            // store.
            Assert.Empty(Directory.GetFiles(_folder, world.file + ".*"));
            Assert.Equal(new[] { "Other" }, lib.List().Select(w => w.name));
            Assert.True(File.Exists(lib.StorePath(other)));
            Assert.Null(lib.current);
            game.engine.prefs.Dispose();
        }
    }

    [Fact]
    public void A_keep_the_world_death_drops_every_item_once_and_wakes_the_player_at_the_start()
    {
        var (game, lib, world, _) = Play(WorldMode.KeepTheWorld);
        using (lib)
        {
            var inv = game.controller.inventory!;
            inv.InputItemInInventory("dirt", 5, Blockhaven.Game.Control.BlockCatalogue.Dirt);
            inv.InputItemInInventory("stone", 3, Blockhaven.Game.Control.BlockCatalogue.Stone);
            int carried = inv.invSize.Sum();
            // Five and three were added, but the inventory may already hold something, so the real
            // sum is what later checks compare with.
            Assert.True(carried >= 8);
            int looseBefore = game.controller.LooseItems().Count();
            var start = game.controller.spawnPoint;
            // Moved six units off, so that waking within one unit of the start shows the player
            // was put back there.
            game.player.position = start + new System.Numerics.Vector3(6, 0, 0);
            game.controller.playerScript!.MinusHealth(500);
            // Looks at the time between death and waking: the player is still inactive and the
            // items are already out. The wait of WakeDelay below comes on top of this half second.
            game.Seconds(0.5f);
            Assert.False(game.player.activeSelf);
            Assert.Equal(0, inv.invSize.Sum());
            // The count of loose items grows by the sum of the stacks, so a stack of five must
            // fall as five items, none lost or doubled.
            Assert.Equal(carried, game.controller.LooseItems().Count() - looseBefore);
            game.Seconds(Controller.WakeDelay);
            Assert.True(game.player.activeSelf);
            Assert.False(Controller.globalFinish);
            Assert.Equal(100, game.controller.playerScript!.health);
            Assert.InRange(game.player.position.X, start.X - 1, start.X + 1);
            game.prefs.WaitForWrites();
            Assert.True(File.Exists(lib.StorePath(world)));
            // Saved once awake: the items lie in the save, the inventory is empty there.
            string items = game.prefs.GetString(Controller.LooseItemsKey);
            // Records are parted by '/', and the fourth field of each is its amount. Summing
            // amounts and not counting records gives the same total whether items are saved singly
            // or stacked: 8 carried and 2 loose before make 10.
            int saved = items.Split('/').Sum(r => int.Parse(r.Split('|')[3], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(carried + looseBefore, saved);
            game.engine.prefs.Dispose();
        }
    }

    [Fact]
    public void A_keep_the_world_death_wakes_the_player_at_the_bed_it_slept_in_while_the_bed_stands()
    {
        var (game, lib, _, _) = Play(WorldMode.KeepTheWorld);
        using (lib)
        {
            var c = game.controller;
            var start = c.spawnPoint;
            var bed = Blockhaven.Game.Tests.Persistence.WorldBuilding.Place(game, Blockhaven.Game.Control.BlockCatalogue.Bed,
                Blockhaven.Game.BlockCursor.Snap(start.X + 16), Blockhaven.Game.BlockCursor.Snap(start.Y + 8));
            c.playerScript!.sleptBed = bed;
            c.playerScript.MinusHealth(500);
            game.Seconds(Controller.WakeDelay + 0.5f);
            Assert.True(game.player.activeSelf);
            Assert.InRange(game.player.position.X, bed.position.X - 1, bed.position.X + 1);

            // The player's sleptBed is left as it was, so the second death shows that a destroyed
            // bed is passed over for the start. The frame lets the destroy finish first.
            GameObject.Destroy(bed);
            game.Frames(1);
            c.playerScript.MinusHealth(500);
            game.Seconds(Controller.WakeDelay + 0.5f);
            Assert.InRange(game.player.position.X, start.X - 1, start.X + 1);
            game.engine.prefs.Dispose();
        }
    }
}
