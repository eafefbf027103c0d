/*
 * Paints 16 by 16 pictures of terrain, ores, liquids and storage blocks. Each public method starts
 * a canvas, fills it texel by texel from seeded noise mapped to palette colours, then lays details
 * over it, so the order of the steps decides what stays visible. Some pictures build on others:
 * Grass on Dirt, Ore on Stone, and IronBlock and DiamondBlock on Storage. Banded, Stretch, Pebbles
 * and Cracks are the shared helpers. The variation comes from the seed, with small offsets added
 * so that separate details in one picture don't follow the same noise.
 */
using static Blockhaven.Game.Art.Palette;

namespace Blockhaven.Game.Art;

/// <summary>
/// Natural and material blocks. Everything that tiles is painted on a 16-texel torus (wrapped noise
/// and wrapped strokes), so neighbours join without seams; only crafted blocks get a bevel.
/// </summary>
internal static class BlockPainter
{
    /// <summary>
    /// Edge length in texels of one block. FurniturePainter takes its own size from this, and many
    /// coordinates in both classes are written for 16, so changing this number alone would not
    /// rescale the pictures.
    /// </summary>
    public const int Size = 16;

    public static PixelCanvas Grass(int seed)
    {
        // The soil is painted first and the fringe laid over its top rows, so soil shows wherever
        // the grass ends.
        var c = Dirt(seed + 1);
        for (int x = 0; x < Size; x++)
        {
            // Ragged fringe: each column hangs 3..5 texels, a few longer tufts.
            int depth = 3 + Noise.Pick(x, 0, seed, 3) + (Noise.Rand(x, 1, seed) > 0.85f ? 1 : 0);
            for (int y = 0; y < depth; y++)
            {
                // The lowest texel of a column is Moss, which draws the ragged edge. In the top
                // row Lime needs only t above 0.45, against 0.7 further down, so the surface is
                // the brightest part.
                float t = Noise.Value(x, y, 4, 2, seed + 5);
                uint g = y == depth - 1 ? Moss : y == 0 && t > 0.45f ? Lime : t > 0.7f ? Lime : Green;
                c.Set(x, y, g);
            }
            // Casts a shadow on the first soil texel under the fringe. The depth is at most 3 + 2
            // + 1 = 6, so this row is still inside the block.
            c.Set(x, depth, Darker(c.Get(x, depth)));
        }
        return c;
    }

