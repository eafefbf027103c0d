using System.Numerics;
namespace Blockhaven.Game.Art;
internal static class UiPainter
{
    public static void AddAll(SpriteSet set)
    {
        set.Add("switchOn", new PixelCanvas(24, 12), new Vector2(0.5f, 0.5f), 1);
        set.Add("switchOff", new PixelCanvas(24, 12), new Vector2(0.5f, 0.5f), 1);
        set.Add("transparent", new PixelCanvas(16, 16), new Vector2(0.5f, 0.5f), 1);
    }
}
