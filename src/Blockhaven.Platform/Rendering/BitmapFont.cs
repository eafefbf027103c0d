namespace Blockhaven.Platform.Rendering;

/// <summary>
/// A pixel font cut from a texture: one region per character, all of one cell height.
/// Text of font size S is drawn with each texel S / cellHeight pixels tall.
/// </summary>
public sealed class BitmapFont
{
    private readonly Dictionary<char, (RectInt rect, int advance)> _glyphs;

    public BitmapFont(Texture texture, int cellHeight, IDictionary<char, (RectInt rect, int advance)> glyphs)
    {
        this.texture = texture;
        this.cellHeight = cellHeight;
        _glyphs = new Dictionary<char, (RectInt, int)>(glyphs);
    }

    public Texture texture { get; }
    public int cellHeight { get; }

    public bool TryGetGlyph(char c, out RectInt rect, out int advance)
    {
        if (_glyphs.TryGetValue(c, out var g) || _glyphs.TryGetValue(char.ToUpperInvariant(c), out g) || _glyphs.TryGetValue('?', out g))
        {
            rect = g.rect;
            advance = g.advance;
            return true;
        }
        rect = default;
        advance = 0;
        return false;
    }

    /// <summary>Width in pixels of one line of text at a font size (pixel height of a line).</summary>
    public float MeasureWidth(string text, float fontSize)
    {
        float scale = fontSize / cellHeight;
        int texels = 0;
        foreach (char c in text)
            if (TryGetGlyph(c, out _, out int advance)) texels += advance;
        return texels * scale;
    }
}
