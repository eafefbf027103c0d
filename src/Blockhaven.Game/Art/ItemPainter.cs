/*
 * Each method paints on a fresh, clear 16x16 canvas, laying shapes down back to front because
 * later strokes simply overwrite earlier ones. Hand-made pictures end in Done, which optionally
 * shades the rim and then adds the ink outline, while FromBlock shrinks an existing canvas and
 * outlines it. No state is kept between calls, and the speckle comes from position-based noise, so
 * calls can come in any order.
 */
using static Blockhaven.Game.Art.Palette;

namespace Blockhaven.Game.Art;

/// <summary>Inventory pictures, 16x16: small outlined copies of blocks, and hand-made food and materials.</summary>
internal static class ItemPainter
{
    private const int S = 16;
    public const uint Ink = Night;

    /// <summary>A block shrunk to fit with room for its outline; non-square pictures keep their aspect. Lettered blocks need the larger fit to stay legible.</summary>
    public static PixelCanvas FromBlock(PixelCanvas block, int fit = 12)
    {
        // The longer side becomes fit. A 16x32 block at 12 gives k = 0.375, so 6x12 placed at (5,
        // 2). A fit above 14 leaves no room for the outline on both sides.
        float k = (float)fit / Math.Max(block.Width, block.Height);
        // At least one texel each way, so a very thin picture does not round away to nothing.
        int w = Math.Max(1, (int)MathF.Round(block.Width * k)), h = Math.Max(1, (int)MathF.Round(block.Height * k));
        var small = block.Scaled(w, h);
        var c = new PixelCanvas(S, S);
        c.Blit(small, (S - w) / 2, (S - h) / 2);
        c.Outline(Ink);
        return c;
    }

    /// <summary>A picture that is already an outlined 16x16 sprite is its own item.</summary>
    public static PixelCanvas Same(PixelCanvas sprite) => sprite.Clone();

    private static PixelCanvas Done(PixelCanvas c, bool shade = true)
    {
        // Shading must precede the outline: ShadeShape works on texels that border empty space,
        // and after outlining those would be the ink instead of the shape. The canvas passed in is
        // changed and returned.
        if (shade) c.ShadeShape();
        c.Outline(Ink);
        return c;
    }

    public static PixelCanvas Gunpowder()
    {
        var c = new PixelCanvas(S, S);
        c.Polygon(new (float, float)[] { (2, 14), (6, 7), (9, 5), (12, 8), (14, 14) }, Grey);
        // About a quarter of the pile turns Ash, and about 15% of the rest Silver, roughly 11%
        // overall. Separate seeds keep the two tests independent, and clear texels pass through so
        // the shape holds.
        c.Map((x, y, p) => p == Clear ? p : Noise.Rand(x, y, 501) > 0.75f ? Ash : Noise.Rand(x, y, 502) > 0.85f ? Silver : p);
        // Stray grains, set after the speckling so it cannot recolour them: the first touches the
        // pile only at a corner, the second widens its foot.
        c.Set(1, 14, Grey); c.Set(14, 13, Stone);
        return Done(c);
    }

    public static PixelCanvas Flint()
    {
        var c = new PixelCanvas(S, S);
        c.Polygon(new (float, float)[] { (4, 3), (11, 2), (13, 7), (10, 14), (5, 12), (3, 8) }, Ash);
        c.Polygon(new (float, float)[] { (6, 5), (10, 4), (11, 7), (8, 10) }, Slate);
        c.Line(4, 4, 10, 3, Silver);
        c.Set(5, 6, Grey);
        return Done(c);
    }

    public static PixelCanvas Stick()
    {
        var c = new PixelCanvas(S, S);
        // Three neighbouring strokes put the light side on the left and the dark on the right by
        // hand, which is why Done is told not to shade.
        c.Line(3, 13, 12, 2, Brown);
        c.Line(4, 13, 13, 2, Umber);
        c.Line(3, 12, 11, 2, Tan);
        c.Set(8, 7, Umber);
        return Done(c, shade: false);
    }

    private static PixelCanvas Drumstick(uint meat, uint light, uint dark)
    {
        var c = new PixelCanvas(S, S);
        c.Ellipse(6.5f, 6.5f, 4.5f, 4f, meat);
        c.Ellipse(8f, 8.5f, 3.5f, 3f, meat);
        // The bone goes on after the meat so that its near end shows on top; its colours are
        // fixed, and only the meat's three vary between raw and cooked.
        c.Line(9, 10, 12, 13, Frost);
        c.Line(10, 10, 12, 12, White);
        c.Rect(12, 12, 2, 2, White);
        c.Dots(Frost, (14, 12), (12, 14));
        c.Dots(light, (5, 4), (4, 5), (6, 4));
        c.Dots(dark, (8, 10), (9, 9));
        return Done(c);
    }

    public static PixelCanvas ChickenRaw() => Drumstick(Pink, Peach, Rose);
    public static PixelCanvas ChickenCooked() => Drumstick(Brown, Tan, Umber);

