using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Worlds;

/// <summary>
/// The list's small picture of a world: a cell a pixel around the player, each block in its kind's average colour
/// from the atlas, sky above the ground and a dark earth where the ground was dug. Made from the world's objects
/// (no screen needed), fed block by block by the save's own walk so it costs the save no second pass.
/// </summary>
public sealed class WorldThumbnail
{
    public const int Width = 64, Height = 36;
    public const int Bytes = Width * Height * 3;

    private static readonly Color Sky = new(0.55f, 0.76f, 0.95f), Dug = new(0.22f, 0.16f, 0.12f), PlayerMark = new(0.95f, 0.3f, 0.25f);

    private readonly short[] _cells = new short[Width * Height];
    private readonly Dictionary<int, Color> _kinds = new();
    private int _x0, _y0;

    /// <summary>Starts a picture centred on a point (the player).</summary>
    public void Begin(Vector3 centre)
    {
        Array.Fill(_cells, (short)-1);
        _x0 = CellOf(centre.X) - Width / 2;
        _y0 = CellOf(centre.Y) - Height / 2;
    }

    // Blocks sit on whole cells: rounding, not flooring, keeps a column from falling into its neighbour's pixel.
    private static int CellOf(float v) => (int)MathF.Round(Math.Clamp(v / Templates.Cell, -1e6f, 1e6f));

    /// <summary>One block of the world; those outside the picture cost two compares.</summary>
    public void Add(int code, float x, float y)
    {
        int cx = CellOf(x) - _x0, cy = CellOf(y) - _y0;
        if ((uint)cx >= Width || (uint)cy >= Height || code < 0) return;
        _cells[(Height - 1 - cy) * Width + cx] = (short)code;
    }

    /// <summary>Whether any block within these bounds could be in the picture.</summary>
    public bool Shows(float minX, float maxX, float minY, float maxY) =>
        CellOf(maxX) >= _x0 && CellOf(minX) < _x0 + Width && CellOf(maxY) >= _y0 && CellOf(minY) < _y0 + Height;

    /// <summary>The picture as RGB rows top to bottom, the player marked at the centre.</summary>
    public byte[] Finish(GameObject? templates)
    {
        var rgb = new byte[Bytes];
        for (int x = 0; x < Width; x++)
        {
            bool under = false;
            for (int y = 0; y < Height; y++)
            {
                int code = _cells[y * Width + x];
                Color c;
                if (code >= 0)
                {
                    c = KindColour(templates, code);
                    under |= IsGround(code);
                }
                else c = under ? Dug : Sky;
                Put(rgb, x, y, c);
            }
        }
        // The player's own cell and the one above it.
        Put(rgb, Width / 2, Height - 1 - Height / 2, PlayerMark);
        Put(rgb, Width / 2, Height - 2 - Height / 2, PlayerMark);
        return rgb;
    }

    private static bool IsGround(int code) => code is BlockCatalogue.Grass or BlockCatalogue.Dirt or BlockCatalogue.Stone
        or BlockCatalogue.Sand or BlockCatalogue.Coal or BlockCatalogue.Iron or BlockCatalogue.Gold or BlockCatalogue.Diamond;

    private static void Put(byte[] rgb, int x, int y, Color c)
    {
        int i = (y * Width + x) * 3;
        rgb[i] = Byte(c.r); rgb[i + 1] = Byte(c.g); rgb[i + 2] = Byte(c.b);
    }

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>The kind's picture averaged over its opaque texels, once per kind.</summary>
    private Color KindColour(GameObject? templates, int code)
    {
        if (_kinds.TryGetValue(code, out var known)) return known;
        var colour = new Color(0.5f, 0.5f, 0.5f);
        if (templates != null && code < templates.childCount
            && templates.GetChild(code).GetComponent<SpriteRenderer>() is { sprite: { } s } r)
            colour = Average(s) * r.color;
        _kinds[code] = colour;
        return colour;
    }

    public static Color Average(Sprite s)
    {
        double r = 0, g = 0, b = 0, n = 0;
        var t = s.texture;
        for (int y = s.rect.y; y < s.rect.y + s.rect.height && y < t.Height; y++)
            for (int x = s.rect.x; x < s.rect.x + s.rect.width && x < t.Width; x++)
            {
                var (pr, pg, pb, pa) = t.GetPixel(x, y);
                if (pa < 128) continue;
                r += pr; g += pg; b += pb; n++;
            }
        return n == 0 ? new Color(0.5f, 0.5f, 0.5f) : new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    /// <summary>A picture the list can show: RGB rows made into a texture of its own.</summary>
    public static Sprite? ToSprite(byte[]? rgb)
    {
        if (rgb is not { Length: Bytes }) return null;
        var t = new Texture(Width, Height);
        for (int i = 0, p = 0; i < Width * Height; i++, p += 3) t.SetPixel(i % Width, i / Width, rgb[p], rgb[p + 1], rgb[p + 2], 255);
        return new Sprite("worldThumbnail", t, new RectInt(0, 0, Width, Height), new Vector2(0.5f, 0.5f), 100);
    }
}
