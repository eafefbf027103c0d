using System.Numerics;
using static Blockhaven.Game.Art.Palette;

namespace Blockhaven.Game.Art;

/// <summary>The frame round the button a gamepad has in focus.</summary>
internal static class FocusPainter
{
    public const int Border = 8;

    public static void AddAll(SpriteSet set) =>
        set.Add("padFocus", Frame(), new Vector2(0.5f, 0.5f), GameArt.UiPixelsPerUnit, (Border, Border, Border, Border));

    /// <summary>A bright gold ring between dark edges, so it stands out on light and dark buttons alike; the middle is clear.</summary>
    private static PixelCanvas Frame()
    {
        const int n = 24;
        var c = new PixelCanvas(n, n);
        uint[] rings = { WithAlpha(Black, 210), White, Yellow, Yellow, Orange, WithAlpha(Black, 150), WithAlpha(Black, 60) };
        for (int i = 0; i < rings.Length; i++) c.Frame(i, i, n - 2 * i, n - 2 * i, rings[i]);
        // Rounded outer corners, and a white glint on the top-left of the ring.
        foreach (var (x, y) in new[] { (0, 0), (n - 1, 0), (0, n - 1), (n - 1, n - 1) }) c.Set(x, y, Clear);
        foreach (var (x, y) in new[] { (1, 1), (n - 2, 1), (1, n - 2), (n - 2, n - 2) }) c.Set(x, y, WithAlpha(Black, 210));
        c.HLine(3, 6, 2, White);
        c.VLine(2, 3, 6, White);
        return c;
    }
}