    /// <summary>A block of cloudy noise in three tones: below low the dark one, below high the middle one, else the light one.</summary>
    private static PixelCanvas Banded(int seed, float stretch, float low, float high, uint dark, uint middle, uint light)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) =>
        {
            // The limits apply to the stretched value, not the raw noise. For Dirt, with a stretch
            // of 2.4, the low limit 0.28 means raw noise under about 0.41 and the high limit 0.8
            // means raw noise from 0.625 up.
            float t = Stretch(Noise.Fbm(x, y, seed), stretch);
            return t < low ? dark : t < high ? middle : light;
        });
        return c;
    }

    public static PixelCanvas Dirt(int seed)
    {
        // Umber patches, a Brown body and Ochre highlights come first; the pebbles and the four
        // Plum specks go on top and would be lost if painted earlier.
        var c = Banded(seed, 2.4f, 0.28f, 0.8f, Umber, Brown, Ochre);
        Pebbles(c, seed + 3, 5, Tan, Umber);
        for (int i = 0; i < 4; i++)
            c.SetWrap(Noise.Pick(i, 7, seed, Size), Noise.Pick(i, 8, seed, Size), Plum);
        return c;
    }

    public static PixelCanvas Stone(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) =>
        {
            // Finer than dirt: stone reads as grit and chips rather than soft patches.
            float t = 0.25f * Noise.Value(x, y, 8, 8, seed) + 0.45f * Noise.Value(x, y, 4, 4, seed + 1) + 0.3f * Noise.Value(x, y, 2, 2, seed + 2);
            // The three weights above add up to 1, so the mix keeps its middle at 0.5, which
            // Stretch relies on. With a factor of 3, a raw 0.6 becomes 0.8 and turns Grey.
            t = Stretch(t, 3f);
            // The colour has to be written as Palette.Stone in this class, because the method
            // Stone hides the imported name.
            return t < 0.25f ? Ash : t < 0.6f ? Palette.Stone : t < 0.88f ? Grey : Silver;
        });
        Cracks(c, seed + 11, 3);
        return c;
    }

    /// <summary>Ore: the plain stone with clusters of one material's flecks, shaded light on the upper left.</summary>
    public static PixelCanvas Ore(int stoneSeed, int seed, uint dark, uint mid, uint light)
    {
        // Repainting the stone from stoneSeed keeps the rock independent of the ore's own seed,
        // which places only the flecks.
        var c = Stone(stoneSeed);
        // One cluster per quarter, jittered, so flecks spread evenly and still look scattered.
        for (int cell = 0; cell < 4; cell++)
        {
            // Cells 0 to 3 run left to right, then down. The jitter is 0..3, so a left cluster
            // starts at column 1..4, and its three texels plus the shadow end at column 7 at most.
            // Clusters therefore stay inside their own quarter and can't overlap.
            int bx = (cell % 2) * 8 + 1 + Noise.Pick(cell, 0, seed, 4), by = (cell / 2) * 8 + 1 + Noise.Pick(cell, 1, seed, 4);
            int shape = Noise.Pick(cell, 2, seed, 3);
            string[] rows = shape switch
            {
                0 => new[] { "LM.", "MMD", ".DD" },
                1 => new[] { ".L.", "LMD", ".MD" },
                _ => new[] { "LL.", "MMM", ".MD" },
            };
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 3; x++)
                {
                    char k = rows[y][x];
                    if (k == '.') continue;
                    c.SetWrap(bx + x, by + y, k == 'L' ? light : k == 'M' ? mid : dark);
                    // Drops a Slate shadow one texel down and right of a fleck that has nothing to
                    // its right or lies on the last row or column. The x == 2 test must come
                    // first, since it keeps rows[y][x + 1] in range. A shadow that falls on a
                    // later fleck is painted over: in the second shape the top L shades the spot
                    // where D follows.
                    if (x == 2 || y == 2 || rows[y][x + 1] == '.') c.SetWrap(bx + x + 1, by + y + 1, Slate);
                }
        }
        return c;
    }

    public static PixelCanvas Sand(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) =>
        {
            float t = Stretch(Noise.Fbm(x, y, seed), 2f);
            // The sine has a period of 16 columns, so the ripples meet at the block's sides. The
            // result shifts the ridge rows: at x = 0 they are rows 0 and 8, at x = 2 the shift is
            // 1 and they are rows 7 and 15.
            int ripple = (int)MathF.Round(1.5f * MathF.Sin(x * MathF.PI / 8));
            // The random test drops roughly three texels in ten, breaking the ridge into a grainy
            // line.
            bool ridge = Noise.Wrap(y + ripple, 8) == 0 && Noise.Rand(x, y, seed + 2) > 0.3f;
            return ridge ? Tan : t < 0.35f ? Tan : Peach;
        });
        for (int i = 0; i < 6; i++)
            c.SetWrap(Noise.Pick(i, 0, seed + 4, Size), Noise.Pick(i, 1, seed + 4, Size), i < 4 ? Brown : White);
        return c;
    }

    /// <summary>Cut sandstone: smooth layers with a carved band, bevelled like a laid block.</summary>
    public static PixelCanvas Sandstone(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) =>
        {
            // A Tan row directly above a White one reads as a groove with a lit lower lip; rows 5
            // and 6 bound the carved band above, rows 10 and 11 below. These tests come before the
            // noise so the lines stay unbroken.
            if (y == 5 || y == 10) return Tan;
            if (y == 6 || y == 11) return White;
            return Noise.Value(x, y, 8, 2, seed) > 0.6f ? Tan : Peach;
        });
        for (int x = 1; x < Size; x += 4) { c.Set(x, 8, Brown); c.Set(x + 1, 8, Tan); }
        c.Bevel(0, 0, Size, Size);
        return c;
    }

    /// <summary>Trunk: vertical bark with dark furrows, rounded by a lit left side and a shaded right side.</summary>
    public static PixelCanvas Trunk(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) =>
        {
            float t = Noise.Value(x, y, 2, 8, seed);
            return t < 0.35f ? Umber : t < 0.8f ? Brown : Tan;
        });
        foreach (int fx in new[] { 2, 6, 9, 13 })
        {
            // Shifts each furrow by 0 or 1 column and gives it a break at a random height.
            int x = fx + Noise.Pick(fx, 0, seed, 2);
            int gap = Noise.Pick(fx, 1, seed, Size);
            for (int y = 0; y < Size; y++)
            {
                // Leaves two rows of bark showing. The wrap lets the break run over the edge: with
                // a gap of 15 it covers rows 15 and 0.
                if (Noise.Wrap(y - gap, Size) < 2) continue;
                int wiggle = Noise.Value(x, y, 1, 8, seed + fx) > 0.6f ? 1 : 0;
                c.Set(x + wiggle, y, Plum);
                c.Set(x + wiggle + 1, y, Umber);
            }
        }
        // Runs last because it lightens and darkens the colours already there, furrows included.
        for (int y = 0; y < Size; y++)
        {
            c.Set(0, y, Lighter(c.Get(0, y)));
            c.Set(15, y, Darker(c.Get(15, y)));
        }
        return c;
    }

    /// <summary>Planks: four boards with staggered butt joints and streaky grain.</summary>
    public static PixelCanvas Planks(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        // Column of the dark joint in each of the four boards, top to bottom. Each must be below
        // 15, because the lit texel sits one column to its right.
        int[] joints = { 5, 13, 1, 9 };
        c.Map((x, y, _) =>
        {
            // Row 3 of a board is the seam under it and wins over the joint, which wins over the
            // lit edge. For example y = 6 is board 1, row 2, so its joint is at column 13.
            int board = y / 4, row = y % 4;
            if (row == 3) return Umber;
            if (x == joints[board]) return Umber;
            if (x == joints[board] + 1 || row == 0) return Peach;
            // Shifting the noise by 5 columns per board keeps the grain of neighbouring boards
            // from lining up.
            float grain = Noise.Value(x + board * 5, y, 8, 1, seed);
            return grain > 0.62f ? Brown : Tan;
        });
        return c;
    }

    public static PixelCanvas Leaves(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) =>
        {
            // The random term can only raise the value, so it frays the rims of the holes instead
            // of opening new ones.
            float hole = Noise.Value(x, y, 4, 4, seed + 9) + 0.25f * Noise.Rand(x, y, seed + 10);
            if (hole < 0.32f) return Clear;
            float t = Stretch(Noise.Fbm(x, y, seed), 2.4f);
            return t < 0.5f ? Moss : t < 0.93f ? Green : Lime;
        });
        // Records where the holes are for the shading pass below. Neighbours are looked up with
        // wrapping, so a hole in column 15 also shades column 0, as it would in the next block.
        var holes = c.Clone();
        // Depth: the leaf just below and right of a hole is in its shadow.
        c.Map((x, y, p) => p != Clear && (holes.Get(Noise.Wrap(x - 1, Size), y) == Clear || holes.Get(x, Noise.Wrap(y - 1, Size)) == Clear) ? Moss : p);
        for (int i = 0; i < 5; i++)
        {
            int x = Noise.Pick(i, 0, seed + 3, Size), y = Noise.Pick(i, 1, seed + 3, Size);
            // Only Green leaves get a glint, so holes and shaded leaves are left alone and there
            // may be fewer than five.
            if (c.Get(x, y) == Green) c.Set(x, y, Lime);
        }
        return c;
    }

    public static PixelCanvas Lava(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) =>
        {
            float t = Noise.Fbm(x, y, seed) * 3.2f + Noise.Value(x, y, 16, 8, seed + 4) * 1.5f;
            // Keeping only the fraction turns smooth noise into contour bands: t = 2.6 gives 0.6,
            // which is Red. Orange lies on both sides of Yellow, at the top and bottom of the
            // range, so the jump from 0.99 to 0 causes no hard edge between Red and Yellow.
            float band = t - MathF.Floor(t);
            return band < 0.18f ? Yellow : band < 0.5f ? Orange : band < 0.85f ? Red : Orange;
        });
        for (int i = 0; i < 3; i++)
            c.SetWrap(Noise.Pick(i, 0, seed + 7, Size), Noise.Pick(i, 1, seed + 7, Size), White);
        return c;
    }

    public static PixelCanvas Water(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) =>
        {
            float t = Noise.Value(x, y, 8, 4, seed);
            // Later tests override this base colour: a crest in row 0, glints in row 1 and short
            // ripples in rows 6 and 11. The y * 3 term staggers the two ripple rows, which start
            // at columns 6 and 7.
            uint b = t < 0.45f ? Blue : Sky;
            if (y == 0) b = Noise.Wrap(x, 6) < 4 ? Cyan : Sky;
            if (y == 1 && Noise.Wrap(x + 3, 6) < 2) b = Frost;
            if ((y == 6 || y == 11) && Noise.Wrap(x + y * 3, 8) < 3) b = Cyan;
            return WithAlpha(b, 200);
        });
        return c;
    }

    public static PixelCanvas Ice(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) => Noise.Value(x, y, 8, 8, seed) + 0.2f * Noise.Value(x, y, 4, 4, seed + 1) > 0.7f ? Frost : Cyan);
        c.Line(2, 12, 7, 7, White);
        c.Line(7, 7, 9, 8, White);
        c.Line(9, 8, 13, 3, Frost);
        c.Line(3, 5, 5, 3, White);
        c.Bevel(0, 0, Size, Size);
        // Applied last so that the cracks and the bevel get the same transparency as the ice;
        // anything drawn after it would keep its own alpha.
        c.Map((_, _, p) => WithAlpha(p, 225));
        return c;
    }

    /// <summary>A storage block of a material: bevelled plate with a sunk panel and a diagonal shine.</summary>
    public static PixelCanvas Storage(int seed, uint dark, uint mid, uint light, uint shine)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) => Noise.Value(x, y, 4, 4, seed) > 0.62f ? light : mid);
        c.Bevel(0, 0, Size, Size);
        c.Frame(3, 3, 10, 10, dark);
        // The frame covers 3..12, and this repaints its bottom and right sides in the light tone.
        // Dark above and light below make the panel look sunk, the reverse of the raised outer
        // bevel.
        for (int i = 4; i < 12; i++) { c.Set(i, 12, light); c.Set(12, i, light); }
        c.Set(12, 12, light);
        // The shine runs from (5, 8) up to (8, 5), inside the panel.
        for (int i = 0; i < 4; i++) c.Set(5 + i, 8 - i, shine);
        c.Set(5, 5, shine);
        c.Set(1, 1, White);
        return c;
    }

    public static PixelCanvas CoalBlock(int seed)
    {
        var c = Banded(seed, 2.5f, 0.35f, 0.8f, Black, Night, Slate);
        // Lumps with a lit facet so it reads as packed coal, not a hole.
        for (int i = 0; i < 6; i++)
        {
            // Three lumps across and two down. Columns start at 1..3, 6..8 and 11..13 and rows at
            // 1..5 and 9..13, so the small lumps never touch each other's texels.
            int x = (i % 3) * 5 + 1 + Noise.Pick(i, 0, seed, 3), y = (i / 3) * 8 + 1 + Noise.Pick(i, 1, seed, 5);
            c.SetWrap(x, y, Palette.Stone);
            c.SetWrap(x + 1, y, Ash);
            c.SetWrap(x, y + 1, Ash);
        }
        c.Bevel(0, 0, Size, Size);
        return c;
    }

    public static PixelCanvas IronBlock(int seed)
    {
        // The rivets go on after the plate because they sit in its margin, outside the panel
        // frame, and replace the corner glint that Storage sets at (1, 1).
        var c = Storage(seed, Grey, Silver, Frost, White);
        foreach (var (x, y) in new[] { (1, 1), (13, 1), (1, 13), (13, 13) })
        {
            c.Set(x, y, White);
            c.Set(x + 1, y + 1, Palette.Stone);
            c.Set(x + 1, y, Grey);
            c.Set(x, y + 1, Silver);
        }
        return c;
    }

    public static PixelCanvas DiamondBlock(int seed)
    {
        var c = Storage(seed, Navy, Cyan, Frost, White);
        c.Line(4, 8, 8, 4, Sky);
        c.Line(8, 4, 11, 7, Frost);
        c.Line(4, 8, 8, 11, Sky);
        return c;
    }

    public static PixelCanvas MushroomCap(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) => Noise.Fbm(x, y, seed) > 0.6f ? Rose : Red);
        // Top-left corners of the spots. Each is two texels square with an Umber texel to the
        // right of its lower row, so it takes three columns and two rows.
        var spots = new[] { (2, 2), (10, 1), (6, 7), (13, 9), (2, 11), (9, 13) };
        foreach (var (sx, sy) in spots)
        {
            c.SetWrap(sx, sy, White); c.SetWrap(sx + 1, sy, White);
            c.SetWrap(sx, sy + 1, Frost); c.SetWrap(sx + 1, sy + 1, Peach);
            c.SetWrap(sx + 2, sy + 1, Umber);
        }
        return c;
    }

    public static PixelCanvas MushroomStem(int seed)
    {
        var c = new PixelCanvas(Size, Size);
        c.Map((x, y, _) =>
        {
            float t = Noise.Value(x, y, 2, 8, seed);
            return t < 0.25f ? Tan : t > 0.8f ? White : Peach;
        });
        for (int y = 0; y < Size; y++) { c.Set(0, y, White); c.Set(15, y, Tan); }
        return c;
    }

    /// <summary>
    /// Spreads values away from 0.5 by the factor k and cuts them to 0..1. With k = 3, 0.6 becomes
    /// 0.8, and 0.3 would become -0.1 and is cut to 0. A larger k gives more of the extreme tones.
    /// </summary>
    private static float Stretch(float t, float k) => Math.Clamp((t - 0.5f) * k + 0.5f, 0, 1);

    private static void Pebbles(PixelCanvas c, int seed, int count, uint light, uint shadow)
    {
        for (int i = 0; i < count; i++)
        {
            int x = Noise.Pick(i, 0, seed, Size), y = Noise.Pick(i, 1, seed, Size);
            c.SetWrap(x, y, light);
            // Even-numbered pebbles are two texels wide and odd ones a single texel, but the
            // shadow is two wide for both.
            if (i % 2 == 0) c.SetWrap(x + 1, y, light);
            c.SetWrap(x, y + 1, shadow);
            c.SetWrap(x + 1, y + 1, shadow);
        }
    }

    /// <summary>Short dark cracks with a lit lip underneath (light comes from above).</summary>
    private static void Cracks(PixelCanvas c, int seed, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int x = Noise.Pick(i, 0, seed, Size), y = Noise.Pick(i, 1, seed, Size);
            int dir = Noise.Pick(i, 2, seed, 2) == 0 ? 1 : -1;
            // Gives 3 to 5 steps. The crack moves one column each step in a fixed direction and
            // sometimes one row down, never up; x and y may leave the block, and SetWrap brings
            // them back in on the other side.
            int length = 3 + Noise.Pick(i, 3, seed, 3);
            for (int s = 0; s < length; s++)
            {
                c.SetWrap(x, y, Ash);
                c.SetWrap(x, y + 1, Grey);
                x += dir;
                if (Noise.Rand(i, s, seed + 1) > 0.45f) y++;
            }
        }
    }
}
