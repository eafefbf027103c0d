/*
 * Lays sprites out in rows on a sheet of fixed width and writes it as a PNG. Write first works out
 * a cell for each sprite, because the sheet's height is known only after the last row, then copies
 * the pixels out of the atlas and adds the names.
 */
using Blockhaven.Platform.Rendering;

namespace Blockhaven.Game.Art;

/// <summary>One PNG with every sprite enlarged on a grey checker, named underneath: for eyeballing the art.</summary>
public static class ContactSheet
{
    private const int Gap = 8, LabelScale = 1, SheetWidth = 1600;

    public static void Write(GameArt art, string pngPath) => Write(art, pngPath, 3);

    /// <summary>A sheet of the sprites that pass the filter, each enlarged by scale.</summary>
    public static void Write(GameArt art, string pngPath, int scale, Func<Sprite, bool>? include = null)
    {
        int zoom = scale;
        // Without a filter, all sprites are taken.
        var sprites = art.sprites.Values.Where(s => include?.Invoke(s) ?? true).ToList();
        var cells = new List<(Sprite sprite, int x, int y, int w, int h)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var s in sprites)
        {
            // The label can be wider than the picture, so the wider of the two sets the cell width
            // and names don't run into each other.
            int w = Math.Max(s.rect.width * zoom, PixelCanvas.TextWidth(s.name, LabelScale));
            int h = s.rect.height * zoom + FontPainter.CellHeight * LabelScale + 4;
            // Starts a new row below the tallest cell of the finished one.
            if (x + w + Gap > SheetWidth) { x = Gap; y += rowHeight + Gap; rowHeight = 0; }
            cells.Add((s, x, y, w, h));
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        // With no sprites this gives 8 + 0 + 8 = 16, so an empty sheet is still a valid picture.
        int height = y + rowHeight + Gap;
        var sheet = new PixelCanvas(SheetWidth, height);
        sheet.Map((px, py, _) => ((px / 8 + py / 8) % 2 == 0) ? 0x7a7a7aff : 0x8c8c8cffu);
        var tex = art.atlas;
        foreach (var (s, cx, cy, _, _) in cells)
        {
            for (int j = 0; j < s.rect.height; j++)
                for (int i = 0; i < s.rect.width; i++)
                {
                    var (r, g, b, a) = tex.GetPixel(s.rect.x + i, s.rect.y + j);
                    // Packs red into the top byte and alpha into the lowest, the layout the canvas
                    // uses; the export below unpacks it in the same order.
                    uint c = (uint)r << 24 | (uint)g << 16 | (uint)b << 8 | a;
                    for (int dy = 0; dy < zoom; dy++)
                        for (int dx = 0; dx < zoom; dx++)
                            sheet.Over(cx + i * zoom + dx, cy + j * zoom + dy, c);
                }
            int ty = cy + s.rect.height * zoom + 2;
            // The dark copy goes first, one pixel down and right, so the white text on top gets a
            // shadow.
            sheet.Text(s.name, cx + 1, ty + 1, Palette.Night, LabelScale, LabelScale);
            sheet.Text(s.name, cx, ty, Palette.White, LabelScale, LabelScale);
        }
        var bytes = new byte[SheetWidth * height * 4];
        for (int i = 0; i < sheet.Px.Length; i++)
        {
            uint p = sheet.Px[i];
            // Alpha is written as 255, since the sprites are already blended onto the opaque
            // checker.
            bytes[i * 4] = (byte)(p >> 24); bytes[i * 4 + 1] = (byte)(p >> 16); bytes[i * 4 + 2] = (byte)(p >> 8); bytes[i * 4 + 3] = 255;
        }
        PngWriter.Write(pngPath, SheetWidth, height, bytes);
    }
}
