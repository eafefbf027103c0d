/*
 * Checks the walls shown behind ground that has been dug away, and the ground line of each column
 * that limits where they appear. The map cases build a small world block by block, settle it, play
 * the edits as clicks, then compare lines and walls with the expected maps and with a rule worked
 * out from the live blocks. Each of those worlds is then saved and loaded, and must show the same
 * again. Other tests count the chunks of the wall layer refilled after an edit, and load saves
 * whose line records are missing or damaged.
 */
using System.Numerics;
using Blockhaven.Game.Tests.Persistence;
using Blockhaven.Game.Tests.Play;
using Blockhaven.Platform.Runtime;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.World;

public class BackWallTests
{
    // Map column 0 is cell x = 1, beside the hovering player; map row 0 is cell y = 51, one above its reach centre,
    // so the first two columns of the top four rows are within reach.
    private const int Left = 1, Top = 51;
    private const float Cell = PlayWorld.Cell;

    /// <summary>
    /// A character without an entry, such as '.', puts no block, so its cell stays empty.
    /// </summary>
    private static readonly Dictionary<char, int> Codes = new()
    {
        ['g'] = B.Grass, ['d'] = B.Dirt, ['s'] = B.Stone, ['a'] = B.Sand, ['c'] = B.Coal, ['p'] = B.Wood2,
        ['l'] = B.Leaves, ['w'] = B.Water, ['f'] = B.Flower1, ['t'] = B.Tnt,
    };

