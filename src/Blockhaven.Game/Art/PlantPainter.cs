/*
 * Paints plant and crop sprites, one new canvas per call, from literal texel coordinates. A
 * painter lays down stalks with Stem, adds leaves and blooms over them, and returns through Done,
 * which outlines the finished shape. Later strokes overwrite earlier ones, so the order of calls
 * decides what stays visible. Row 15 is the ground and y grows downwards, so a larger top value
 * means a shorter plant. The painters that take a seed vary their heights through Noise.Pick; the
 * others paint the same picture on each call.
 */
using static Blockhaven.Game.Art.Palette;

namespace Blockhaven.Game.Art;

/// <summary>Plants and crops: flat colours (no light direction), a dark outline, rooted at the cell's bottom.</summary>
internal static class PlantPainter
{
    /// <summary>
    /// The coordinates below are literals that treat 15 as the bottom row, so they do not follow a
    /// change of this size.
    /// </summary>
    private const int S = BlockPainter.Size;
    public const uint Ink = Night;

    /// <summary>
    /// Outlines c in place and returns that same canvas. It has to come last, since texels painted
    /// afterwards would get no outline.
    /// </summary>
    private static PixelCanvas Done(PixelCanvas c)
    {
        c.Outline(Ink);
        return c;
    }

    private static void Stem(PixelCanvas c, int x, int top, uint col = Green) => c.VLine(x, top, 15, col);

    /// <summary>
    /// Paints four texels stepping out and up from (x, y); dir is 1 for a leaf to the right, -1 for
    /// its mirror image. Leaf(c, 8, 12, 1) sets (8, 12), (9, 12), (9, 11) and (10, 11).
    /// </summary>
    private static void Leaf(PixelCanvas c, int x, int y, int dir)
    {
        c.Set(x, y, Green);
        c.Set(x + dir, y, Green);
        c.Set(x + dir, y - 1, Lime);
        c.Set(x + 2 * dir, y - 1, Green);
    }

    /// <summary>A red poppy: wide petals round a dark heart.</summary>
    public static PixelCanvas Flower1()
    {
        var c = new PixelCanvas(S, S);
        Stem(c, 7, 7);
        Leaf(c, 8, 12, 1);
        c.Ellipse(7.5f, 5f, 3.5f, 3f, Red);
        c.Rect(5, 3, 2, 2, Rose);
        c.Rect(7, 4, 2, 2, Night);
        c.Set(9, 7, Umber);
        return Done(c);
    }

    /// <summary>A yellow daisy: four petals and an orange eye.</summary>
    public static PixelCanvas Flower2()
    {
        var c = new PixelCanvas(S, S);
        Stem(c, 7, 8);
        Leaf(c, 6, 13, -1);
        // The 3x3 petals sit two texels from the centre (7, 5), so they leave that one texel bare;
        // the orange strokes below fill it and tint the petals' inner edges.
        foreach (var (dx, dy) in new[] { (0, -2), (0, 2), (-2, 0), (2, 0) }) c.Rect(6 + dx, 4 + dy, 3, 3, Yellow);
        c.Rect(7, 5, 1, 1, Orange);
        c.Dots(Orange, (6, 5), (8, 5), (7, 4), (7, 6));
        c.Set(4, 3, White); c.Set(10, 7, Tan);
        return Done(c);
    }

    /// <summary>A blue bellflower hanging from a bent stalk.</summary>
    public static PixelCanvas Flower3()
    {
        var c = new PixelCanvas(S, S);
        Stem(c, 6, 5);
        c.HLine(6, 9, 4, Green);
        c.Set(10, 5, Green);
        Leaf(c, 7, 12, 1);
        c.Rect(8, 6, 5, 3, Blue);
        c.HLine(8, 12, 9, Sky);
        c.Dots(Sky, (8, 10), (10, 10), (12, 10));
        c.Set(9, 6, Sky);
        c.Rect(3, 7, 3, 3, Purple);
        c.Set(3, 7, Pink);
        c.Set(4, 10, Purple);
        // Joins the small purple bell to the stalk in column 6; without it the bell would float.
        c.Set(5, 6, Green);
        return Done(c);
    }

    public static PixelCanvas TallGrass(int seed)
    {
        var c = new PixelCanvas(S, S);
        int[] xs = { 2, 4, 6, 8, 10, 12, 13 };
        foreach (int x0 in xs)
        {
            // The second argument, 0 here and 1 for the lean, keeps a blade's two draws apart.
            int h = 6 + Noise.Pick(x0, 0, seed, 7);
            int lean = Noise.Pick(x0, 1, seed, 3) - 1;
            for (int i = 0; i < h; i++)
            {
                // The lean applies once above mid-height and once more at the tip, which curves
                // the blade. With h = 8 and lean = 1, steps 0 to 4 stay at x0, 5 and 6 move to x0
                // + 1, and 7 ends at x0 + 2.
                int x = x0 + (i > h / 2 ? lean : 0) + (i == h - 1 ? lean : 0);
                c.Set(x, 15 - i, i > h - 3 ? Lime : i < 3 ? Moss : Green);
            }
        }
        return Done(c);
    }

