/*
 * Builds the button icons as name and canvas pairs, which UiPainter.AddAll registers in a sprite
 * set. An icon is made in one of three ways: Draw runs a painting callback, Ascii stamps a
 * character grid through Key, and FromItem clones an item's canvas from the set. Draw and Ascii
 * start from an empty 16x16 canvas and end with an ink outline, while FromItem adds nothing to its
 * copy. The item canvases have to be in the set before the enumeration reaches the icons that copy
 * them.
 */
using static Blockhaven.Game.Art.Palette;

namespace Blockhaven.Game.Art;

/// <summary>16x16 button icons: white or coloured shapes with a dark outline so they read on any button.</summary>
internal static class UiIcons
{
    private const int S = 16;
    public const uint Ink = Night;

    /// <summary>
    /// Maps the characters of the Ascii grids to colours. The grids mark empty cells with '.',
    /// which has no entry here.
    /// </summary>
    private static readonly Dictionary<char, uint> Key = new()
    {
        ['#'] = White, ['+'] = Frost, ['y'] = Yellow, ['g'] = Green, ['r'] = Red, ['b'] = Blue, ['s'] = Silver,
        ['t'] = Tan, ['o'] = Brown, ['k'] = Night,
    };

    /// <summary>
    /// A lazy iterator: nothing is painted or looked up until the caller asks for the next pair,
    /// and enumerating again builds new canvases. The set is only read by name, never walked, so
    /// the caller can add each icon to it inside its loop.
    /// </summary>
    public static IEnumerable<(string name, PixelCanvas icon)> All(SpriteSet set)
    {
        // Columns 4 to 6 and 9 to 11 leave four free columns on either side, which centres the
        // pair.
        yield return ("iconPause", Draw(c => { c.Rect(4, 3, 3, 10, White); c.Rect(9, 3, 3, 10, White); }));
        yield return ("iconSave", Floppy());
        yield return ("iconMore", Draw(c => { foreach (int x in new[] { 2, 7, 12 }) c.Rect(x, 7, 2, 2, White); }));
        yield return ("iconEat", FromItem(set, "item_chickenCooked"));
        yield return ("iconDrop", Draw(c =>
        {
            c.Rect(7, 1, 2, 6, White);
            c.Polygon(new (float, float)[] { (3, 7), (13, 7), (8, 12) }, White);
            c.Rect(2, 13, 12, 2, Silver);
        }));
        yield return ("iconSleep", Ascii(
            "................",
            "..#######.......",
            "......##........",
            ".....##.........",
            "....##..........",
            "...##...........",
            "..#######.......",
            "..........+++++.",
            ".............+..",
            "............+...",
            "...........+....",
            "..........+++++.",
            "................",
            "................",
            "................",
            "................"));
        yield return ("iconJump", UpArrow());
        yield return ("iconLadder", FromItem(set, "item_ladder"));
        yield return ("iconBack", Ascii(
            "................",
            "................",
            ".....#..........",
            "....##..........",
            "...#########....",
            "..##########+...",
            "...##########+..",
            "....##......##..",
            ".....#......##..",
            "............##..",
            "...........##...",
            "......######+...",
            "......#####+....",
            "................",
            "................",
            "................"));
        yield return ("iconNext", Draw(c =>
        {
            c.Rect(2, 7, 7, 3, White);
            c.Polygon(new (float, float)[] { (8, 3), (15, 8.5f), (8, 14) }, White);
        }));
        yield return ("iconWatchAd", Draw(c =>
        {
            c.Rect(1, 2, 14, 10, Navy);
            c.Frame(1, 2, 14, 10, Silver);
            c.Polygon(new (float, float)[] { (6, 4), (11, 7), (6, 10) }, Yellow);
            c.Rect(5, 13, 6, 2, Silver);
        }));
        yield return ("iconPlay", Draw(c => c.Polygon(new (float, float)[] { (4, 2), (14, 8), (4, 14) }, Green), shade: true));
        yield return ("iconLoad", Draw(c =>
        {
            c.Rect(1, 3, 6, 2, Tan);
            c.Rect(1, 5, 14, 9, Tan);
            // The open front flap goes over the tan back, leaving a strip of Tan visible above and
            // to its left.
            c.Polygon(new (float, float)[] { (3, 7), (15, 7), (13, 14), (1, 14) }, Yellow);
        }));
        yield return ("iconSkin", Draw(c =>
        {
            c.Polygon(new (float, float)[] { (1, 4), (5, 2), (11, 2), (15, 4), (14, 8), (12, 7), (12, 14), (4, 14), (4, 7), (2, 8) }, Teal);
            // The neckline is cut out inside the callback, before Draw shades and outlines the
            // shape, so that its edge is treated like the rest of the silhouette.
            c.Rect(6, 2, 4, 1, Clear);
            c.Set(7, 3, Clear); c.Set(8, 3, Clear);
        }, shade: true));
        yield return ("iconSettings", Gear());
        yield return ("iconExit", Draw(c =>
        {
            c.Rect(2, 1, 8, 14, Brown);
            c.Rect(3, 2, 6, 12, Tan);
            c.Set(7, 8, Yellow);
            // The arrow comes after the door because its shaft starts on top of the door's right
            // edge.
            c.Rect(9, 7, 4, 2, White);
            c.Polygon(new (float, float)[] { (12, 4), (15.5f, 8), (12, 12) }, White);
        }));
        yield return ("iconArrowLeft", Draw(c => c.Polygon(new (float, float)[] { (3, 8), (12, 2), (12, 14) }, White), shade: true));
        yield return ("iconArrowRight", Draw(c => c.Polygon(new (float, float)[] { (13, 8), (4, 2), (4, 14) }, White), shade: true));
        yield return ("iconSound", Draw(c =>
        {
            c.Rect(1, 6, 3, 5, Silver);
            c.Polygon(new (float, float)[] { (4, 6), (8, 2), (8, 15), (4, 11) }, White);
            // The sound bars grow by two rows at both ends, 6 to 10, 4 to 12 and 2 to 14, so they
            // stay centred on row 8.
            c.VLine(10, 6, 10, White);
            c.VLine(12, 4, 12, White);
            c.VLine(14, 2, 14, White);
        }));
        yield return ("iconAutoSave", AutoSave());
        yield return ("iconCraft", FromItem(set, "item_craftingTable"));
        yield return ("iconFurnace", FromItem(set, "item_furnace"));
        yield return ("iconChest", FromItem(set, "item_chest"));
        yield return ("iconHeart", Ascii(
            "................",
            "................",
            "..rrrr....rrrr..",
            ".rr##rr..rrrrrr.",
            ".r##rrrrrrrrrrr.",
            ".r#rrrrrrrrrrrr.",
            ".rrrrrrrrrrrrrk.",
            ".rrrrrrrrrrrrrk.",
            "..rrrrrrrrrrrk..",
            "...rrrrrrrrrk...",
            "....rrrrrrrk....",
            ".....rrrrrk.....",
            "......rrkk......",
            ".......k........",
            "................",
            "................"));
    }

