/*
 * Paints the interface sprites and registers them by name in a SpriteSet. AddAll is the entry
 * point: it calls a painter for each look of a control, such as Slot(false) and Slot(true), and
 * adds the returned canvas with the shared centre and scale. It has to run after the item sprites
 * are in the set, because UiIcons.All copies some of them. The painters keep no state between
 * calls and depend on stroke order: fills go first, then rims, highlights and cleared corners over
 * them.
 */
using System.Numerics;
using static Blockhaven.Game.Art.Palette;

namespace Blockhaven.Game.Art;

/// <summary>Panels, slots, buttons, icons, switches, the joystick, the title and the ad placeholders.</summary>
internal static class UiPainter
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private const float Ppu = GameArt.UiPixelsPerUnit;
    public const uint Ink = Night;

    public static void AddAll(SpriteSet set)
    {
        set.Add("panel", Panel(), Centre, Ppu, (4, 4, 4, 4));
        set.Add("slot", Slot(false), Centre, Ppu, (4, 4, 4, 4));
        set.Add("slotSelected", Slot(true), Centre, Ppu, (4, 4, 4, 4));
        set.Add("slotHover", SlotHover(), Centre, Ppu, (4, 4, 4, 4));
        set.Add("tick", Tick(), Centre, Ppu);
        set.Add("button", Button(Palette.Stone, false), Centre, Ppu, (4, 4, 4, 4));
        set.Add("buttonHover", Button(Grey, false), Centre, Ppu, (4, 4, 4, 4));
        set.Add("buttonPressed", Button(Ash, true), Centre, Ppu, (4, 4, 4, 4));
        // The icons arrive one at a time and are added before the next is built. The names come
        // from UiIcons, so a name used there must not clash with the ones given here.
        foreach (var (name, icon) in UiIcons.All(set)) set.Add(name, icon, Centre, Ppu);
        set.Add("switchOn", Switch(true), Centre, Ppu);
        set.Add("switchOff", Switch(false), Centre, Ppu);
        set.Add("joystickBase", JoystickBase(), Centre, Ppu);
        set.Add("joystickKnob", JoystickKnob(), Centre, Ppu);
        set.Add("title", Title(), Centre, Ppu);
        set.Add("adBanner", AdBanner(), Centre, Ppu);
        set.Add("adCard", AdCard("ADVERTISEMENT", Navy, "SAMPLE AD", "This is a placeholder ad"), Centre, Ppu);
        set.Add("adRewardCard", AdCard("REWARDED AD", Purple, "SAMPLE AD", "Watch to earn a reward"), Centre, Ppu);
        set.Add("transparent", new PixelCanvas(16, 16), Centre, Ppu);
    }

    private static PixelCanvas Panel()
    {
        // Opaque, so the world or the menu behind does not compete with the panel's contents; a dark outline
        // round a thin bevelled steel rim reads as a frame without glaring.
        var c = new PixelCanvas(16, 16);
        c.Fill(Palette.Mix(Night, Indigo, 0.2f));
        c.Frame(0, 0, 16, 16, Black);
        // Light on the top and left, dark on the bottom and right makes the rim look raised. The
        // dark strokes come second and start at row 2 on the right, so the bottom-left corner is
        // dark and the top-right one stays light.
        c.HLine(1, 14, 1, Grey); c.VLine(1, 1, 14, Grey);
        c.HLine(1, 14, 14, Ash); c.VLine(14, 2, 14, Ash);
        c.Frame(2, 2, 12, 12, WithAlpha(Black, 200));
        // Clearing the corners rounds the panel; it has to follow the fill and the frame, which
        // both paint them.
        foreach (var (x, y) in new[] { (0, 0), (15, 0), (0, 15), (15, 15) }) c.Set(x, y, Clear);
        return c;
    }

    /// <summary>A recessed well (dark top-left, lit bottom-right); the selected one has a bright gold rim.</summary>
    private static PixelCanvas Slot(bool selected)
    {
        var c = new PixelCanvas(20, 20);
        if (!selected)
        {
            c.Fill(WithAlpha(Slate, 190));
            c.Frame(0, 0, 20, 20, Ink);
            // The reverse of the panel's rim, dark above and light below, so the slot looks
            // sunken.
            c.HLine(1, 18, 1, Black); c.VLine(1, 1, 18, Black);
            c.HLine(1, 18, 18, Ash); c.VLine(18, 2, 18, Ash);
        }
        else
        {
            // Drawn over the selected slot, so the middle stays clear and the item shows through.
            c.Fill(WithAlpha(Yellow, 40));
            c.Frame(0, 0, 20, 20, Yellow);
            c.Frame(1, 1, 18, 18, White);
            foreach (var (x, y) in new[] { (0, 0), (19, 0), (0, 19), (19, 19) }) c.Set(x, y, Orange);
        }
        return c;
    }

    /// <summary>The outline over the slot under the mouse: white, thinner than the selection's gold, the middle clear.</summary>
    private static PixelCanvas SlotHover()
    {
        var c = new PixelCanvas(20, 20);
        c.Fill(WithAlpha(White, 28));
        c.Frame(0, 0, 20, 20, White);
        foreach (var (x, y) in new[] { (0, 0), (19, 0), (0, 19), (19, 19) }) c.Set(x, y, Clear);
        return c;
    }

    /// <summary>A green check on a dark outline, for recipes that can be made now.</summary>
    private static PixelCanvas Tick()
    {
        var c = new PixelCanvas(10, 10);
        // Two parallel lines one row apart give each stroke of the check a thickness of two
        // texels.
        c.Line(1, 5, 3, 7, Green);
        c.Line(1, 4, 3, 6, Green);
        c.Line(4, 6, 8, 2, Green);
        c.Line(4, 5, 8, 1, Green);
        // The strokes stay within columns 1 to 8 and rows 1 to 7, which leaves room for the
        // outline on the 10x10 canvas.
        c.Outline(Ink, corners: true);
        return c;
    }

    /// <summary>
    /// Paints one button state from its face colour. Raised buttons get a bevel with an extra dark
    /// row near the bottom; pressed ones get a dark top and left edge instead.
    /// </summary>
    private static PixelCanvas Button(uint face, bool pressed)
    {
        var c = new PixelCanvas(24, 16);
        c.Fill(face);
        // The noise inputs are the same for the normal, hover and pressed faces, so the speckles
        // stay in place when the button changes state.
        c.Map((x, y, p) => Noise.Value(x, y, 4, 4, 77, 24, 16) > 0.65f ? Lighter(p) : p);
        if (pressed)
        {
            c.HLine(1, 22, 1, Darker(face)); c.VLine(1, 1, 14, Darker(face));
        }
        else
        {
            c.Bevel(1, 1, 22, 14);
            c.HLine(2, 21, 13, Darker(face));
        }
        c.Frame(0, 0, 24, 16, Ink);
        return c;
    }

    private static PixelCanvas Switch(bool on)
    {
        var c = new PixelCanvas(24, 12);
        uint track = on ? Green : Ash;
        c.Rect(3, 2, 18, 8, track);
        // The discs are centred on the rectangle's two ends, x = 3 and x = 21, with a radius of
        // half its height, which makes a pill shape.
        c.Disc(3f, 6f, 4f, track); c.Disc(21f, 6f, 4f, track);
        c.HLine(3, 20, 2, Lighter(track));
        // The two knob positions mirror each other about the canvas's middle, x = 12. The
        // highlight and the shadow texel are offset from kx and move with it.
        float kx = on ? 17f : 7f;
        c.Disc(kx, 6f, 4.5f, on ? White : Silver);
        c.Disc(kx - 1, 5f, 2f, on ? White : Frost);
        c.Set((int)kx + 2, 8, on ? Frost : Grey);
        c.Outline(Ink);
        return c;
    }

    private static PixelCanvas JoystickBase()
    {
        var c = new PixelCanvas(48, 48);
        c.Map((x, y, _) =>
        {
            // Distance is measured from the texel's centre to the middle of the canvas, hence the
            // added 0.5. The tests run from the outside in, so the first match picks the ring:
            // texel (24, 1) has d of about 22.5 and becomes part of the white rim.
            float dx = x + 0.5f - 24, dy = y + 0.5f - 24, d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > 23.5f) return Clear;
            if (d > 21.5f) return WithAlpha(White, 150);
            if (d > 20.5f) return WithAlpha(Night, 120);
            return WithAlpha(Night, 60);
        });
        foreach (var (x, y) in new[] { (24, 5), (24, 42), (5, 24), (42, 24) }) c.Rect(x - 1, y - 1, 2, 2, WithAlpha(White, 120));
        return c;
    }

    private static PixelCanvas JoystickKnob()
    {
        var c = new PixelCanvas(24, 24);
        c.Disc(12, 12, 11.5f, WithAlpha(Night, 140));
        c.Disc(12, 12, 10.5f, WithAlpha(White, 170));
        c.Disc(10, 10, 6f, WithAlpha(White, 220));
        return c;
    }

    /// <summary>BLOCKHAVEN in chunky letters: a grass cap over stone, lit from the upper left, with a drop shadow.</summary>
    private static PixelCanvas Title()
    {
        const string word = "BLOCKHAVEN";
        const int sx = 3, sy = 4;
        int w = PixelCanvas.TextWidth(word, sx);
        // Seven glyph rows at four texels each, plus a margin for the text's offset of 2 and the
        // edges.
        var letters = new PixelCanvas(w + 6, 7 * sy + 6);
        // White is only a mask here: the Map below recolours whatever is not Clear.
        letters.Text(word, 2, 2, White, sx, sy);
        letters.Map((x, y, p) =>
        {
            if (p == Clear) return p;
            // Undoes the text's offset, so ly counts from the top of the letters. The grass fills
            // ly 0 to 3, exactly one glyph row at sy = 4.
            int ly = y - 2;
            if (ly < 3) return ly == 0 ? Lime : Green;
            // The choice depends on x alone, so the cap's lower edge looks ragged from column to
            // column.
            if (ly == 3) return Noise.Rand(x, 0, 5) > 0.5f ? Moss : Green;
            float t = Noise.Fbm(x, y, 33, 64);
            return t > 0.58f ? Grey : t < 0.4f ? Ash : Palette.Stone;
        });
        letters.ShadeShape();
        var c = new PixelCanvas(letters.Width + 2, letters.Height + 2);
        // The shadow goes down first, two texels right and down, and the letters cover most of it;
        // the canvas is two texels larger each way to hold it.
        c.Blit(letters.Silhouette(Night), 2, 2);
        c.Blit(letters, 0, 0);
        c.Outline(Ink);
        return c;
    }

    /// <summary>
    /// Centres text horizontally; y is the top of the glyphs. An odd remainder is dropped, which
    /// puts the text half a texel to the left, and text wider than the canvas starts at a negative
    /// x.
    /// </summary>
    private static void Centred(PixelCanvas c, string text, int y, uint colour, int scale = 1)
    {
        int x = (c.Width - PixelCanvas.TextWidth(text, scale)) / 2;
        c.Text(text, x, y, colour, scale, scale);
    }

    /// <summary>Stripes and a frame make it plain this is a stand-in, not content.</summary>
    private static void Placeholder(PixelCanvas c, uint frame)
    {
        // Diagonal stripes six texels wide: x + y from 0 to 5 gives Frost, 6 to 11 White, and so
        // on. The Map replaces the whole canvas, so Placeholder must be called before anything
        // else is drawn.
        c.Map((x, y, _) => (x + y) / 6 % 2 == 0 ? Frost : White);
        c.Frame(0, 0, c.Width, c.Height, frame);
        c.Frame(1, 1, c.Width - 2, c.Height - 2, Ink);
    }

    private static PixelCanvas AdBanner()
    {
        var c = new PixelCanvas(160, 25);
        Placeholder(c, Yellow);
        c.Rect(4, 4, 17, 17, Yellow);
        c.Frame(4, 4, 17, 17, Ink);
        c.Text("AD", 7, 9, Ink);
        // The two lines of text fill rows 4 to 10 and 14 to 20, level with the top and bottom of
        // the badge.
        Centred(c, "ADVERTISEMENT", 4, Ink);
        Centred(c, "SAMPLE AD", 14, Red);
        return c;
    }

    private static PixelCanvas AdCard(string header, uint band, string title, string line)
    {
        var c = new PixelCanvas(160, 100);
        Placeholder(c, band);
        c.Rect(2, 2, 156, 12, band);
        Centred(c, header, 4, White);
        // A stand-in picture: hills under a sun.
        c.Rect(50, 20, 60, 34, Sky);
        c.Disc(96, 30, 5, Yellow);
        // Map visits the whole card, so the bounds keep the green inside the picture. The hill's
        // edge is a sine wave: it starts at row 45 for x = 50, climbs to row 39 near x = 64 and
        // sinks to row 50 near x = 92.
        c.Map((x, y, p) => x >= 50 && x < 110 && y >= 20 && y < 54 && y > 44 - 6 * MathF.Sin((x - 50) / 9f) ? Green : p);
        // One texel larger than the picture on each side, so the frame surrounds it without
        // covering it.
        c.Frame(49, 19, 62, 36, Ink);
        Centred(c, title, 60, Red, 2);
        Centred(c, line, 80, Ink);
        return c;
    }
}
