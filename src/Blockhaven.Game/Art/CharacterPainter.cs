/*
 * Paints the player's body parts for each skin and the chicken's walk frames, and registers them
 * in a SpriteSet through AddAll. A part is drawn one texel in from its canvas edge and then
 * outlined, so the border is room for the outline. The parts are registered with pivots from
 * PlayerRig, and Preview uses those pivots and offsets to assemble a whole figure for the UI. A
 * change to a part's canvas size therefore also moves it in the preview.
 */
using System.Numerics;
using static Blockhaven.Game.Art.Palette;

namespace Blockhaven.Game.Art;

/// <summary>The player's puppet parts for each skin, the chicken's frames and the skin previews.</summary>
internal static class CharacterPainter
{
    /// <summary>
    /// Outline colour of the parts and the chicken. Preview also uses it to recognise outline
    /// texels, so other texels of this colour, such as Night shoes, are left unshaded there too.
    /// </summary>
    public const uint Ink = Night;

    private readonly record struct Skin(uint hair, uint hairDark, uint shirt, uint trousers, uint shoes);

    /// <summary>
    /// The position in this array becomes part of the sprite names: entry 0 yields skin0Arm and
    /// skinPreview0. Reordering entries changes which look a name stands for.
    /// </summary>
    private static readonly Skin[] Skins =
    {
        new(Brown, Umber, Teal, Navy, Umber),
        new(Yellow, Tan, Purple, Slate, Night),
    };

    public static void AddAll(SpriteSet set)
    {
        for (int i = 0; i < Skins.Length; i++)
        {
            var parts = Parts(Skins[i]);
            // Each part needs the pivot that belongs to it, because Preview places the same
            // canvases by the same pivots. Parts are registered at world scale and the preview at
            // UI scale.
            set.Add($"skin{i}Arm", parts.arm, PlayerRig.armPivot, GameArt.WorldPixelsPerUnit);
            set.Add($"skin{i}Body", parts.body, PlayerRig.bodyPivot, GameArt.WorldPixelsPerUnit);
            set.Add($"skin{i}Head", parts.head, PlayerRig.headPivot, GameArt.WorldPixelsPerUnit);
            set.Add($"skin{i}Leg", parts.leg, PlayerRig.legPivot, GameArt.WorldPixelsPerUnit);
            set.Add($"skinPreview{i}", Preview(parts), new Vector2(0.5f, 0.5f), GameArt.UiPixelsPerUnit);
        }
        var centre = new Vector2(0.5f, 0.5f);
        set.Add("chicken", Chicken(0), centre, GameArt.WorldPixelsPerUnit);
        set.Add("chickenWalk1", Chicken(1), centre, GameArt.WorldPixelsPerUnit);
        set.Add("chickenWalk2", Chicken(2), centre, GameArt.WorldPixelsPerUnit);
    }

    private static (PixelCanvas arm, PixelCanvas body, PixelCanvas head, PixelCanvas leg) Parts(Skin s) =>
        (Arm(s), Body(s), Head(s), Leg(s));

    /// <summary>Head facing right: hair over the crown and the back, the eye and nose on the right.</summary>
    private static PixelCanvas Head(Skin s)
    {
        var c = new PixelCanvas(10, 10);
        // Eight rows of eight, stamped at (1, 1) on a 10 by 10 canvas, leave one free texel all
        // round for the outline. A new letter in the rows needs an entry in the colour table.
        c.Stamp(new[]
        {
            "HHHHHHH.",
            "HhHHHHHH",
            "HhhHSSSS",
            "HhSSSSWE",
            "HhTSSSWE",
            "HhSSSSSS",
            "HTSSSSMS",
            ".TTSSSSS",
        }, 1, 1, new Dictionary<char, uint>
        {
            ['H'] = s.hair, ['h'] = s.hairDark, ['S'] = Peach, ['T'] = Tan, ['W'] = White, ['E'] = Night, ['M'] = Rose,
        });
        c.Outline(Ink);
        return c;
    }

    private static PixelCanvas Body(Skin s)
    {
        var c = new PixelCanvas(8, 10);
        uint dark = Darker(s.shirt), light = Lighter(s.shirt);
        c.Rect(1, 1, 6, 8, s.shirt);
        c.VLine(1, 1, 7, light);
        c.VLine(6, 1, 8, dark);
        // A patch of skin at the neck, off centre to the right, the way the head faces.
        c.Rect(4, 1, 2, 1, Peach);
        // The belt is drawn after the side shading so that it crosses the full width, with the
        // buckle on top.
        c.HLine(1, 6, 8, Darker(s.trousers));
        c.Set(4, 8, Yellow);
        c.Outline(Ink);
        return c;
    }

