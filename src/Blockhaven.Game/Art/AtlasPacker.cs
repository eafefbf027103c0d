/*
 * Collects keyed canvases through Add, then Pack places them in rows, tallest first, and copies
 * their pixels into one new texture. The returned rectangles give each canvas's own area, without
 * its padding.
 */
using Blockhaven.Platform.Rendering;

namespace Blockhaven.Game.Art;

/// <summary>
/// Shelf packing of canvases into one texture. Entries keep a transparent texel on every side so
/// filtering and rounding never bleed a neighbour in. Order is fixed, so the atlas is byte-identical each run.
/// </summary>
internal sealed class AtlasPacker
{
    private const int Pad = 1;
    private readonly List<(string key, PixelCanvas canvas)> _entries = new();

    public void Add(string key, PixelCanvas canvas) => _entries.Add((key, canvas));

    public (Texture texture, Dictionary<string, RectInt> rects) Pack(int width)
    {
        // The tie-break on insertion index makes the layout depend only on the order of Add calls.
        var order = Enumerable.Range(0, _entries.Count)
            .OrderByDescending(i => _entries[i].canvas.Height).ThenBy(i => i).ToList();
        var placed = new Dictionary<string, RectInt>(StringComparer.Ordinal);
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (key, c) = _entries[i];
            int w = c.Width + 2 * Pad, h = c.Height + 2 * Pad;
            if (w > width) throw new InvalidOperationException($"'{key}' is wider than the atlas");
            // An exact fit stays on the shelf: at width 64, two canvases 30 wide take 32 each, and
            // a third opens a new shelf.
            if (x + w > width) { y += shelf; x = 0; shelf = 0; }
            // A key added twice throws here.
            placed.Add(key, new RectInt(x + Pad, y + Pad, c.Width, c.Height));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        // The height doubles from 64 until the last shelf fits: shelves ending at 70 give 128, and
        // no entries give 64.
        int height = 64;
        while (height < y + shelf) height *= 2;

        var texture = new Texture(width, height);
        foreach (var (key, c) in _entries)
        {
            var r = placed[key];
            for (int j = 0; j < c.Height; j++)
                for (int i = 0; i < c.Width; i++)
                {
                    // Each pixel holds red in its top byte and alpha in its lowest, written out as
                    // four bytes in RGBA order.
                    uint p = c.Px[j * c.Width + i];
                    int o = ((r.y + j) * width + r.x + i) * 4;
                    texture.Pixels[o] = (byte)(p >> 24);
                    texture.Pixels[o + 1] = (byte)(p >> 16);
                    texture.Pixels[o + 2] = (byte)(p >> 8);
                    texture.Pixels[o + 3] = (byte)p;
                }
        }
        return (texture, placed);
    }
}
