/*
 * Paints built blocks and furniture, mostly on 16 by 16 canvases; the doors are two blocks tall,
 * the bed two wide and the piston head four rows high. Each method lays down a base texture, then
 * shapes, then edges and bevels, and later steps cover earlier ones, so moving a step changes the
 * picture. Bookshelf starts from BlockPainter.Planks and Furnace from StoneBricks. Shapes drawn on
 * an empty canvas, such as the cake or a fence post, finish with an outline.
 */
using static Blockhaven.Game.Art.Palette;

namespace Blockhaven.Game.Art;

/// <summary>Laid and built blocks: masonry, furniture, glass, bars, fences, the door, the bed and the piston.</summary>
internal static class FurniturePainter
{
    private const int S = BlockPainter.Size;

    /// <summary>Red bricks, 8x4 with a half-brick stagger, each brick lit on its top-left.</summary>
    public static PixelCanvas Brick(int seed)
    {
        var c = new PixelCanvas(S, S);
        c.Map((x, y, _) =>
        {
            // Odd rows are shifted by four columns. At row 1, x = 3, lx is 7, which is mortar,
            // while in row 0 the mortar falls on columns 7 and 15.
            int row = y / 4, ly = y % 4, lx = Noise.Wrap(x + (row % 2) * 4, 8);
            if (ly == 3 || lx == 7) return Silver;
            // Numbers the bricks 0 and 1 within a row, wrapping at the block edge. In an odd row
            // columns 12..15 and 0..3 both give brick 0, so a brick cut by the edge gets the same
            // tone on both sides.
            int brick = Noise.Wrap(x + (row % 2) * 4, S) / 8;
            uint b = Noise.Pick(brick, row, seed, 3) == 0 ? Rose : Red;
            // The lit edge is tested before the Umber shadow, so a brick's top and left stay
            // bright.
            if (ly == 0 || lx == 0) return Rose;
            if (ly == 2 && lx >= 5) return Umber;
            return Noise.Rand(x, y, seed + 1) > 0.9f ? Umber : b;
        });
        return c;
    }

    /// <summary>Dressed stone: two courses of bevelled blocks, offset by half a block.</summary>
    public static PixelCanvas StoneBricks(int seed)
    {
        var c = new PixelCanvas(S, S);
        c.Map((x, y, _) => Noise.Fbm(x, y, seed) > 0.55f ? Grey : Palette.Stone);
        for (int row = 0; row < 2; row++)
            for (int b = -1; b < 2; b++)
            {
                // The second row is shifted by four, so its block at column 12 runs past the edge;
                // BevelWrapped carries it on into columns 0..3.
                int x0 = b * 8 + row * 4, y0 = row * 8;
                BevelWrapped(c, x0, y0, 8, 8);
            }
        return c;
    }

    private static void BevelWrapped(PixelCanvas c, int x0, int y0, int w, int h)
    {
        for (int i = 0; i < w; i++)
        {
            c.SetWrap(x0 + i, y0, Silver);
            c.SetWrap(x0 + i, y0 + h - 1, Slate);
            c.SetWrap(x0 + i, y0 + h - 2, Ash);
        }
        // Runs after the horizontal edges, so the left side stays lit and the right side dark over
        // the Ash row and the top corner. It stops one row short to leave the bottom edge Slate
        // throughout.
        for (int j = 0; j < h - 1; j++)
        {
            c.SetWrap(x0, y0 + j, Silver);
            c.SetWrap(x0 + w - 1, y0 + j, Slate);
        }
    }