    public static PixelCanvas Bread()
    {
        var c = new PixelCanvas(S, S);
        c.Ellipse(8f, 9f, 6.5f, 4f, Tan);
        // Squares off the lower half of the ellipse, rows 9 to 12, so the loaf stands on a flat
        // crust.
        c.Rect(2, 9, 13, 4, Tan);
        c.HLine(2, 14, 12, Brown);
        foreach (int x in new[] { 4, 8, 12 }) { c.Line(x, 7, x + 1, 6, Peach); c.Set(x + 1, 7, Brown); }
        return Done(c);
    }

    public static PixelCanvas Egg()
    {
        var c = new PixelCanvas(S, S);
        c.Ellipse(8f, 8.5f, 4.5f, 6f, Peach);
        c.Ellipse(8f, 10f, 3.5f, 4f, Peach);
        c.Rect(5, 5, 2, 3, White);
        c.Set(11, 9, Tan);
        return Done(c);
    }

    public static PixelCanvas Cookie()
    {
        var c = new PixelCanvas(S, S);
        c.Disc(8f, 8f, 6f, Tan);
        // Each chip is two texels wide, darker on the right. They all lie inside the rim, so
        // ShadeShape leaves their colours alone.
        foreach (var (x, y) in new[] { (5, 5), (9, 4), (10, 8), (6, 10), (9, 11), (4, 8) })
        {
            c.Set(x, y, Umber);
            c.Set(x + 1, y, Plum);
        }
        return Done(c);
    }

    public static PixelCanvas PumpkinPie()
    {
        var c = new PixelCanvas(S, S);
        c.Polygon(new (float, float)[] { (1, 10), (15, 10), (13, 14), (3, 14) }, Tan);
        c.Ellipse(8f, 9.5f, 7f, 3f, Peach);
        c.Ellipse(8f, 9f, 5.5f, 2f, Orange);
        // Crimps the crust at x = 3, 6, 9 and 12. Only Tan matches, so the Peach rim and the
        // filling are untouched. Shading stays off because it would step the Tan along the bottom
        // to Brown and merge the stripes.
        c.Map((x, y, p) => p == Tan && x % 3 == 0 ? Brown : p);
        c.Dots(Yellow, (6, 8), (7, 8));
        return Done(c, shade: false);
    }

    public static PixelCanvas Apple()
    {
        var c = new PixelCanvas(S, S);
        c.Disc(6f, 9.5f, 4.5f, Red);
        c.Disc(10f, 9.5f, 4.5f, Red);
        // Set overwrites rather than blends, so Clear cuts a notch where the two discs meet. The
        // stem is drawn afterwards, or its lower rows would be erased too.
        c.Rect(7, 4, 2, 2, Clear);
        c.Set(8, 5, Clear);
        c.VLine(8, 2, 5, Umber);
        c.Rect(9, 2, 3, 2, Green); c.Set(11, 2, Lime);
        c.Rect(4, 7, 2, 2, Pink); c.Set(4, 7, White);
        return Done(c);
    }

    public static PixelCanvas WheatSheaf()
    {
        var c = new PixelCanvas(S, S);
        // Five stalks fan out from (8, 14) to x = 4, 6, 8, 10 and 12. The heads are two wide and
        // two apart, so they touch, and alternating colours tell them apart; -1 % 2 is -1, which
        // still counts as odd here.
        for (int i = -2; i <= 2; i++)
        {
            c.Line(8, 14, 8 + i * 2, 4, Ochre);
            c.Rect(7 + i * 2, 2, 2, 4, i % 2 == 0 ? Yellow : Tan);
        }
        // Drawn last so the tie crosses in front of the stalks.
        c.HLine(6, 10, 10, Umber);
        c.HLine(6, 10, 11, Brown);
        return Done(c, shade: false);
    }

    public static PixelCanvas CarrotItem()
    {
        var c = new PixelCanvas(S, S);
        c.Polygon(new (float, float)[] { (6, 4), (11, 8), (3, 15) }, Orange);
        c.Dots(Brown, (6, 8), (7, 10), (9, 8));
        c.Line(7, 4, 10, 1, Green);
        c.Line(8, 5, 13, 3, Lime);
        c.Line(9, 6, 13, 5, Green);
        return Done(c);
    }

    public static PixelCanvas MelonSlice()
    {
        var c = new PixelCanvas(S, S);
        c.Ellipse(8f, 5f, 7f, 9f, Moss);
        c.Ellipse(8f, 5f, 6f, 8f, Lime);
        c.Ellipse(8f, 5f, 5f, 7f, Rose);
        // Erasing rows 0 to 4 turns the nested ellipses into a half slice. The line on row 5 then
        // covers the rind's ends, so the cut edge is all flesh.
        c.Rect(0, 0, S, 5, Clear);
        c.HLine(1, 14, 5, Rose);
        c.Dots(Night, (5, 7), (8, 9), (11, 7), (7, 6));
        c.Set(4, 6, Pink);
        return Done(c, shade: false);
    }
}