    /// <summary>
    /// Runs paint on a fresh canvas, then shades if asked, then outlines. Shading has to precede
    /// the outline, or the ink would be shaded along with the shape.
    /// </summary>
    private static PixelCanvas Draw(Action<PixelCanvas> paint, bool shade = false)
    {
        var c = new PixelCanvas(S, S);
        paint(c);
        if (shade) c.ShadeShape();
        c.Outline(Ink);
        return c;
    }

    /// <summary>
    /// Expects 16 strings of 16 characters, since the grid is stamped from the top-left corner of a
    /// 16x16 canvas. Shadows are part of the grid, as with the 'k' cells of the heart; only the
    /// outline is added here.
    /// </summary>
    private static PixelCanvas Ascii(params string[] rows)
    {
        var c = new PixelCanvas(S, S);
        c.Stamp(rows, 0, 0, Key);
        c.Outline(Ink);
        return c;
    }

    /// <summary>
    /// Clones so that later painting on the icon does not reach the item's own canvas in the set.
    /// </summary>
    private static PixelCanvas FromItem(SpriteSet set, string item) => set.Canvas(item).Clone();

    private static PixelCanvas UpArrow() => Draw(c =>
    {
        c.Polygon(new (float, float)[] { (8, 1), (14, 8), (1.5f, 8) }, White);
        c.Rect(6, 8, 4, 6, White);
    });

    private static PixelCanvas Floppy(int size = 14, int x0 = 1, int y0 = 1) => Draw(c => PaintFloppy(c, x0, y0, size));

    /// <summary>
    /// Paints a disk whose parts scale with size by integer division, so that the save icon (14)
    /// and the smaller auto-save one (11) share it. It neither creates nor outlines a canvas; the
    /// enclosing Draw does both.
    /// </summary>
    private static void PaintFloppy(PixelCanvas c, int x0, int y0, int size)
    {
        c.Rect(x0, y0, size, size, Blue);
        // Clears the top-right texel to notch the corner; the outline then follows the notch.
        c.Set(x0 + size - 1, y0, Clear);
        c.Rect(x0 + size / 4, y0, size / 2, size / 3, Silver);
        // The slot's height is size / 3 - 2: two rows at size 14, one at 11, and nothing below
        // size 9.
        c.Rect(x0 + size / 2, y0 + 1, 2, size / 3 - 2, Navy);
        c.Rect(x0 + 2, y0 + size / 2 + 1, size - 4, size / 2 - 1, White);
        c.HLine(x0 + 3, x0 + size - 4, y0 + size / 2 + 3, Silver);
    }

    private static PixelCanvas AutoSave() => Draw(c =>
    {
        PaintFloppy(c, 1, 1, 11);
        // A looping arrow in the corner: saving by itself.
        c.Disc(11.5f, 11.5f, 4f, Green);
        // Clear erases whatever lies beneath, so this turns the green disc into a ring and also
        // removes the floppy inside it. The next rectangle opens the ring at its upper right to
        // make room for the arrowhead.
        c.Disc(11.5f, 11.5f, 2f, Clear);
        c.Rect(12, 7, 4, 4, Clear);
        c.Polygon(new (float, float)[] { (11, 6), (15, 8), (11, 10) }, Green);
    });

    private static PixelCanvas Gear() => Draw(c =>
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Places eight 2x2 teeth by their top-left corners, hence 7 rather than the discs'
            // centre of 8. MathF.Round takes halves to the even number, so the right tooth (12.5)
            // starts at column 12 and the left one (1.5) at column 2, which covers 12 to 13 and 2
            // to 3, evenly about the centre.
            c.Rect((int)MathF.Round(7f + MathF.Cos(a) * 5.5f), (int)MathF.Round(7f + MathF.Sin(a) * 5.5f), 2, 2, Silver);
        }
        c.Disc(8f, 8f, 5f, Silver);
        // The hole is cut after the body and before Draw's shading and outline, so its rim gets
        // both.
        c.Disc(8f, 8f, 2f, Clear);
    }, shade: true);
}
