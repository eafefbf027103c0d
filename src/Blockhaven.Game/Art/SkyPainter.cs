using System.Numerics;
using static Blockhaven.Game.Art.Palette;

namespace Blockhaven.Game.Art;

/// <summary>Sky, sun, moon and far hills; explosion frames; the block cursor and the health bar.</summary>
internal static class SkyPainter
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    public const int ExplosionFrames = 6;

    public static void AddAll(SpriteSet set)
    {
        float ppu = GameArt.WorldPixelsPerUnit;
        set.Add("sun", Sun(), Centre, ppu);
        set.Add("moon", Moon(), Centre, ppu);
        set.Add("sky", Sky(), Centre, ppu);
        set.Add("skyVeil", SkyVeil(), Centre, ppu);
        set.Add("farHills", FarHills(), new Vector2(0.5f, 1f), ppu);
        for (int i = 0; i < ExplosionFrames; i++) set.Add($"explosion{i}", Explosion(i), Centre, ppu);
        set.Add("blockCursor", Cursor(), Centre, ppu);
        set.Add("blockCursorRefused", RefusedCursor(), Centre, ppu);
        set.Add("healthFrame", HealthFrame(), Centre, ppu);
        set.Add("healthFill", HealthFill(), new Vector2(0f, 0.5f), ppu);
    }

    private static PixelCanvas Sun()
    {
        var c = new PixelCanvas(24, 24);
        // Soft halo rings, then a hard disc with a lit upper-left.
        c.Disc(12, 12, 12, WithAlpha(Yellow, 40));
        c.Disc(12, 12, 10, WithAlpha(Yellow, 80));
        c.Disc(12, 12, 8, Yellow);
        c.Disc(11, 11, 6, Palette.Mix(Yellow, White, 0.5f));
        c.Disc(10, 10, 3, White);
        return c;
    }

    private static PixelCanvas Moon()
    {
        var c = new PixelCanvas(20, 20);
        c.Disc(10, 10, 10, WithAlpha(Frost, 50));
        c.Disc(10, 10, 8, Frost);
        c.Disc(9, 9, 6.5f, White);
        foreach (var (x, y, r) in new[] { (7f, 7f, 1.6f), (12f, 11f, 2.2f), (8f, 13f, 1.2f), (13f, 6f, 1f) })
        {
            c.Disc(x, y, r, Silver);
            c.Disc(x - 0.5f, y - 0.5f, r * 0.6f, Frost);
        }
        return c;
    }

    /// <summary>White to light grey, top darker; the hour's colour is multiplied in by the renderer.</summary>
    private static PixelCanvas Sky()
    {
        var c = new PixelCanvas(8, 64);
        c.Map((_, y, _) => Palette.Mix(0xc4c4c8ff, White, y / 63f));
        return c;
    }

    /// <summary>Rows of the veil; the camera stretches it to VeilHeight world units.</summary>
    public const int VeilRows = 256;
    public const float VeilHeight = 60f;

    /// <summary>
    /// White, translucent: tinted with the sky's colour by the hour and laid over the far hills, it hazes them by day
    /// and darkens them at night. Nearly clear at the top of the screen, where the sun and moon ride.
    /// </summary>
    private static PixelCanvas SkyVeil()
    {
        var c = new PixelCanvas(8, VeilRows);
        c.Map((_, y, _) =>
        {
            // Units above the screen's centre.
            float up = VeilHeight / 2 - (y + 0.5f) * VeilHeight / VeilRows;
            float t = Math.Clamp((up - 3.5f) / 2.5f, 0, 1);
            return WithAlpha(White, (int)MathF.Round(255 * (0.36f + (0.08f - 0.36f) * t)));
        });
        return c;
    }

    /// <summary>Three flat ridges that wrap every 256 texels; nearer ridges are darker and greener.</summary>
    private static PixelCanvas FarHills()
    {
        const int w = 256, h = 96;
        var c = new PixelCanvas(w, h);
        var layers = new (uint colour, float baseY, float amp, int seed)[]
        {
            (Palette.Mix(Silver, Frost, 0.35f), 30, 18, 1),
            (Palette.Mix(Teal, Silver, 0.55f), 52, 14, 2),
            (Palette.Mix(Moss, Teal, 0.45f), 72, 10, 3),
        };
        foreach (var (colour, baseY, amp, seed) in layers)
            for (int x = 0; x < w; x++)
            {
                float n = Noise.Value(x, 0, 64, 1, seed, w, 1) * 0.7f + Noise.Value(x, 0, 16, 1, seed + 9, w, 1) * 0.3f;
                int top = (int)(baseY + amp * (1 - 2 * n));
                c.VLine(x, top, h - 1, colour);
                c.Set(x, top, Palette.Mix(colour, White, 0.15f));
            }
        return c;
    }

    /// <summary>A blast growing from a white core to orange fire, then loose puffs of smoke that thin out and rise.</summary>
    private static PixelCanvas Explosion(int frame)
    {
        var c = new PixelCanvas(32, 32);
        if (frame >= 4)
        {
            SmokePuffs(c, frame - 4);
            return c;
        }
        float radius = new[] { 6f, 10f, 13f, 14f }[frame];
        c.Map((x, y, _) =>
        {
            float dx = x + 0.5f - 16, dy = y + 0.5f - 16;
            float d = MathF.Sqrt(dx * dx + dy * dy) / radius;
            float n = Noise.Value(x, y, 4, 4, 40 + frame, 32, 32) * 0.5f;
            float v = d + n - 0.25f;
            if (v > 1f) return Clear;
            // The fire burns out from the middle: a few embers inside a smoky rim.
            if (frame == 3) return v < 0.45f ? (n > 0.38f ? Orange : Clear) : v < 0.7f ? Orange : v < 0.88f ? Grey : Ash;
            if (frame == 2) return v < 0.3f ? Yellow : v < 0.6f ? Orange : v < 0.85f ? Grey : Ash;
            return v < 0.35f ? White : v < 0.6f ? Yellow : v < 0.85f ? Orange : Red;
        });
        if (frame >= 1)
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3 + frame;
                float r = radius + 1;
                c.Set((int)(16 + MathF.Cos(a) * r), (int)(16 + MathF.Sin(a) * r), frame == 3 ? Grey : Yellow);
            }
        return c;
    }

    /// <summary>Round puffs drifting outwards and up, each lit on top and shaded below; later ones are smaller and paler.</summary>
    private static void SmokePuffs(PixelCanvas c, int step)
    {
        float spread = 10f + step * 2.5f, rise = 2f + step * 3f, size = 4.2f - step * 1.3f;
        int alpha = step == 0 ? 230 : 170;
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7 + 0.4f;
            float cx = 16 + MathF.Cos(a) * spread * 0.9f, cy = 16 + MathF.Sin(a) * spread * 0.7f - rise;
            float r = size + (i % 3) * 0.6f;
            c.Disc(cx, cy + 0.8f, r, WithAlpha(Ash, alpha));
            c.Disc(cx, cy, r - 0.6f, WithAlpha(step == 0 ? Grey : Silver, alpha));
            c.Disc(cx - r * 0.3f, cy - r * 0.35f, MathF.Max(1f, r * 0.35f), WithAlpha(Frost, alpha));
        }
    }

    private static PixelCanvas Cursor()
    {
        var c = new PixelCanvas(16, 16);
        c.Frame(0, 0, 16, 16, WithAlpha(White, 170));
        foreach (var (x, y, dx, dy) in new[] { (0, 0, 1, 1), (15, 0, -1, 1), (0, 15, 1, -1), (15, 15, -1, -1) })
        {
            for (int i = 0; i < 4; i++) { c.Set(x + dx * i, y, Yellow); c.Set(x, y + dy * i, Yellow); }
            c.Set(x + dx, y + dy, Yellow);
        }
        return c;
    }

    /// <summary>The cursor where a click would be refused: a red frame, darker inside, with bright corners.</summary>
    private static PixelCanvas RefusedCursor()
    {
        var c = new PixelCanvas(16, 16);
        c.Rect(1, 1, 14, 14, WithAlpha(Red, 60));
        c.Frame(0, 0, 16, 16, WithAlpha(Rose, 230));
        c.Frame(1, 1, 14, 14, WithAlpha(Red, 150));
        foreach (var (x, y, dx, dy) in new[] { (0, 0, 1, 1), (15, 0, -1, 1), (0, 15, 1, -1), (15, 15, -1, -1) })
            for (int i = 0; i < 3; i++) { c.Set(x + dx * i, y, Peach); c.Set(x, y + dy * i, Peach); }
        return c;
    }

    private static PixelCanvas HealthFrame()
    {
        var c = new PixelCanvas(20, 4);
        c.Fill(WithAlpha(Night, 160));
        c.Frame(0, 0, 20, 4, Night);
        return c;
    }

    /// <summary>Near white so the game can tint it from green to red.</summary>
    private static PixelCanvas HealthFill()
    {
        var c = new PixelCanvas(18, 2);
        c.HLine(0, 17, 0, White);
        c.HLine(0, 17, 1, Frost);
        return c;
    }
}
