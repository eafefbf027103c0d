/*
 * Covers a parent's childWatcher, which hears children join and leave, and TileLayer, which keeps
 * tiles in chunks and fills them late. MarkStale only notes that chunks are out of date; the fill
 * callback runs when CollectVisible or Tile next needs such a chunk. Layer builds a layer whose
 * callback records each fill, so the tests can compare which chunks were filled and in what order.
 */
using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class TileLayerTests
{
    /// <summary>Each way a child joins or leaves its parent, and what the parent's watcher hears, with the child's x then.</summary>
    public static TheoryData<string, string> Moves => new()
    {
        { "clone under the parent", "+3" },
        { "clone, then set the parent", "+3" },
        { "destroy at the end of the frame", "+3 -3" },
        { "destroy every child at once", "+3 -3" },
        { "move to another parent", "+3 -3" },
        { "made under the parent", "+0" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_parent_hears_each_child_join_and_leave_where_it_stands(string how, string heard)
    {
        var f = new SceneFixture();
        var world = new GameObject("world");
        var elsewhere = new GameObject("elsewhere");
        var template = new GameObject("crate");
        template.SetActive(false);
        var log = new List<string>();
        // The position is read while the watcher runs, so +3 proves the clone already stood at x =
        // 3, while a child from the constructor is still at 0.
        world.childWatcher += (child, added) => log.Add((added ? "+" : "-") + child.position.X);
        var at = new Vector3(3, 1, 0);
        switch (how)
        {
            case "clone under the parent":
                GameObject.Instantiate(template, at, world);
                break;
            case "clone, then set the parent":
                GameObject.Instantiate(template, at).SetParent(world);
                break;
            case "destroy at the end of the frame":
                GameObject.Destroy(GameObject.Instantiate(template, at, world));
                // Destroy only schedules the removal: so far one join was heard, and the leave
                // comes with the frame.
                Assert.Single(log);
                f.Frames(1);
                break;
            case "destroy every child at once":
                GameObject.Instantiate(template, at, world);
                world.DestroyChildrenNow();
                break;
            case "move to another parent":
                GameObject.Instantiate(template, at, world).SetParent(elsewhere);
                break;
            case "made under the parent":
                _ = new GameObject("made", world);
                break;
        }
        // The template's own children and objects under other parents are not reported.
        GameObject.Instantiate(template, at, elsewhere);
        Assert.Equal(heard, string.Join(" ", log));
    }

    /// <summary>
    /// The callback fills an array in row order: cell (x, y) of a chunk goes to index y *
    /// ChunkCells + x, and tile is asked with world cells, cx * ChunkCells + x across.
    /// </summary>
    private static TileLayer Layer(Func<int, int, byte> tile, out List<(int, int)> fills)
    {
        var made = new List<(int, int)>();
        fills = made;
        var texture = new Texture(4, 4);
        var pictures = new[] { new Sprite("a", texture, new RectInt(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1) };
        return new TileLayer(2f, pictures, (cx, cy, tiles) =>
        {
            made.Add((cx, cy));
            for (int y = 0; y < TileLayer.ChunkCells; y++)
                for (int x = 0; x < TileLayer.ChunkCells; x++)
                    tiles[y * TileLayer.ChunkCells + x] = tile(cx * TileLayer.ChunkCells + x, cy * TileLayer.ChunkCells + y);
        });
    }

    /// <summary>
    /// Integer division truncates towards zero and would file -17 under chunk -1 and -1 under chunk
    /// 0, so negative cells need true rounding down.
    /// </summary>
    [Theory]
    [InlineData(-16, -1)]
    [InlineData(-17, -2)]
    [InlineData(15, 0)]
    [InlineData(16, 1)]
    [InlineData(0, 0)]
    public void Cells_file_into_chunks_rounding_down(int cell, int chunk) => Assert.Equal(chunk, TileLayer.ChunkOf(cell));

    [Fact]
    public void Only_stale_chunks_in_view_are_filled_and_only_once()
    {
        var layer = Layer((x, y) => 1, out var fills);
        // Inclusive cell corners: this marks chunks -2..2 by -2..0, 15 in all, without filling
        // one.
        layer.MarkStale(-20, -20, 40, 10);
        Assert.Empty(fills);
        var seen = new List<(int x, int y, Sprite picture)>();
        // Cells of 2 units: the view (0.5, 0.5)-(3.5, 1.5) overlaps cells 0..2 by 0..1.
        layer.CollectVisible((0.5f, 0.5f, 3.5f, 1.5f), seen);
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1) }, seen.Select(t => (t.x, t.y)).ToArray());
        Assert.Equal(new[] { (0, 0) }, fills);
        layer.CollectVisible((0.5f, 0.5f, 3.5f, 1.5f), seen);
        Assert.Single(fills);

        // A view across a chunk corner fills the four chunks it touches; a fresh mark fills one again.
        layer.CollectVisible((-3f, -3f, 3f, 3f), seen);
        // Chunk (0, 0) is still fresh, so only the other three are added, row by row from the
        // lowest y.
        Assert.Equal(new[] { (0, 0), (-1, -1), (0, -1), (-1, 0) }, fills.ToArray());
        // One stale cell makes its whole chunk stale, and the Tile call refills it as the fifth
        // fill.
        layer.MarkStale(-1, -1, -1, -1);
        Assert.Equal(1, layer.Tile(-1, -1));
        Assert.Equal(5, fills.Count);
        Assert.Equal(5, layer.chunksFilled);
    }

    [Fact]
    public void Cells_never_marked_show_nothing_and_tiles_without_a_picture_are_skipped()
    {
        // Column 1 holds 7, for which the layer has no picture, column 2 holds 1, the only
        // picture, and the rest hold 0.
        var layer = Layer((x, y) => (byte)(x == 1 ? 7 : x == 2 ? 1 : 0), out var fills);
        Assert.Equal(0, layer.Tile(100, 100));
        layer.MarkStale(0, 0, 3, 0);
        var seen = new List<(int x, int y, Sprite picture)>();
        layer.CollectVisible((0, 0, 8, 0), seen);
        Assert.Equal(new[] { (2, 0) }, seen.Select(t => (t.x, t.y)).ToArray());
        // The read at (100, 100) is absent: an unmarked chunk gives 0 without a fill.
        Assert.Equal(new[] { (0, 0) }, fills);
    }
}
