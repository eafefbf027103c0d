namespace Blockhaven.Game.Art;

/// <summary>
/// The back walls of dug cells: the ground's own picture, painted from another seed so it never lines up with the
/// blocks beside it, then drained of colour and darkened well below any block, so a wall never reads as something solid.
/// </summary>
internal static class WallPainter
{
    /// <summary>Sprite names, in the order of the wall kinds 1, 2 and 3 (dirt, stone, sand).</summary>
    public static readonly string[] Names = { "wallDirt", "wallStone", "wallSand" };

    /// <summary>How much of a colour's saturation a wall keeps, and how bright it is against the block.</summary>
    public const float Saturation = 0.45f, Brightness = 0.42f;

    public static void AddAll(SpriteSet set)
    {
        set.Add(Names[0], Wall(BlockPainter.Dirt(7121)), new System.Numerics.Vector2(0.5f, 0.5f), GameArt.WorldPixelsPerUnit);
        set.Add(Names[1], Wall(BlockPainter.Stone(7237)), new System.Numerics.Vector2(0.5f, 0.5f), GameArt.WorldPixelsPerUnit);
        set.Add(Names[2], Wall(BlockPainter.Sand(7349)), new System.Numerics.Vector2(0.5f, 0.5f), GameArt.WorldPixelsPerUnit);
    }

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
