/*
 * Checks the brightness of single cells under the open sky, in shafts and caves, near lava and
 * behind glass. Build turns a character map into blocks, and the tests then read values from the
 * world's light at a set hour. One test moves the player into a dark cave and compares the state
 * dump with the light itself. Another applies random edits to one world and requires the light
 * kept up to date step by step to equal a light built afresh.
 */
using System.Numerics;
using Blockhaven.Game.Tests.Play;
using CsCheck;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.World;

public class LightTests
{
    // Map column 0 is cell x = -4, map row 0 is cell y = 52, high above the land; each row runs on 16 cells either side
    // as its end cell (stone for anything solid), so no light comes in from the sides.
    private const int Left = -4, Top = 52, Pad = 16;
    private const float Cell = PlayWorld.Cell;

    private static readonly Dictionary<char, int> Codes = new()
    {
        ['g'] = B.Grass, ['d'] = B.Dirt, ['s'] = B.Stone, ['L'] = B.Lava, ['G'] = B.GlassWhite, ['p'] = B.Wood2, ['l'] = B.Leaves,
    };

    /// <summary>
    /// Small worlds (rows from the top) and the light drawn on chosen cells (map column, row) at noon and at midnight,
    /// as a range, with the player far away.
    /// </summary>
    public static TheoryData<string, string[], (int x, int y, float min, float max)[], (int x, int y, float min, float max)[]> Cases => new()
    {
        { "open ground: full light above and on the surface, less with every block down, none deep down",
            new[] { ".........", ".........", "ggggggggg", "ddddddddd", "sssssssss", "sssssssss", "sssssssss", "sssssssss" },
            new[] { (4, 1, 1f, 1f), (4, 2, 1f, 1f), (4, 3, 0.15f, 0.45f), (4, 4, 0f, 0.05f), (4, 7, 0f, 0.05f) },
            new[] { (4, 1, 0.1f, 0.25f), (4, 2, 0.1f, 0.25f), (4, 7, 0f, 0.05f) } },
        { "a shaft is lit to its bottom by day, its walls only near it",
            new[] { ".........", "ssss.ssss", "ssss.ssss", "ssss.ssss", "ssss.ssss", "ssss.ssss", "sssssssss" },
            new[] { (4, 5, 1f, 1f), (3, 5, 0.9f, 1f), (1, 5, 0f, 0.05f) },
            new[] { (4, 5, 0.1f, 0.25f), (1, 5, 0f, 0.05f) } },
        { "a cave with one mouth is lit near the mouth and dark at its far end",
            new[] { ".............", "sssssssssss.s", "s...........s", "s...........s", "sssssssssssss" },
            new[] { (10, 2, 0.9f, 1f), (6, 3, 0.3f, 0.8f), (1, 3, 0f, 0.3f) },
            new[] { (10, 2, 0.1f, 0.25f), (1, 3, 0f, 0.06f) } },
        { "a sealed cave is dark at noon",
            new[] { ".........", "sssssssss", "sssssssss", "s.......s", "s.......s", "sssssssss" },
            new[] { (4, 3, 0f, 0.05f), (4, 1, 0.9f, 1f) },
            new[] { (4, 3, 0f, 0.05f) } },
        { "lava in a pit lights the cave round it, day and night alike",
            new[] { ".........", "sssssssss", "sssssssss", "s.......s", "s.......s", "sLLLLLLLs", "sssssssss" },
            new[] { (4, 4, 0.9f, 1f), (4, 3, 0.75f, 1f), (4, 5, 1f, 1f) },
            new[] { (4, 4, 0.9f, 1f), (4, 3, 0.75f, 1f), (4, 1, 0.1f, 0.6f) } },
        { "glass lets the light through: a glass roof keeps the room below lit",
            new[] { ".........", "sGGGGGGGs", "s.......s", "s.......s", "sssssssss" },
            new[] { (4, 2, 1f, 1f), (4, 3, 1f, 1f) },
            new[] { (4, 3, 0.1f, 0.25f) } },
        { "a house is dim inside, lit by its window",
            new[] { ".........", ".ppppppp.", ".p.....p.", ".p.....G.", ".ppppppp.", "sssssssss" },
            new[] { (6, 3, 0.85f, 1f), (2, 2, 0.15f, 0.6f) },
            new[] { (6, 3, 0.1f, 0.25f), (2, 2, 0f, 0.15f) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_light_of_a_cell_follows_the_sky_the_depth_and_the_lava(string what, string[] map,
        (int x, int y, float min, float max)[] noon, (int x, int y, float min, float max)[] midnight)
    {
        var w = new PlayWorld();
        Build(w, map);
        // The player and its light far from the cells looked at.
        w.Hover(new Vector2(60 * Cell, PlayWorld.SkyY + 40));
        // One world serves both hours. The time is static and is set right before the cells are
        // read, with no frame in between, so the value has to follow the hour at the moment of
        // asking.
        var light = WorldLight.Of(w.c)!;
        foreach (var (hour, cells) in new[] { (12f, noon), (0f, midnight) })
        {
            Controller.time = hour;
            foreach (var (x, y, min, max) in cells)
            {
                float v = light.ValueAt(Left + x, Top - y);
                // The small tolerance lets a range such as 1 to 1 accept a rounding error.
                Assert.True(v >= min - 1e-4f && v <= max + 1e-4f, $"{what}: at {hour}h cell ({x}, {y}) has {v}, not {min}..{max}");
            }
        }
    }

    [Fact]
    public void The_player_carries_a_light_into_the_dark_and_the_dump_has_it()
    {
        var w = new PlayWorld();
        Build(w, new[] { ".........", "sssssssss", "sssssssss", "s.......s", "s.......s", "s.......s", "sssssssss" });
        var light = WorldLight.Of(w.c)!;
        // At midnight, and under two layers of stone, the cave gets next to nothing from the sky,
        // so a bright cell later on can only be due to the player.
        Controller.time = 0;
        // Has to be read before the player moves into this very cell, as the dark value to compare
        // with.
        float far = light.ValueAt(Left + 4, Top - 4);
        w.Hover(new Vector2((Left + 4) * Cell, (Top - 4) * Cell));
        w.f.Frames(2);
        Assert.InRange(far, 0f, 0.05f);
        Assert.InRange(light.ValueAt(Left + 4, Top - 4), 0.7f, 1f);
        // Three cells to the right, still inside the cave, the player's light must be weaker but
        // not gone.
        Assert.InRange(light.ValueAt(Left + 7, Top - 4), 0.2f, 0.8f);

        var dump = System.Text.Json.JsonDocument.Parse(Diagnostics.StateDump.ToJson(w.f.engine, Array.Empty<string>())).RootElement;
        var cells = dump.GetProperty("light").EnumerateArray().ToList();
        var view = Platform.Rendering.Camera.main!.viewRect;
        // The dump has to reach at least the lower left corner of the camera's view.
        Assert.Contains(cells, e => e.GetProperty("x").GetSingle() <= view.minX && e.GetProperty("y").GetSingle() <= view.minY);
        // The dump gives positions in world units, not cell numbers, so the cell is found by
        // comparing floats with a tolerance. Single also fails if the same cell is listed twice.
        var mine = cells.Single(e => MathF.Abs(e.GetProperty("x").GetSingle() - (Left + 4) * Cell) < 0.01f
            && MathF.Abs(e.GetProperty("y").GetSingle() - (Top - 4) * Cell) < 0.01f);
        Assert.Equal(light.ValueAt(Left + 4, Top - 4), mine.GetProperty("value").GetSingle(), 3);
        Assert.All(cells, e => Assert.InRange(e.GetProperty("value").GetSingle(), 0f, 1f));
    }

    /// <summary>After every step of mining, placing and blowing up, the kept light is what a full rebuild gives, and only the cells near a change were relit.</summary>
    [Fact]
    public void Kept_light_equals_a_full_rebuild_after_any_mining_placing_and_explosions()
    {
        var w = new PlayWorld();
        Build(w, new[] { ".........", "gggg.gggg", "ddd...ddd", "ssssssLss", "ss...ssss", "sssssssss", "sssssssss" });
        w.HoverAtSky();
        var light = WorldLight.Of(w.c)!;
        int[] placeable = { B.Stone, B.Dirt, B.GlassWhite, B.Leaves, B.Lava, B.Wood2 };
        // Draws an action (0 clears a cell, 1 places a block, 2 sets off TNT), a column and row
        // within the 9 by 7 map, and the kind of block to place.
        var step = Gen.Select(Gen.Int[0, 2], Gen.Int[0, 8], Gen.Int[0, 6], Gen.Int[0, placeable.Length - 1]);
        // The world is built once outside the samples, so edits pile up from one sample to the
        // next and each starts from what the last one left. Sharing it is also why everything has
        // to run on a single thread.
        step.Array[1, 6].Sample(steps =>
        {
            foreach (var (what, x, y, k) in steps)
            {
                // Taken before the edit, so that a full rebuild caused by it shows as a changed
                // count.
                int builds = light.fullBuilds;
                var at = new Vector2((Left + x) * Cell, (Top - y) * Cell);
                // Copied into a list first, because destroying blocks may change the children
                // being searched.
                var here = w.c.blocksCreated!.children.Where(b => Vector2.Distance(new(b.position.X, b.position.Y), at) < 0.1f).ToList();
                if (what == 0) foreach (var b in here) Platform.Runtime.GameObject.Destroy(b);
                else if (what == 1 && here.Count == 0) w.Block(placeable[k], at.X, at.Y);
                else if (what == 2)
                {
                    // The cell is emptied first so that the TNT stands alone in it, and it
                    // explodes at once instead of waiting for its fuse.
                    foreach (var b in here) Platform.Runtime.GameObject.Destroy(b);
                    w.Block(B.Tnt, at.X, at.Y).GetComponent<Tnt>()?.Explode();
                }
                // Lets the change reach the light before it is read.
                w.f.Frames(1);
                var kept = light.Kept();
                // Compared before Rebuilt is called, so that the rebuild asked for by the test
                // itself cannot affect the count.
                Assert.Equal(builds, light.fullBuilds);
                var full = light.Rebuilt();
                // Sky and lava light are compared separately and bit for bit in effect, without a
                // tolerance, so errors cannot build up unseen over many edits.
                Assert.True(kept.sky.AsSpan().SequenceEqual(full.sky) && kept.lava.AsSpan().SequenceEqual(full.lava), $"light differs after {what} at ({x}, {y})");
            }
        }, iter: 25, threads: 1);
    }

    /// <summary>
    /// A 9-wide map becomes 41 cells wide with the padding on both sides. Characters without a code
    /// leave the cell empty.
    /// </summary>
    private static void Build(PlayWorld w, string[] map)
    {
        for (int r = 0; r < map.Length; r++)
            for (int i = -Pad; i < map[r].Length + Pad; i++)
            {
                char ch = i < 0 ? map[r][0] : i >= map[r].Length ? map[r][^1] : map[r][i];
                // Beyond the map an open end cell stays open and any other becomes stone:
                // "ssss.ssss" runs on as rock and ".ppppppp." as air. Repeating the end cell as it
                // is would spread lava or glass sideways.
                if (i < 0 || i >= map[r].Length) ch = ch == '.' ? '.' : 's';
                if (Codes.TryGetValue(ch, out int code)) w.Block(code, (Left + i) * Cell, (Top - r) * Cell);
            }
        w.f.Frames(1);
    }
}
