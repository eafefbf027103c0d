namespace Blockhaven.Game.Art;

/// <summary>
/// The back walls of dug cells: the ground's own picture, painted from another seed so it never lines up with the
/// blocks beside it, then drained of colour and darkened well below any block, so a wall never reads as something solid.
/// </summary>
internal static class WallPainter
{
    /// <summary>Edges of a wall that meet ground: the ground casts a soft shadow over the wall there.</summary>
    public const int ShadeAbove = 1, ShadeLeft = 2, ShadeRight = 4, Variants = 8;

    private static readonly string[] Kinds = { "Dirt", "Stone", "Sand" };

    /// <summary>Sprite names: for each wall kind 1, 2 and 3 (dirt, stone, sand), its eight shadow variants by edge flags.</summary>
    public static readonly string[] Names =
        Kinds.SelectMany(k => Enumerable.Range(0, Variants).Select(v => $"wall{k}{v}")).ToArray();

    /// <summary>How much of a colour's saturation a wall keeps, and how bright it is against the block.</summary>
    public const float Saturation = 0.45f, Brightness = 0.42f;

    public static void AddAll(SpriteSet set)
    {
        var grounds = new[] { BlockPainter.Dirt(7121), BlockPainter.Stone(7237), BlockPainter.Sand(7349) };
        for (int k = 0; k < grounds.Length; k++)
        {
            var wall = Wall(grounds[k]);
            for (int v = 0; v < Variants; v++)
                set.Add(Names[k * Variants + v], Shaded(wall, v), new System.Numerics.Vector2(0.5f, 0.5f), GameArt.WorldPixelsPerUnit);
        }
    }

    /// <summary>Darkens the texels near the edges that meet ground, most at the edge.</summary>
    public static PixelCanvas Shaded(PixelCanvas wall, int edges)
    {
        var c = wall.Clone();
        if (edges == 0) return c;
        c.Map((x, y, px) =>
        {
            int d = int.MaxValue;
            if ((edges & ShadeAbove) != 0) d = Math.Min(d, y);
            if ((edges & ShadeLeft) != 0) d = Math.Min(d, x);
            if ((edges & ShadeRight) != 0) d = Math.Min(d, c.Width - 1 - x);
            float k = d switch { 0 => 0.55f, 1 => 0.7f, 2 => 0.85f, _ => 1f };
            return Scale(px, k);
        });
        return c;
    }

    private static uint Scale(uint px, float k) =>
        Pack((px >> 24 & 0xff) / 255f * k, (px >> 16 & 0xff) / 255f * k, (px >> 8 & 0xff) / 255f * k);

    public static PixelCanvas Wall(PixelCanvas ground)
    {
        var c = ground.Clone();
        c.Map((x, y, px) =>
        {
            float r = (px >> 24 & 0xff) / 255f, g = (px >> 16 & 0xff) / 255f, b = (px >> 8 & 0xff) / 255f;
            float grey = 0.3f * r + 0.59f * g + 0.11f * b;
            // A faint cool cast, as shade underground reads.
            float k = Brightness * (0.92f + 0.08f * Noise.Rand(x, y, 5));
            return Pack(Lerp(grey, r, Saturation) * k, Lerp(grey, g, Saturation) * k, (Lerp(grey, b, Saturation) + 0.03f) * k);
        });
        return c;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static uint Pack(float r, float g, float b)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
        return B(r) << 24 | B(g) << 16 | B(b) << 8 | 0xff;
    }
}
