/*
 * Checks that a player who dies in a kept world wakes on the bed they slept in, even after the
 * game is saved and continued. The first theory plays two games on one world: the first places the
 * bed and saves, the second loads that save, may spoil the bed, then kills the player and looks at
 * where they wake. The second theory feeds hand-written bed positions to a loaded game and checks
 * which are accepted. The saved text is the only link between the two games, so the first must
 * finish writing before the second opens the store.
 */
using Blockhaven.Game.Control;
using Blockhaven.Game.Worlds;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Worlds;

public sealed class SleptBedTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blockhaven-bed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises an IOException too, so cases that never create a library pass
        // through here without failing.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    public enum Then { BedStands, BedMined, BedCovered, NeverSlept }

    private static bool Near(GameObject o, float x, float y) => MathF.Abs(o.position.X - x) < 0.01f && MathF.Abs(o.position.Y - y) < 0.01f;

    /// <summary>Clears the cells the bed and a player standing on it take, so the only thing in the way is what the test puts.</summary>
    private static void ClearAround(GameFixture f, float bx, float by)
    {
        // Walks a copy, because the loop destroys the children it is visiting. The frame run
        // afterwards lets the destroys finish before anything is placed here.
        foreach (var o in f.controller.blocksCreated!.children.ToArray())
            if (MathF.Abs(o.position.X - bx) < 3.3f && o.position.Y > by - 0.1f && o.position.Y < by + 5)
            {
                o.SetActive(false);
                GameObject.Destroy(o);
            }
        f.Frames(1);
    }

    [Theory]
    [InlineData(Then.BedStands, true)]
    [InlineData(Then.BedMined, false)]
    [InlineData(Then.BedCovered, false)]
    [InlineData(Then.NeverSlept, false)]
    public void A_continued_keep_the_world_game_wakes_on_the_bed_slept_in_before_the_save_while_it_stands_with_room(Then then, bool onBed)
    {
        using var lib = new WorldLibrary(_folder, null, TextWriter.Null);
        var world = lib.Create("Mine", 7, WorldSize.Normal, WorldMode.KeepTheWorld);
        var a = new GameFixture(prefs: lib.Open(world), beforeScene: e => WorldLibrary.Attach(e, lib));
        a.Seconds(1);
        var start = a.controller.spawnPoint;
        // Sixteen units from the start in X, so the ±1 range checked at the end can match the bed
        // or the start but not both.
        float bx = BlockCursor.Snap(start.X + 16), by = BlockCursor.Snap(start.Y + 8);
        ClearAround(a, bx, by);
        var bed = Place(a, BlockCatalogue.Bed, bx, by);
        if (then != Then.NeverSlept) a.controller.playerScript!.sleptBed = bed;
        a.controller.SaveGame();
        // SaveGame may return before the file is written; the text is read and the store reopened
        // just below, so the writes must land and the store be released first.
        a.prefs.WaitForWrites();
        a.engine.prefs.Dispose();
        // Only a save of a player who slept in a bed says where it is.
        Assert.Equal(then != Then.NeverSlept, File.ReadAllText(lib.StorePath(world)).Contains("\"" + Controller.SleptBedKey + "\""));

        var store = lib.Open(world);
        store.SetInt("globalLoaded", 1);
        var b = new GameFixture(prefs: store, beforeScene: e => WorldLibrary.Attach(e, lib));
        b.Frames(1);
        var c = b.controller;
        // The bed is a new object in this game, so it is found by kind and place. Single also
        // fails if the load made two.
        var loaded = c.blocksCreated!.children.Single(o => o.kind == BlockCatalogue.Bed && Near(o, bx, by));
        if (then == Then.BedMined)
        {
            // Mined as a player does: standing beside it, the view caught up.
            Place(b, BlockCatalogue.Stone, bx - BlockCursor.Cell, by);
            b.player.position = new System.Numerics.Vector3(bx - BlockCursor.Cell, by + 2.4f, 0);
            b.Seconds(1);
            b.ClickWorld(new System.Numerics.Vector2(bx, by));
        }
        // The stone sits two cells above the bed, leaving one free cell between them, which is too
        // low for the player to wake in.
        if (then == Then.BedCovered) Place(b, BlockCatalogue.Stone, bx, by + BlockCursor.Cell * 2);
        b.Frames(2);
        if (then == Then.BedMined) Assert.True(loaded.destroyed || !loaded.activeInHierarchy);
        c.playerScript!.MinusHealth(500);
        b.Seconds(Controller.WakeDelay + 0.5f);
        Assert.True(b.player.activeSelf);
        Assert.False(Controller.globalFinish);
        float x = onBed ? bx : start.X;
        Assert.InRange(b.player.position.X, x - 1, x + 1);
        if (onBed) Assert.InRange(b.player.position.Y, by + 0.8f, by + 4);
        b.engine.prefs.Dispose();
    }

    /// <summary>
    /// Three records, the last being the bed at (1.6, 1.6). The other two stand at y = 0, so no
    /// block is at (3.2, 1.6).
    /// </summary>
    private const string BedAtOne = "1|0|0/1|1.6|0/59|1.6|1.6|1";

    /// <summary>
    /// Each refused text breaks a rule: not finite, off the grid, too few or too many numbers,
    /// outside the world, no bed at that cell, or no number at all.
    /// </summary>
    [Theory]
    [InlineData("1.6|1.6", true)]
    [InlineData("NaN|1.6", false)]
    [InlineData("1.6|Infinity", false)]
    [InlineData("0.8|1.6", false)]
    [InlineData("1.6", false)]
    [InlineData("1.6|1.6|1.6", false)]
    [InlineData("1600|1.6", false)]
    [InlineData("3.2|1.6", false)]
    [InlineData("bed|here", false)]
    public void A_saved_bed_is_read_only_on_the_grid_in_the_world_and_where_a_bed_stands(string text, bool taken)
    {
        var errors = new StringWriter();
        var prefs = SavedGame(BedAtOne, savePlayer: "0|8");
        prefs.SetString(Controller.SleptBedKey, text);
        prefs.errors = errors;
        var f = Continue(prefs);
        f.Frames(2);
        // A refused bed position must not cost the rest of the save: the three blocks load either
        // way, and one error line names the key.
        Assert.Equal(3, f.controller.blocksCreated!.childCount);
        var bed = f.controller.playerScript!.sleptBed;
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (taken)
        {
            Assert.NotNull(bed);
            Assert.Equal(BlockCatalogue.Bed, bed!.kind);
            Assert.Empty(lines);
        }
        else
        {
            Assert.Null(bed);
            Assert.Contains(Controller.SleptBedKey, Assert.Single(lines));
        }
    }
}