    /// <summary>A sapling: a thin trunk with three leafy clumps.</summary>
    public static PixelCanvas Sapling()
    {
        var c = new PixelCanvas(S, S);
        Stem(c, 7, 6, Brown);
        Stem(c, 8, 9, Umber);
        // Branches go down before the discs so that their outer ends vanish under the leaves.
        c.Line(7, 10, 4, 7, Brown);
        c.Line(8, 8, 11, 6, Brown);
        c.Disc(4f, 6f, 2.5f, Green);
        c.Disc(11.5f, 5f, 2.5f, Green);
        c.Disc(7.5f, 3.5f, 3f, Green);
        c.Dots(Lime, (3, 5), (6, 2), (7, 2), (11, 4));
        c.Dots(Moss, (9, 5), (5, 7), (12, 6));
        return Done(c);
    }

    public static PixelCanvas Mushroom()
    {
        var c = new PixelCanvas(S, S);
        c.Rect(7, 11, 2, 5, Peach);
        c.Set(8, 13, Tan);
        c.Ellipse(8f, 10.5f, 4.5f, 3.5f, Red);
        // Cuts the ellipse off below row 10 to leave a domed cap. This also wipes the stem in rows
        // 11 to 13, which is why the stem is painted again below.
        c.Rect(3, 11, 10, 3, Clear);
        c.HLine(4, 11, 11, Umber);
        c.Rect(7, 11, 2, 5, Peach);
        c.Dots(White, (5, 8), (9, 8), (10, 8), (7, 10));
        return Done(c);
    }

    public static PixelCanvas WheatYoung(int seed)
    {
        var c = new PixelCanvas(S, S);
        foreach (int x0 in new[] { 2, 7, 12 })
        {
            int h = 3 + Noise.Pick(x0, 0, seed, 2);
            Stem(c, x0, 16 - h);
            // The two leaves are staggered by a row: with h = 3 the stem fills rows 13 to 15 and
            // the leaves land on rows 14 (left) and 13 (right).
            c.Dots(Lime, (x0 - 1, 15 - h + 2), (x0 + 1, 15 - h + 1));
        }
        return Done(c);
    }

    public static PixelCanvas WheatRipe(int seed)
    {
        var c = new PixelCanvas(S, S);
        foreach (int x0 in new[] { 2, 5, 8, 11, 13 })
        {
            int top = 2 + Noise.Pick(x0, 0, seed, 3);
            Stem(c, x0, top + 4, Ochre);
            // The ear is five texels long and its last one covers the top of the stem. The colour
            // follows the absolute row, so with top = 2 it runs Yellow on 2, 4 and 6 and Tan on 3
            // and 5, while an odd top starts with Tan.
            for (int y = top; y < top + 5; y += 1) c.Set(x0, y, y % 2 == 0 ? Yellow : Tan);
            c.Dots(Tan, (x0 - 1, top + 1), (x0 + 1, top + 3));
            c.Set(x0, top - 1, Khaki);
        }
        return Done(c);
    }

    public static PixelCanvas CarrotYoung()
    {
        var c = new PixelCanvas(S, S);
        foreach (int x0 in new[] { 3, 11 })
        {
            Stem(c, x0, 12);
            c.Dots(Lime, (x0 - 1, 12), (x0 + 1, 13));
            c.Dots(Green, (x0 - 1, 11), (x0 + 1, 11));
        }
        return Done(c);
    }

    public static PixelCanvas CarrotRipe()
    {
        var c = new PixelCanvas(S, S);
        foreach (int x0 in new[] { 3, 8, 12 })
        {
            c.Line(x0, 14, x0 - 2, 6, Green);
            c.Line(x0, 14, x0 + 2, 7, Lime);
            c.VLine(x0, 5, 14, Green);
            // Painted after the leaves to cover the point where they meet; only the root's top two
            // rows show above the ground.
            c.Rect(x0 - 1, 14, 3, 2, Orange);
            c.Set(x0 - 1, 14, Yellow);
        }
        return Done(c);
    }

    public static PixelCanvas MelonYoung()
    {
        var c = new PixelCanvas(S, S);
        c.HLine(3, 12, 15, Green);
        Stem(c, 7, 11);
        c.Rect(4, 11, 3, 2, Green); c.Set(4, 11, Lime);
        c.Rect(9, 12, 3, 2, Green); c.Set(11, 12, Lime);
        return Done(c);
    }

    public static PixelCanvas MelonRipe()
    {
        var c = new PixelCanvas(S, S);
        c.Ellipse(8f, 10.5f, 6.5f, 4.5f, Green);
        // Integer division moves the stripes one column left every three rows: Moss falls on x =
        // 4, 7, 10 in rows 6 to 8 and on 3, 6, 9 in rows 9 to 11. The highlights and stalk come
        // afterwards, or the green dot at (12, 2) would be striped too.
        c.Map((x, y, p) => p == Green && (x + y / 3) % 3 == 0 ? Moss : p);
        c.Dots(Lime, (4, 8), (5, 7));
        c.Line(9, 6, 12, 3, Moss);
        c.Dots(Green, (13, 3), (12, 2));
        return Done(c);
    }
}