    private static PixelCanvas Arm(Skin s)
    {
        var c = new PixelCanvas(4, 11);
        c.Rect(1, 1, 2, 4, s.shirt);
        c.Set(2, 1, Lighter(s.shirt));
        c.Set(2, 4, Darker(s.shirt));
        // Rows 1..4 are the sleeve and rows 5..9 the bare arm and hand, leaving row 10 for the
        // outline.
        c.Rect(1, 5, 2, 5, Peach);
        c.VLine(2, 5, 9, Tan);
        c.Outline(Ink);
        return c;
    }

    private static PixelCanvas Leg(Skin s)
    {
        var c = new PixelCanvas(4, 12);
        c.Rect(1, 1, 2, 8, s.trousers);
        c.VLine(2, 1, 8, Darker(s.trousers));
        // The shoe takes rows 9 and 10 under eight rows of trousers, and the outline needs row 11.
        c.Rect(1, 9, 2, 2, s.shoes);
        c.Set(1, 9, Lighter(s.shoes));
        c.Outline(Ink);
        return c;
    }

    /// <summary>The parts put together the way the game's rig does, back limbs in shade.</summary>
    private static PixelCanvas Preview((PixelCanvas arm, PixelCanvas body, PixelCanvas head, PixelCanvas leg) p)
    {
        var c = new PixelCanvas(24, 40);
        // Works on a clone because the same arm and leg canvases are drawn again, unshaded, as the
        // front limbs. Outline and clear texels are skipped to keep the contour even and the
        // background empty.
        var shadeBack = (PixelCanvas part) =>
        {
            var d = part.Clone();
            d.Map((_, _, px) => px == Ink || px == Clear ? px : Darker(px));
            return d;
        };
        // Listed from back to front, since later parts cover earlier ones: the far limbs, then
        // body and head, then the near limbs.
        foreach (var (part, offset, pivot, back) in new[]
        {
            (p.arm, PlayerRig.backArm, PlayerRig.armPivot, true),
            (p.leg, PlayerRig.backLeg, PlayerRig.legPivot, true),
            (p.body, PlayerRig.body, PlayerRig.bodyPivot, false),
            (p.head, PlayerRig.head, PlayerRig.headPivot, false),
            (p.leg, PlayerRig.frontLeg, PlayerRig.legPivot, false),
            (p.arm, PlayerRig.frontArm, PlayerRig.armPivot, false),
        })
        {
            // (12, 20) is the middle of the 24 by 40 canvas. The result is the part's top-left
            // corner, so its pivot, a fraction of its size, is subtracted: with no offset and a
            // pivot of (0.5, 0.5), the 8 by 10 body would land at (8, 15).
            int x = (int)MathF.Round(12 + offset.X * GameArt.WorldPixelsPerUnit - pivot.X * part.Width);
            // The rig's offsets grow upwards and canvas rows grow downwards, hence the minus
            // before offset.Y.
            int y = (int)MathF.Round(20 - offset.Y * GameArt.WorldPixelsPerUnit - pivot.Y * part.Height);
            c.Blit(back ? shadeBack(part) : part, x, y);
        }
        return c;
    }

    /// <summary>A white hen facing left; frame 0 stands, 1 and 2 are the two steps of the walk. The eye sits inside the head: next to the beak it merged with the outline.</summary>
    private static PixelCanvas Chicken(int frame)
    {
        // Only the last two rows differ between frames, so the body can't jitter while walking.
        // Any number but 1 or 2 gives the standing pose.
        string[] legs = frame switch
        {
            1 => new[] { "...O....O.", "..OO...OO." },
            2 => new[] { ".....O....", "....OO...." },
            _ => new[] { "....O..O..", "...OO.OO.." },
        };
        var rows = new[]
        {
            ".RR.......",
            ".WKW......",
            "YWWW.....W",
            ".WWW....WW",
            ".RWWWWWWWW",
            "..WWFFFWWF",
            "..WWWFFWFF",
            "...FWWWFF.",
        }.Concat(legs).ToArray();
        // Eight body rows and two leg rows, ten wide, leave one texel on each side for the
        // outline.
        var c = new PixelCanvas(12, 12);
        c.Stamp(rows, 1, 1, new Dictionary<char, uint>
        {
            ['R'] = Red, ['W'] = White, ['F'] = Frost, ['Y'] = Yellow, ['K'] = Night, ['O'] = Orange,
        });
        c.Outline(Ink);
        return c;
    }
}
