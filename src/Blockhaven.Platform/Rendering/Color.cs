/*
 * Holds a colour as four floats, which can be unpacked from an integer or multiplied channel by
 * channel. RGBToHSV and HSVToRGB convert through a hue circle of six sectors, scaled to 0..1.
 * Alpha is not carried through: HSVToRGB returns it as 1.
 */
namespace Blockhaven.Platform.Rendering;

/// <summary>A colour with float channels; 1 is full. Channels are not clamped, so a tint may brighten.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    /// <summary>
    /// Red is the top byte and alpha the lowest, so 0xff000080 gives r = 1 and a = 128 / 255.
    /// </summary>
    public static Color FromRgba(uint rgba) =>
        new(((rgba >> 24) & 0xff) / 255f, ((rgba >> 16) & 0xff) / 255f, ((rgba >> 8) & 0xff) / 255f, (rgba & 0xff) / 255f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Red-green-blue to hue, saturation, brightness, each 0..1.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float delta = max - min;
        v = max;
        s = max > 0 ? delta / max : 0;
        // A grey has no hue; leaving here with 0 also avoids dividing by zero below.
        if (delta <= 0) { h = 0; return; }
        float hue;
        // Adding 6 keeps the hue from going negative: magenta (1, 0, 1) gives -1 + 6 = 5, so h =
        // 5/6.
        if (max == c.r) hue = (c.g - c.b) / delta + (c.g < c.b ? 6 : 0);
        else if (max == c.g) hue = (c.b - c.r) / delta + 2;
        else hue = (c.r - c.g) / delta + 4;
        h = hue / 6f;
    }

    /// <summary>Hue, saturation, brightness to red-green-blue; with hdr the brightness is not clamped to 0..1.</summary>
    public static Color HSVToRGB(float h, float s, float v, bool hdr = true)
    {
        if (!hdr) v = Math.Clamp(v, 0, 1);
        h = h - MathF.Floor(h);
        s = Math.Clamp(s, 0, 1);
        float hh = h * 6f;
        // A tiny negative h can round to exactly 1 when wrapped, making hh 6; the remainder
        // returns it to sector 0.
        int i = (int)MathF.Floor(hh) % 6;
        float f = hh - MathF.Floor(hh);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new(v, t, p),
            1 => new(q, v, p),
            2 => new(p, v, t),
            3 => new(p, q, v),
            4 => new(t, p, v),
            _ => new(v, p, q),
        };
    }
}
