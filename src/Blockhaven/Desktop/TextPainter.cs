using System.Numerics;
using Blockhaven.Game;
using Blockhaven.Platform.Rendering;
using Raylib_cs;
using PColor = Blockhaven.Platform.Rendering.Color;

namespace Blockhaven.Host;

/// <summary>
/// Text in the game's pixel font, or in raylib's default font when the game has none. The default font is
/// drawn only at multiples of 10 px, the sizes where its strokes stay even.
/// </summary>
internal sealed class TextPainter
{
    private readonly RaylibRenderer _renderer;
    private readonly Font _fallback = Raylib.GetFontDefault();

    public TextPainter(RaylibRenderer renderer) => _renderer = renderer;

    /// <summary>Draws lines of text centred vertically in a box, each aligned inside it; px is the height of a line.</summary>
    public void DrawBlock(string text, Rectangle box, float px, TextAlign align, PColor color, bool shadow)
    {
        if (px < 1) return;
        var font = GameSetup.font;
        if (font == null) px = MathF.Max(10, MathF.Round(px / 10) * 10);
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float y = box.Y + (box.Height - lines * px) / 2;
        float texel = font != null ? px / font.cellHeight : px / 10;
        var shade = RaylibRenderer.ToRaylib(new PColor(0, 0, 0, 0.6f * color.a));
        var tint = RaylibRenderer.ToRaylib(color);
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            string line = end - start == text.Length ? text : text[start..end];
            float w = Measure(font, line, px);
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - w,
                _ => box.X + (box.Width - w) / 2,
            };
            if (shadow) DrawLine(font, line, new Vector2(x + texel, y + texel), px, shade);
            DrawLine(font, line, new Vector2(x, y), px, tint);
            y += px;
            start = end + 1;
        }
    }

    /// <summary>How wide one line of text is drawn at this height.</summary>
    public float Width(string line, float px) => Measure(GameSetup.font, line, GameSetup.font == null ? MathF.Max(10, MathF.Round(px / 10) * 10) : px);

    private float Measure(BitmapFont? font, string line, float px) =>
        font != null ? font.MeasureWidth(line, px) : Raylib.MeasureTextEx(_fallback, line, px, px / 10).X;

    private void DrawLine(BitmapFont? font, string line, Vector2 at, float px, Raylib_cs.Color tint)
    {
        if (font == null)
        {
            Raylib.DrawTextEx(_fallback, line, at, px, px / 10, tint);
            return;
        }
        float scale = px / font.cellHeight;
        var gpu = _renderer.Gpu(font.texture);
        float x = at.X;
        foreach (char ch in line)
        {
            if (!font.TryGetGlyph(ch, out RectInt rect, out int advance)) continue;
            if (rect.width > 0 && rect.height > 0)
                _renderer.Quad(gpu, RaylibRenderer.Source(rect), new Rectangle(x, at.Y, rect.width * scale, rect.height * scale), Vector2.Zero, 0, tint);
            x += advance * scale;
        }
    }
}