    public static PixelCanvas Bookshelf(int seed)
    {
        var c = BlockPainter.Planks(seed);
        uint[] spines = { Red, Navy, Teal, Purple, Ochre, Moss, Rose, Blue };
        // Top rows of the two shelves. Each is a dark recess of five rows, and its Plum shows
        // wherever no book covers it.
        foreach (int top in new[] { 2, 9 })
        {
            c.Rect(1, top, 14, 5, Plum);
            int x = 1;
            int n = 0;
            while (x < 15)
            {
                int w = Noise.Pick(n, top, seed, 3) == 0 ? 1 : 2;
                // Cuts the last book at column 14. Since x is below 15 here, w stays at least 1
                // and the loop always moves forward.
                w = Math.Min(w, 15 - x);
                // One value in three makes the book a row shorter, by starting it one row lower.
                int lean = Noise.Pick(n, top + 1, seed, 3);
                uint col = spines[Noise.Pick(n, top + 2, seed, spines.Length)];
                for (int i = 0; i < w; i++)
                    for (int y = top + (lean == 0 ? 1 : 0); y < top + 5; y++)
                        c.Set(x + i, y, i == 0 ? col : Darker(col));
                // A light mark on the first column of the spine, drawn after the book so it isn't
                // covered.
                c.Set(x, top + 2, Lighter(col));
                // Now and then leaves an empty column, where the dark recess shows between two
                // books.
                x += w + (Noise.Rand(n, top, seed + 3) > 0.8f ? 1 : 0);
                n++;
            }
        }
        // Repaints the side walls over the plank pattern; the books fill only columns 1..14.
        for (int y = 0; y < S; y++) { c.Set(0, y, Umber); c.Set(15, y, Umber); }
        c.Bevel(0, 0, S, S);
        return c;
    }

    public static PixelCanvas Chest(int seed)
    {
        var c = new PixelCanvas(S, S);
        c.Map((x, y, _) => y % 5 == 4 ? Brown : Noise.Value(x, y, 8, 1, seed) > 0.6f ? Brown : Tan);
        c.Frame(0, 0, S, S, Umber);
        c.HLine(1, 14, 6, Umber);
        c.HLine(1, 14, 7, Plum);
        // Applied before the latch so the bevel doesn't alter the gold.
        c.Bevel(1, 1, 14, 14);
        // The latch: a gold hasp over the lid seam.
        c.Rect(7, 5, 2, 4, Yellow);
        c.Set(7, 5, White);
        c.Set(8, 8, Orange);
        c.Set(7, 8, Tan);
        // Covers columns 6..9 and rows 4..9, exactly one texel around the latch.
        c.Frame(6, 4, 4, 6, Night);
        return c;
    }

    public static PixelCanvas CraftingTable(int seed)
    {
        var c = new PixelCanvas(S, S);
        c.Map((x, y, _) => Noise.Value(x, y, 8, 1, seed) > 0.6f ? Brown : Ochre);
        // Top slab.
        c.Rect(0, 0, S, 5, Tan);
        c.HLine(0, 15, 0, Peach);
        c.HLine(0, 15, 5, Umber);
        // Tools lying on top: a hammer and a saw.
        c.Rect(2, 1, 4, 2, Silver); c.Set(2, 1, White); c.HLine(2, 5, 2, Grey);
        c.VLine(3, 3, 4, Umber); c.VLine(4, 3, 4, Brown);
        c.Rect(8, 2, 6, 2, Frost); c.HLine(8, 13, 3, Grey);
        // Saw teeth under the blade, at columns 8, 10 and 12.
        for (int x = 8; x < 14; x += 2) c.Set(x, 4, Grey);
        c.Rect(14, 1, 2, 3, Umber);
        // Front: corner legs and a crafting grid.
        c.Rect(0, 6, 2, 10, Umber); c.Rect(14, 6, 2, 10, Umber);
        c.VLine(0, 6, 15, Brown);
        for (int gy = 0; gy < 3; gy++)
            for (int gx = 0; gx < 3; gx++)
            {
                // Cells of two texels at a spacing of three, so one texel of the front shows
                // between them. The grid covers columns 4..11 and rows 7..14, clear of the legs.
                c.Rect(4 + gx * 3, 7 + gy * 3, 2, 2, Tan);
                c.Set(5 + gx * 3, 8 + gy * 3, Brown);
            }
        c.Bevel(0, 0, S, S);
        return c;
    }

    public static PixelCanvas Furnace(int seed)
    {
        // Uses the furnace's own seed, so its masonry is speckled differently from the stone
        // block's.
        var c = StoneBricks(seed);
        c.Rect(0, 0, S, 3, Grey);
        c.HLine(0, 15, 0, Silver);
        c.HLine(0, 15, 2, Ash);
        // Mouth with a fire glowing at its floor.
        c.Rect(3, 7, 10, 7, Night);
        c.HLine(3, 12, 7, Black);
        // The flames narrow as they rise: columns 4..11 in row 13, 5..10 in row 12, then single
        // texels.
        c.HLine(4, 11, 13, Orange);
        c.HLine(5, 10, 12, Orange);
        c.Set(6, 11, Yellow); c.Set(9, 11, Yellow); c.Set(7, 12, Yellow); c.Set(8, 12, Yellow);
        c.Set(7, 10, Orange); c.Set(9, 10, Red);
        // The rim covers columns 2..13 and rows 6..14, one texel outside the mouth.
        c.Frame(2, 6, 12, 9, Slate);
        c.HLine(2, 13, 15, Silver);
        for (int x = 4; x < 12; x += 2) c.Set(x, 4, Slate);
        c.Bevel(0, 0, S, S);
        return c;
    }