    /// <summary>
    /// Small worlds (rows from the top) as the land was made, edits made in play (";" between them), and what follows:
    /// the ground line of each column as a map row ('-' for none), and the wall of each cell (D dirt, S stone, A sand,
    /// '.' none). A null wall map is checked against the live world alone. A save and a load give the same walls.
    /// </summary>
    public static TheoryData<string, string[], string, string, string[]?> Cases => new()
    {
        { "mining under the surface leaves a wall of what was around",
            new[] { "ggggg", "ddddd", "sssss", "sssss" }, "mine 1 1", "00000",
            new[] { ".....", ".D...", ".....", "....." } },
        { "a dug cell in stone shows stone",
            new[] { "ggggg", "ddddd", "sssss", "sssss" }, "mine 1 2", "00000",
            new[] { ".....", ".....", ".S...", "....." } },
        { "mining the top keeps the line: the surface cell itself shows sky",
            new[] { "ggggg", "ddddd", "sssss" }, "mine 1 0", "00000",
            new[] { ".....", ".....", "....." } },
        { "a shaft dug straight down from the surface shows the wall all the way",
            new[] { "ggggg", "ddddd", "sssss", "sssss" }, "mine 1 0; mine 1 1; mine 1 2", "00000",
            new[] { ".....", ".D...", ".S...", "....." } },
        { "a tunnel dug under the surface shows the wall",
            new[] { "ggggg", "ddddd", "sssss", "sssss" }, "mine 0 2; mine 1 2", "00000",
            new[] { ".....", ".....", "SS...", "....." } },
        { "a cave the land was made with shows the wall",
            new[] { "ggggg", "ddddd", "s..ss", "sssss" }, "none", "00000",
            new[] { ".....", ".....", ".SS..", "....." } },
        { "mining the roof of a hollow leaves a pit with its wall",
            new[] { "ggggg", "d.ddd", "sssss" }, "mine 1 0", "00000",
            new[] { ".....", ".D...", "....." } },
        { "a hollow under sand shows sand",
            new[] { "aaaaa", "a.aaa", "aaaaa" }, "none", "00000",
            new[] { ".....", ".A...", "....." } },
        { "ore counts as stone",
            new[] { "ggggg", "ccccc", "c.ccc", "sssss" }, "none", "00000",
            new[] { ".....", ".....", ".S...", "....." } },
        { "a dirt bridge over a pit the land was made with keeps the sky under it",
            new[] { "g.ggg", "d.ddd", "sssss" }, "place 1 0 dirt", "02000",
            new[] { ".....", ".....", "....." } },
        { "a dug shaft covered again is a cave",
            new[] { "ggggg", "ddddd", "sssss" }, "mine 1 0; mine 1 1; place 1 0 dirt", "00000",
            new[] { ".....", ".D...", "....." } },
        { "placed planks are no ground: the sky stays under them",
            new[] { "g.ggg", "d.ddd", "sssss" }, "place 1 0 wood2", "02000",
            new[] { ".....", ".....", "....." } },
        { "leaves, water and flowers are no ground",
            new[] { ".lf..", "gglgg", "ddwdd", "sssss" }, "none", "11311",
            new[] { ".....", ".....", ".....", "....." } },
        { "the cell under the lowest ground is no cave",
            new[] { "ggggg", "ddddd", "....." }, "mine 0 1", "00000",
            new[] { ".....", ".....", "....." } },
        { "an explosion deep down makes a cave under an unbroken surface",
            new[] { "ggggggg", "ddddddd", "sssssss", "sssssss", "sssssss", "ssstsss", "sssssss", "sssssss", "sssssss" },
            "boom", "0000000", null },
        { "an explosion at the surface leaves a crater walled below the line",
            new[] { "ggggggg", "ddtdddd", "sssssss", "sssssss", "sssssss", "sssssss" }, "boom", "0000000", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_ground_line_stays_where_the_land_was_made_and_walls_fill_what_is_dug_below_it(string what, string[] map, string edit, string lines, string[]? walls)
    {
        var w = new PlayWorld();
        w.f.Empty();
        w.HoverAtSky();
        var back = BackWalls.Of(w.c)!;
        for (int r = 0; r < map.Length; r++)
            for (int i = 0; i < map[r].Length; i++)
                if (Codes.TryGetValue(map[r][i], out int code)) w.Block(code, (Left + i) * Cell, (Top - r) * Cell);
        // Settling has to come after the whole map is put and before the first edit. The cases
        // expect lines from the land as it stood here: after "mine 1 0" column 1 must still read
        // 0.
        back.Settle();
        w.f.Frames(1);

        foreach (var step in edit.Split("; ").Select(e => e.Split(' ')))
        {
            // The step "none" matches no case, so it only lets one more frame run.
            switch (step[0])
            {
                case "mine":
                    w.Click(Centre(int.Parse(step[1]), int.Parse(step[2])));
                    break;
                case "place":
                    // The item name from the step serves three times: to select the item, to find
                    // its code by position in ItemNames, and, with "(Clone)" added, to find the
                    // placed block.
                    w.Select(step[3], 5, Array.IndexOf(B.ItemNames, step[3]));
                    w.f.Frames(1);
                    w.Place(Centre(int.Parse(step[1]), int.Parse(step[2])));
                    Assert.NotNull(w.BlockAt(step[3] + "(Clone)", (Left + int.Parse(step[1])) * Cell, (Top - int.Parse(step[2])) * Cell));
                    break;
                case "boom":
                    // The TNT has been in the world since the map was built, so waiting for the
                    // whole fuse and a little more is enough to see it go off. With cells 1.6
                    // wide, a distance under 2 takes in the four side neighbours but not the
                    // diagonal ones, which are about 2.26 away.
                    w.f.Seconds(Tnt.Fuse + 0.3f);
                    Assert.DoesNotContain(w.BlocksNamed("stone(Clone)"), b => Vector2.Distance(new(b.position.X, b.position.Y), TntAt(map)) < 2f);
                    break;
            }
            w.f.Frames(1);
        }

        int width = map[0].Length;
        Assert.True(lines == Lines(back, width), $"{what}: lines {Lines(back, width)}");
        if (walls != null)
            Assert.True(walls.SequenceEqual(Walls(back, width, walls.Length)), $"{what}: walls\n{string.Join("\n", Walls(back, width, walls.Length))}");
        // The expected maps cover chosen cells by hand; this check derives the walls from the
        // blocks left, and is the only wall check before saving when the wall map is null, as
        // after an explosion.
        MatchesLiveWorld(w.c, back, width, map.Length);

        // The line is kept with the save: the loaded world has the same walls, though its ground alone says otherwise.
        var seen = Walls(back, width + 4, map.Length + 4, Left - 2, Top + 2);
        // The walls just read into seen reach two cells beyond the map on each side, so a wall
        // that turns up outside the map after loading is caught too.
        w.c.SaveGame();
        w.f.prefs.SetInt("globalLoaded", 1);
        // The second world is built from the very store the first one saved into, so lines and
        // walls can be compared one to one.
        var again = WorldBuilding.Continue(w.f.prefs);
        var loaded = BackWalls.Of(again.controller)!;
        Assert.True(lines == Lines(loaded, width), $"{what}: lines after loading {Lines(loaded, width)}");
        Assert.True(seen.SequenceEqual(Walls(loaded, width + 4, map.Length + 4, Left - 2, Top + 2)),
            $"{what}: walls after loading\n{string.Join("\n", Walls(loaded, width + 4, map.Length + 4, Left - 2, Top + 2))}");
        MatchesLiveWorld(again.controller, loaded, width, map.Length);
    }

    /// <summary>Every column holding ground has a line; walls lie strictly between a column's lowest ground and its line, and nowhere else.</summary>
    private static void MatchesLiveWorld(Controller c, BackWalls back, int width, int height)
    {
        // Destroyed blocks and kinds without a wall, such as planks or leaves, are left out. What
        // remains is reduced to cell numbers in a set, so looking up a cell below is exact and
        // free of rounding.
        var ground = c.blocksCreated!.children
            .Where(b => !b.destroyed && BackWalls.GroundKind(b.name) != BackWalls.NoWall)
            .Select(b => (x: BackWalls.CellOf(b.position.X), y: BackWalls.CellOf(b.position.Y)))
            .ToHashSet();
        // Goes two columns past the map on either side, where there is no ground and so no line
        // may be reported.
        for (int x = Left - 2; x < Left + width + 2; x++)
        {
            var rows = ground.Where(g => g.x == x).Select(g => g.y).ToList();
            // Both values are null for a column without ground, and the next check requires them
            // to be null or set together.
            int? bottom = rows.Count > 0 ? rows.Min() : null, line = back.GroundLine(x);
            Assert.Equal(rows.Count > 0, line != null);
            for (int y = Top - height - 2; y <= Top + 2; y++)
            {
                bool wall = line != null && y > bottom && y < line && !ground.Contains((x, y));
                Assert.True(wall == (back.WallAt(x, y) != BackWalls.NoWall), $"cell ({x}, {y}) wall {back.WallAt(x, y)}");
            }
        }
        // What the host is handed to draw holds nothing above a line.
        var tiles = new List<(int x, int y, Platform.Rendering.Sprite picture)>();
        // The box is one cell larger on each side than the range checked above, so stray tiles
        // just outside that range are collected as well.
        back.layer!.CollectVisible(((Left - 3) * Cell, (Top - height - 3) * Cell, (Left + width + 3) * Cell, (Top + 3) * Cell), tiles);
        // Comparing with a null line gives false, so a tile in a column without ground fails here
        // too.
        Assert.All(tiles, t => Assert.True(t.y < back.GroundLine(t.x), $"tile at ({t.x}, {t.y}) above the line"));
        // The ranges repeat those of the loop above: rows Top - height - 2 to Top + 2. Equal
        // counts mean that no wall cell lacks its tile without another tile being one too many.
        Assert.Equal(Enumerable.Range(Left - 2, width + 4).Sum(x => Enumerable.Range(Top - height - 2, height + 5).Count(y => back.WallAt(x, y) != 0)), tiles.Count);
    }

    /// <summary>
    /// Aims 0.2 to the right of and below the block's position, which is still well within a cell
    /// 1.6 wide.
    /// </summary>
    private static Vector2 Centre(int col, int row) => new((Left + col) * Cell + 0.2f, (Top - row) * Cell - 0.2f);

    /// <summary>
    /// Needs a map with a 't' in it: without one the row index would be -1 and the lookup would
    /// throw. For "ssstsss" in row 5 it gives cell (4, 46) in world units.
    /// </summary>
    private static Vector2 TntAt(string[] map)
    {
        int r = Array.FindIndex(map, m => m.Contains('t'));
        return new Vector2((Left + map[r].IndexOf('t')) * Cell, (Top - r) * Cell);
    }

    /// <summary>
    /// Writes each line as its distance below Top, so a line at y = 49 becomes '2'. One digit is
    /// enough for maps of at most ten rows.
    /// </summary>
    private static string Lines(BackWalls back, int width) =>
        string.Concat(Enumerable.Range(Left, width).Select(x => back.GroundLine(x) is { } top ? (char)('0' + Top - top) : '-'));

    /// <summary>
    /// Reads the walls row by row from the top. The defaults start at the map's corner; other
    /// values move the window, as for the wider comparison around a save.
    /// </summary>
    private static string[] Walls(BackWalls back, int width, int height, int left = Left, int top = Top) =>
        Enumerable.Range(0, height).Select(r => string.Concat(Enumerable.Range(left, width).Select(x =>
            back.WallAt(x, top - r) switch { BackWalls.DirtWall => 'D', BackWalls.StoneWall => 'S', BackWalls.SandWall => 'A', _ => '.' }))).ToArray();

    [Fact]
    public void Nothing_is_filled_again_while_nothing_changes_and_an_edit_fills_only_the_chunks_around_it()
    {
        var w = new PlayWorld();
        w.f.Empty();
        w.HoverAtSky();
        var back = BackWalls.Of(w.c)!;
        // A slab of ground spanning many chunks, a hollow in it within reach.
        for (int x = -40; x <= 40; x++)
            for (int y = 40; y <= 51; y++)
                if (!(x is >= 1 and <= 2 && y is 49 or 50)) w.Block(B.Stone, x * Cell, y * Cell);
        back.Settle();
        w.f.Frames(1);
        var tiles = new List<(int x, int y, Platform.Rendering.Sprite picture)>();
        // Spans the whole slab, so each collect asks for the same area and the fill counts can be
        // compared.
        var wide = (-40 * Cell, 40 * Cell, 40 * Cell, 51 * Cell);
        back.layer!.CollectVisible(wide, tiles);
        // The hollow is two columns by two rows, columns 1 and 2 in rows 49 and 50, which gives
        // four tiles.
        Assert.Equal(4, tiles.Count);
        // Read after the first collect, so that the filling needed to show the slab at all is not
        // counted as a later change.
        int filled = back.layer.chunksFilled;

        w.f.Frames(30);
        back.layer.CollectVisible(wide, tiles);
        Assert.Equal(filled, back.layer.chunksFilled);

        // Mines the block right under the hollow, which adds a fifth wall cell.
        w.Click(new Vector2(1 * Cell, 48 * Cell));
        w.f.Frames(1);
        back.layer.CollectVisible(wide, tiles);
        Assert.Equal(5, tiles.Count);
        // At least one chunk must be filled again to show the new wall, while four is the limit
        // for one edit in a slab of 81 by 12 cells.
        Assert.InRange(back.layer.chunksFilled - filled, 1, 4);
    }

    [Fact]
    public void A_continued_game_has_the_walls_of_its_saved_world()
    {
        // Eight dirt blocks form a ring around the empty cell (1, 2). No edit is made, so its wall
        // comes from the ground around it alone.
        var first = new GameFixture().Empty();
        foreach (var (x, y) in new[] { (0, 3), (1, 3), (2, 3), (0, 2), (2, 2), (0, 1), (1, 1), (2, 1) })
            first.Put(B.Dirt, x * Cell, y * Cell);
        first.Frames(1);
        Assert.Equal(BackWalls.DirtWall, BackWalls.Of(first.controller)!.WallAt(1, 2));
        first.controller.SaveGame();
        first.prefs.SetInt("globalLoaded", 1);

        var again = WorldBuilding.Continue(first.prefs);
        var back = BackWalls.Of(again.controller)!;
        Assert.Equal(3, back.GroundLine(1));
        Assert.Equal(BackWalls.DirtWall, back.WallAt(1, 2));
    }

    /// <summary>
    /// Without kept lines each column takes its highest ground, giving 101. Kept records are x|y in
    /// world units, so 1.6|3.2 puts the line of column 1 at row 2. In the last case the records for
    /// column 1 are all rejected, so it falls back to its ground in row 0, while columns 0 and 2
    /// keep row 3: 303.
    /// </summary>
    [Theory]
    [InlineData(null, "101", "")]
    [InlineData("0|4.8/1.6|3.2/3.2|4.8", "323", "")]
    [InlineData("0|4.8/bad/1.6|0.5/1.6|NaN/9999|0/0|8/3.2|4.8", "303", "saveGround record 1 (\"bad\": position); saveGround record 2 (\"1.6|0.5\": off the grid)")]
    public void A_load_takes_the_kept_lines_drops_damaged_ones_alone_and_else_the_highest_ground(string? kept, string lines, string report)
    {
        // Columns 0 and 2 hold ground in rows 0 and 1, column 1 in row 0 only, column 3 in row 0 only, then nothing.
        var prefs = WorldBuilding.SavedGame("1|0|0/1|0|1.6/1|1.6|0/1|3.2|0/1|3.2|1.6/1|4.8|0");
        if (kept != null) prefs.SetString(Controller.GroundLinesKey, kept);
        var errors = new StringWriter();
        // The writer has to be in place before the load, which reports the damaged records to it.
        prefs.errors = errors;
        var f = WorldBuilding.Continue(prefs);
        var back = BackWalls.Of(f.controller)!;
        Assert.Equal(lines, string.Concat(Enumerable.Range(0, 3).Select(x => back.GroundLine(x) is { } l ? (char)('0' + l) : '-')));
        // Column 3 has ground but no kept line in any case, so it takes its highest ground; column
        // 4 has no ground and gets no line.
        Assert.Equal(0, back.GroundLine(3));
        Assert.Null(back.GroundLine(4));
        if (report == "") Assert.Equal("", errors.ToString());
        else
        {
            var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // All dropped records are reported together on one line, so the checks below look for
            // each of them in that line.
            Assert.Single(said);
            Assert.Contains(report, said[0]);
            Assert.Contains("9999|0", said[0]);
            Assert.Contains("0|8\": a second line for one column", said[0]);
        }
    }
}
