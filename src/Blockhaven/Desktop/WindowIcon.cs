using Blockhaven.Platform.Rendering;

namespace Blockhaven.Host;

/// <summary>The window's icon: a picture of the game's own atlas, enlarged by whole texels so it stays crisp.</summary>
public static class WindowIcon
{
    /// <summary>RGBA bytes of a sprite's texels, each repeated scale times across and down, rows from the top.</summary>
    public static byte[] Pixels(Sprite sprite, int scale)
    {
        var r = sprite.rect;
        var src = sprite.texture;
        int w = r.width * scale, h = r.height * scale;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int s = ((r.y + y / scale) * src.Width + r.x + x / scale) * 4, d = (y * w + x) * 4;
                Array.Copy(src.Pixels, s, px, d, 4);
            }
        return px;
    }
}