    public static PixelCanvas Tnt(int seed)
    {
        var c = new PixelCanvas(S, S);
        c.Map((x, y, _) =>
        {
            // Four sticks of four columns, each lit on its left and dark on its right. As 4
            // divides 16, the pattern carries on into the next block.
            int stick = x % 4;
            return stick == 0 ? Rose : stick == 3 ? Umber : Noise.Rand(x, y, seed) > 0.9f ? Rose : Red;
        });
        c.Rect(0, 5, S, 7, White);
        c.HLine(0, 15, 11, Frost);
        c.HLine(0, 15, 4, Plum);
        c.HLine(0, 15, 12, Plum);
        // "TNT" in 3x5 letters.
        string[] t = { "###", ".#.", ".#.", ".#.", ".#." };
        string[] n = { "#.#", "###", "###", "#.#", "#.#" };
        // Letters fill rows 6..10, inside the white band of rows 5..11, so its Frost bottom row
        // stays visible.
        Stamp(c, t, 2, 6, Night); Stamp(c, n, 6, 6, Night); Stamp(c, t, 11, 6, Night);
        c.HLine(0, 15, 0, Rose);
        return c;
    }

    private static void Stamp(PixelCanvas c, string[] rows, int x0, int y0, uint col)
    {
        // Only '#' is painted; other characters leave the background as it is.
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '#') c.Set(x0 + x, y0 + y, col);
    }

    public static PixelCanvas Pumpkin(int seed)
    {
        var c = new PixelCanvas(S, S);
        c.Map((x, y, _) =>
        {
            // Ribs repeat every five columns, starting at 0, 5, 10 and 15. Column 15 is thus only
            // the dark start of a rib.
            int rib = x % 5;
            uint b = rib == 0 ? Brown : rib == 1 ? Tan : Orange;
            if (rib == 4 && Noise.Rand(x, y, seed) > 0.5f) b = Brown;
            return b;
        });
        c.HLine(0, 15, 0, Brown);
        c.HLine(0, 15, 1, Orange);
        // The stem comes after the two top rows, which would otherwise cover it.
        c.Rect(6, 0, 3, 2, Moss);
        c.Set(6, 0, Green);
        c.Set(9, 0, Moss);
        c.HLine(0, 15, 15, Umber);
        c.Bevel(0, 0, S, S);
        return c;
    }

    public static PixelCanvas Cake(int seed)
    {
        var c = new PixelCanvas(S, S);
        c.Rect(1, 8, 14, 7, Peach);
        // The p != Clear test keeps the crumbs on the sponge. This runs before the icing, so the
        // white stays unspeckled.
        c.Map((x, y, p) => p != Clear && Noise.Rand(x, y, seed) > 0.8f ? Tan : p);
        c.HLine(1, 14, 11, Rose);
        c.HLine(1, 14, 14, Tan);
        // Icing on top with drips down the side.
        c.Rect(1, 6, 14, 2, White);
        c.HLine(1, 14, 7, Frost);
        foreach (int x in new[] { 2, 5, 6, 10, 13 }) c.Set(x, 8, Frost);
        c.Set(5, 9, Frost);
        // Each cherry has two texels above the icing and one sunk into it. They come before
        // Outline so that it follows their bumps.
        foreach (int x in new[] { 3, 7, 11 }) { c.Set(x, 5, Red); c.Set(x + 1, 5, Rose); c.Set(x, 6, Red); }
        c.Outline(Plum);
        return c;
    }

    public static PixelCanvas Glass(uint frame, uint frameDark, uint tint, int tintAlpha)
    {
        var c = new PixelCanvas(S, S);
        // The tint goes first because it fills the whole canvas. The frame and streaks are drawn
        // over it with their own alpha, and only the pane takes tintAlpha.
        c.Fill(WithAlpha(tint, tintAlpha));
        c.Frame(0, 0, S, S, frame);
        c.HLine(1, 15, 15, frameDark);
        c.VLine(15, 1, 15, frameDark);
        c.Line(3, 7, 7, 3, WithAlpha(White, 210));
        c.Line(3, 10, 10, 3, WithAlpha(White, 150));
        c.Line(11, 12, 12, 11, WithAlpha(White, 150));
        return c;
    }

    public static PixelCanvas IronBars()
    {
        var c = new PixelCanvas(S, S);
        // Bars two texels wide start at columns 1, 5, 9 and 13. They run the full height, so
        // stacked blocks join, and the space between stays clear.
        for (int x = 1; x < S; x += 4)
        {
            c.VLine(x, 0, 15, Silver);
            c.VLine(x + 1, 0, 15, Stone);
            c.Set(x, 4, White);
            c.Set(x, 12, White);
        }
        return c;
    }

    public static PixelCanvas Ladder()
    {
        var c = new PixelCanvas(S, S);
        // Rungs sit at rows 1, 5, 9 and 13. The spacing of four divides 16, so stacked ladders
        // keep an even step.
        for (int y = 1; y < S; y += 4)
        {
            c.HLine(3, 12, y, Tan);
            c.HLine(3, 12, y + 1, Brown);
        }
        foreach (int x in new[] { 1, 13 })
        {
            c.VLine(x, 0, 15, Tan);
            c.VLine(x + 1, 0, 15, Brown);
            // A dark texel on the rail just below each rung: rung rows 1 and 2 give row 3.
            for (int y = 3; y < S; y += 4) c.Set(x + 1, y, Umber);
        }
        return c;
    }

    public static PixelCanvas FencePost(bool stone, int seed)
    {
        var c = new PixelCanvas(S, S);
        uint mid = stone ? Palette.Stone : Tan, dark = stone ? Ash : Brown, light = stone ? Silver : Peach;
        // Starts at row 1 to leave space for the outline on top, but runs to the last row so that
        // the post reaches the ground.
        for (int y = 1; y < S; y++)
            for (int x = 5; x < 11; x++)
            {
                float t = stone ? Noise.Fbm(x, y, seed) : Noise.Value(x, y, 1, 6, seed);
                c.Set(x, y, x == 5 ? light : x == 10 ? dark : t > 0.6f ? (stone ? Grey : Brown) : mid);
            }
        c.HLine(5, 10, 1, light);
        if (stone) { c.HLine(6, 10, 7, Ash); c.HLine(6, 10, 12, Ash); }
        c.Outline(stone ? Slate : Umber);
        return c;
    }

    /// <summary>Two rails from post centre to post centre; the ends hide behind the posts, so only top and bottom get an edge.</summary>
    public static PixelCanvas FenceRails(bool stone, int seed)
    {
        var c = new PixelCanvas(S, S);
        uint mid = stone ? Palette.Stone : Tan, dark = stone ? Ash : Brown, light = stone ? Silver : Peach, edge = stone ? Slate : Umber;
        // Each rail takes five rows, from top - 1 to top + 3: rows 3..7 and 9..13. They span the
        // full width, so they join the next block's rails.
        foreach (int top in new[] { 4, 10 })
        {
            c.HLine(0, 15, top - 1, edge);
            c.HLine(0, 15, top, light);
            for (int x = 0; x < S; x++) c.Set(x, top + 1, Noise.Rand(x, top, seed) > 0.75f ? dark : mid);
            c.HLine(0, 15, top + 2, dark);
            c.HLine(0, 15, top + 3, edge);
        }
        return c;
    }

    public static PixelCanvas DoorClosed(int seed)
    {
        var c = new PixelCanvas(S, 2 * S);
        c.Map((x, y, _) => x % 5 == 0 ? Brown : Noise.Value(x, y, 1, 8, seed) > 0.65f ? Brown : Tan);
        c.Frame(0, 0, S, 2 * S, Umber);
        // Two little windows up top, two recessed panels below.
        foreach (int wx in new[] { 3, 9 })
        {
            c.Rect(wx, 3, 4, 6, Sky);
            c.Set(wx, 3, Frost); c.Set(wx + 1, 4, White);
            c.Frame(wx - 1, 2, 6, 8, Umber);
            // The panel frame ends at row 13 + 15 - 1 = 27, and the Peach line that follows
            // replaces that bottom row as a lit lip.
            c.Frame(wx - 1, 13, 6, 15, Brown);
            c.HLine(wx - 1, wx + 4, 27, Peach);
        }
        c.HLine(1, 14, 11, Umber);
        c.Rect(12, 18, 2, 2, Yellow);
        c.Set(13, 19, Orange);
        c.Bevel(1, 1, S - 2, 2 * S - 2);
        return c;
    }

    /// <summary>Swung open: only the door's edge shows, pressed against the hinge side of the frame.</summary>
    public static PixelCanvas DoorOpen(int seed)
    {
        var c = new PixelCanvas(S, 2 * S);
        // Skips the first and last row, and the drawing starts at column 1, so the outline fits
        // inside the canvas.
        for (int y = 1; y < 2 * S - 1; y++)
        {
            c.Set(1, y, Peach);
            c.Set(2, y, Noise.Rand(2, y, seed) > 0.7f ? Brown : Tan);
            c.Set(3, y, Brown);
        }
        foreach (int y in new[] { 4, 26 }) c.Rect(1, y, 3, 2, Grey);
        // Same rows as the knob on the closed door, and one texel beyond the door's edge, so it
        // sticks out.
        c.Rect(3, 18, 2, 2, Yellow);
        c.Outline(Umber);
        return c;
    }

    public static PixelCanvas Bed(int seed)
    {
        var c = new PixelCanvas(2 * S, S);
        // Frame and legs.
        c.Rect(1, 10, 30, 3, Brown);
        c.HLine(1, 30, 10, Tan);
        c.Rect(1, 13, 2, 2, Umber); c.Rect(28, 13, 2, 2, Umber);
        // Headboard at the pillow end.
        c.Rect(28, 2, 3, 9, Brown); c.VLine(28, 2, 10, Tan); c.HLine(28, 30, 2, Tan);
        c.Rect(1, 6, 2, 5, Brown); c.VLine(1, 6, 10, Tan);
        // Mattress, blanket, pillow.
        c.Rect(3, 7, 25, 3, Frost);
        // The blanket covers the mattress up to column 20 and rises one row above it.
        c.Rect(3, 6, 18, 4, Red);
        c.HLine(3, 20, 6, Rose);
        // Matches only pure Red, so the Rose fold, the mattress and the frame are untouched. It
        // has to run after the blanket, and gives diagonal dots four texels apart.
        c.Map((x, y, p) => p == Red && (x + y) % 4 == 0 && y > 6 ? Umber : p);
        c.VLine(20, 6, 9, Umber);
        c.Rect(21, 5, 6, 3, White);
        c.HLine(21, 26, 7, Frost);
        c.Set(21, 5, Frost);
        _ = seed;
        c.Outline(Plum);
        return c;
    }

    public static PixelCanvas PistonBase(int seed)
    {
        var c = new PixelCanvas(S, S);
        c.Map((x, y, _) => Noise.Fbm(x, y, seed) > 0.55f ? Grey : Palette.Stone);
        c.Rect(0, 0, S, 3, Tan);
        c.HLine(0, 15, 0, Peach);
        c.HLine(0, 15, 3, Umber);
        // Rod socket and the rod's foot.
        c.Rect(6, 0, 4, 8, Night);
        // The rod ends one row above the bottom of the socket, leaving a dark gap. Both must
        // follow the wooden plate, since they cut through its rows 0..3.
        c.Rect(7, 0, 2, 7, Silver);
        c.VLine(7, 0, 6, White);
        c.Frame(5, 8, 6, 4, Ash);
        c.Set(7, 9, Yellow);
        c.Bevel(0, 0, S, S);
        return c;
    }

    public static PixelCanvas PistonHead(int seed)
    {
        // Four rows high with the same Peach top and Umber bottom as the plate on PistonBase, so
        // the two look like one part.
        var c = new PixelCanvas(S, 4);
        c.Map((x, y, _) => Noise.Value(x, y, 8, 1, seed) > 0.6f ? Brown : Tan);
        c.HLine(0, 15, 0, Peach);
        c.HLine(0, 15, 3, Umber);
        c.VLine(0, 0, 3, Peach);
        c.VLine(15, 0, 3, Umber);
        // Columns 7 and 8 match the rod in PistonBase. Drawn last so the metal breaks through the
        // dark lower edge.
        c.Rect(7, 2, 2, 2, Silver);
        return c;
    }
}
