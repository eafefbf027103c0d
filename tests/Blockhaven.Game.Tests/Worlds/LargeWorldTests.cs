/*
 * Checks that a world's size decides how far its land reaches, where the player is stopped and how
 * many blocks a load accepts. Worlds are made through the library in a temporary folder, or
 * written straight into a store by Strip with more blocks than the normal size takes. The same
 * strip is loaded with and without its size key, to show that this key alone makes the difference.
 */
using System.Numerics;
using System.Text;
using Blockhaven.Game.Control;
using Blockhaven.Game.Worlds;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Worlds;

public sealed class LargeWorldTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances from sharing a folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blockhaven-large-" + Guid.NewGuid().ToString("N"));

    public LargeWorldTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IO error is left behind instead of failing
        // the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A new world of the list, built at its size.</summary>
    private (GameFixture game, WorldLibrary lib) NewWorld(WorldSize size)
    {
        var lib = new WorldLibrary(Path.Combine(_folder, "worlds"), null, TextWriter.Null);
        var world = lib.Create("Mine", 7, size, WorldMode.SeedRules);
        var store = lib.Open(world);
        // The library is attached before the scene is built. The caller owns both results and has
        // to dispose of the library.
        var game = new GameFixture(prefs: store, beforeScene: e => WorldLibrary.Attach(e, lib));
        game.Seconds(0.5f);
        return (game, lib);
    }

    /// <summary>
    /// The last number is where a player put at 289.6 ends up: pulled back to 150 in a normal
    /// world, left in place in a large one.
    /// </summary>
    [Theory]
    [InlineData(WorldSize.Normal, 128f, 150f)]
    [InlineData(WorldSize.Large, 256f, 289.6f)]
    public void The_world_the_rules_and_the_save_follow_its_size(WorldSize size, float reach, float keptAt)
    {
        var (game, lib) = NewWorld(size);
        using (lib)
        {
            bool large = size == WorldSize.Large;
            Assert.Equal(large, WorldExtent.large);
            var blocks = game.controller.blocksCreated!.children;
            float farthest = blocks.Max(b => MathF.Abs(b.position.X));
            // The outermost block may fall short of the edge by up to 2 units, a little more than
            // one cell.
            Assert.InRange(farthest, reach - 2, reach + 0.1f);
            float lowest = blocks.Min(b => b.position.Y);

            // The delete area lies under the world's lowest row and spans it from edge to edge.
            var area = GameObject.Find("DeleteArea")!;
            Assert.InRange(area.position.Y, lowest - 30, lowest - 5);
            Assert.True(area.GetComponent<BoxCollider>()!.size.X / 2 >= WorldExtent.half);

            // A block near the large world's edge is kept where it is put and saved; the player may walk there.
            var edge = Place(game, BlockCatalogue.Stone, 289.6f, 16f);
            game.player.position = new Vector3(289.6f, 20f, 0);
            game.Frames(2);
            Assert.Equal(keptAt, game.player.position.X, 2);
            game.controller.SaveGame();
            // Waits for pending writes, so that the store is read only after the save is complete.
            game.prefs.WaitForWrites();
            Assert.Contains("|289.6|16", game.prefs.GetString("saveData"));
            // A normal world stores no size at all, so the default given here comes back.
            Assert.Equal(large ? WorldExtent.LargeValue : "", game.prefs.GetString(WorldExtent.StoreKey, ""));
            Assert.True(edge.activeSelf);
            game.engine.prefs.Dispose();
        }
    }

    [Fact]
    public void A_large_store_named_alone_loads_as_large_and_saves_byte_identical()
    {
        string first = Path.Combine(_folder, "first.json"), second = Path.Combine(_folder, "second.json");
        var prefs = new PreferenceStore(first);
        int blocks = Strip(prefs);
        prefs.SetString(WorldExtent.StoreKey, WorldExtent.LargeValue);
        // Guards the test's own premise: with fewer blocks than the limit, loading all of them
        // would prove nothing about the size.
        Assert.True(blocks > Controller.MaxWorldRecords, "more blocks than the normal square holds");

        var a = Continue(prefs);
        Assert.True(WorldExtent.large);
        Assert.Equal(blocks, a.controller.blocksCreated!.childCount);
        // The leftmost column of the strip, 187 cells of 1.6 from the middle, must survive the
        // load.
        Assert.Contains(a.controller.blocksCreated.children, b => b.position.X == -299.2f);
        AssertSaveLoadSaveIdentical(a, first, second);
    }

    [Fact]
    public void The_same_store_without_its_size_is_held_to_the_normal_square()
    {
        // A store without a file, whose messages go to a writer the test can read.
        var prefs = new PreferenceStore(null, new StringWriter());
        int blocks = Strip(prefs);
        var f = Continue(prefs);
        Assert.False(WorldExtent.large);
        // The load stops at the limit instead of failing, and says so in the message checked next.
        Assert.Equal(Controller.MaxWorldRecords, f.controller.blocksCreated!.childCount);
        Assert.Contains($"more than the {Controller.MaxWorldRecords}", ((StringWriter)prefs.errors).ToString());
        Assert.True(blocks > f.controller.blocksCreated.childCount);
    }

    /// <summary>Ground from one edge of the large square to the other, deeper than the normal square holds.</summary>
    private static int Strip(PreferenceStore prefs)
    {
        var data = new StringBuilder();
        int count = 0;
        // 375 columns by 97 rows make 36,375 records, written from the top row down.
        for (int y = 0; y >= -96; y--)
            for (int x = -187; x <= 187; x++)
            {
                if (data.Length > 0) data.Append('/');
                // Row 0 is grass, rows -1 to -3 are dirt and everything deeper is stone.
                int code = y == 0 ? BlockCatalogue.Grass : y > -4 ? BlockCatalogue.Dirt : BlockCatalogue.Stone;
                data.Append(SaveText.Int(code)).Append('|').Append(SaveText.Float(x * 1.6f)).Append('|').Append(SaveText.Float(y * 1.6f));
                count++;
            }
        var saved = SavedGame(data.ToString());
        // Copies a complete saved game key by key, so the caller's store keeps its own file and
        // error writer. The size key is left to the caller.
        foreach (string key in saved.keys) saved.CopyKey(key, prefs);
        return count;
    }
}
