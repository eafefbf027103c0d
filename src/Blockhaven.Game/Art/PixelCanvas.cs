namespace Blockhaven.Game.Art;

/// <summary>A small RGBA picture (packed 0xRRGGBBAA, rows top to bottom) with the drawing helpers the painters share.</summary>
internal sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Px = new uint[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public uint[] Px { get; }

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public uint Get(int x, int y) => Inside(x, y) ? Px[y * Width + x] : Palette.Clear;

    public bool Opaque(int x, int y) => Palette.Alpha(Get(x, y)) >= 128;

    public void Set(int x, int y, uint c)
    {
        if (Inside(x, y)) Px[y * Width + x] = c;
    }

    /// <summary>Set with coordinates wrapped, so strokes that cross an edge reappear opposite and the tile stays seamless.</summary>
    public void SetWrap(int x, int y, uint c) => Px[Noise.Wrap(y, Height) * Width + Noise.Wrap(x, Width)] = c;

    /// <summary>Alpha-composites c over the texel.</summary>
    public void Over(int x, int y, uint c)
    {
        if (!Inside(x, y)) return;
        int a = Palette.Alpha(c);
        if (a == 255) { Set(x, y, c); return; }
        if (a == 0) return;
        uint dst = Get(x, y);
        int da = Palette.Alpha(dst);
        float sa = a / 255f, oa = sa + da / 255f * (1 - sa);
        if (oa <= 0) return;
        uint rgb = Palette.Mix(dst | 0xff, c | 0xff, da == 0 ? 1f : sa / oa);
        Set(x, y, Palette.WithAlpha(rgb, (int)MathF.Round(oa * 255)));
    }

    /// <summary>Single texels of one colour, in the order given (highlights, seeds, specks).</summary>
    public void Dots(uint c, params ReadOnlySpan<(int x, int y)> points)
    {
        foreach (var (x, y) in points) Set(x, y, c);
    }

    public void Fill(uint c) => Array.Fill(Px, c);

    public void Rect(int x, int y, int w, int h, uint c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Set(i, j, c);
    }

    public void Frame(int x, int y, int w, int h, uint c)
    {
        HLine(x, x + w - 1, y, c);
        HLine(x, x + w - 1, y + h - 1, c);
        VLine(x, y, y + h - 1, c);
        VLine(x + w - 1, y, y + h - 1, c);
    }

    public void HLine(int x0, int x1, int y, uint c)
    {
        for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) Set(x, y, c);
    }

    public void VLine(int x, int y0, int y1, uint c)
    {
        for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++) Set(x, y, c);
    }

    public void Line(int x0, int y0, int x1, int y1, uint c)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            Set(x0, y0, c);
            if (x0 == x1 && y0 == y1) return;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>Filled ellipse centred on (cx, cy) in texel-centre coordinates.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, uint c)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                float u = (x + 0.5f - cx) / rx, v = (y + 0.5f - cy) / ry;
                if (u * u + v * v <= 1f) Set(x, y, c);
            }
    }

    public void Disc(float cx, float cy, float r, uint c) => Ellipse(cx, cy, r, r, c);

    public void Polygon(ReadOnlySpan<(float x, float y)> points, uint c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Contains(points, x + 0.5f, y + 0.5f)) Set(x, y, c);
    }

    private static bool Contains(ReadOnlySpan<(float x, float y)> p, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].y > y) != (p[j].y > y) && x < (p[j].x - p[i].x) * (y - p[i].y) / (p[j].y - p[i].y) + p[i].x)
                inside = !inside;
        return inside;
    }

    /// <summary>Runs f over every texel, replacing it with the result.</summary>
    public void Map(Func<int, int, uint, uint> f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Px[y * Width + x] = f(x, y, Px[y * Width + x]);
    }

    /// <summary>A one-texel ring of colour around everything opaque (edges and corners), so a shape reads on any background.</summary>
    public void Outline(uint c, bool corners = false)
    {
        var src = (uint[])Px.Clone();
        bool Solid(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && Palette.Alpha(src[y * Width + x]) >= 128;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (Solid(x, y)) continue;
                bool edge = Solid(x - 1, y) || Solid(x + 1, y) || Solid(x, y - 1) || Solid(x, y + 1);
                if (!edge && corners) edge = Solid(x - 1, y - 1) || Solid(x + 1, y - 1) || Solid(x - 1, y + 1) || Solid(x + 1, y + 1);
                if (edge) Px[y * Width + x] = c;
            }
    }

    /// <summary>Light from the upper left: the rim of a rectangle is stepped lighter on top and left, darker on bottom and right.</summary>
    public void Bevel(int x, int y, int w, int h, int depth = 1)
    {
        for (int d = 0; d < depth; d++)
        {
            for (int i = x + d; i < x + w - d; i++)
            {
                Set(i, y + d, Palette.Lighter(Get(i, y + d)));
                Set(i, y + h - 1 - d, Palette.Darker(Get(i, y + h - 1 - d)));
            }
            for (int j = y + d + 1; j < y + h - 1 - d; j++)
            {
                Set(x + d, j, Palette.Lighter(Get(x + d, j)));
                Set(x + w - 1 - d, j, Palette.Darker(Get(x + w - 1 - d, j)));
            }
        }
    }

    /// <summary>Shades a free-standing shape: texels open to the upper left get lighter, those open to the lower right darker.</summary>
    public void ShadeShape()
    {
        var src = (uint[])Px.Clone();
        bool Solid(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && Palette.Alpha(src[y * Width + x]) >= 128;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!Solid(x, y)) continue;
                uint c = src[y * Width + x];
                if (!Solid(x + 1, y) || !Solid(x, y + 1)) Px[y * Width + x] = Palette.Darker(c);
                else if (!Solid(x - 1, y) || !Solid(x, y - 1)) Px[y * Width + x] = Palette.Lighter(c);
            }
    }

    /// <summary>Draws another canvas over this one with alpha.</summary>
    public void Blit(PixelCanvas src, int dx, int dy)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
                Over(dx + x, dy + y, src.Px[y * src.Width + x]);
    }

    /// <summary>Nearest-texel resample, sampling each target texel's centre.</summary>
    public PixelCanvas Scaled(int w, int h)
    {
        var dst = new PixelCanvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                dst.Px[y * w + x] = Get((int)((x + 0.5f) * Width / w), (int)((y + 0.5f) * Height / h));
        return dst;
    }

    public PixelCanvas Clone()
    {
        var c = new PixelCanvas(Width, Height);
        Px.CopyTo(c.Px, 0);
        return c;
    }

    /// <summary>Every opaque texel becomes one colour (silhouettes, drop shadows).</summary>
    public PixelCanvas Silhouette(uint c)
    {
        var s = Clone();
        s.Map((_, _, p) => Palette.Alpha(p) > 0 ? Palette.WithAlpha(c, Palette.Alpha(p) * Palette.Alpha(c) / 255) : Palette.Clear);
        return s;
    }

    /// <summary>Text in the game's pixel font; returns the width drawn.</summary>
    public int Text(string text, int x, int y, uint c, int scaleX = 1, int scaleY = 1)
    {
        int start = x;
        foreach (char ch in text)
        {
            var g = FontPainter.Glyph(ch);
            for (int j = 0; j < g.rows.Length; j++)
                for (int i = 0; i < g.width; i++)
                    if (g.rows[j][i] == '#') Rect(x + i * scaleX, y + j * scaleY, scaleX, scaleY, c);
            x += (g.width + 1) * scaleX;
        }
        return x - start - scaleX;
    }

    public static int TextWidth(string text, int scaleX = 1)
    {
        int w = 0;
        foreach (char ch in text) w += (FontPainter.Glyph(ch).width + 1) * scaleX;
        return Math.Max(0, w - scaleX);
    }

    /// <summary>Draws a little hand-made picture: one string per row, each character looked up in the key ('.' stays clear).</summary>
    public void Stamp(string[] rows, int x0, int y0, IReadOnlyDictionary<char, uint> key)
    {
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (key.TryGetValue(rows[y][x], out uint c)) Set(x0 + x, y0 + y, c);
    }
}
