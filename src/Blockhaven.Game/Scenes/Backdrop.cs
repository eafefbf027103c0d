using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Scenes;

/// <summary>The camera with its sky, the far hills and the sun and moon, shared by both scenes.</summary>
public static class Backdrop
{
    /// <summary>The camera's child carrying the veil over the far layers.</summary>
    public const string VeilName = "Sky";

    public static GameObject Camera(Scene scene, GameArt art)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.localPosition = new Vector3(0, 0, -10);
        scene.mainCamera = cam.AddComponent(new Camera { backgroundColor = new Color(0.35f, 0.62f, 0.92f) });
        // The hour's tint lands on the camera's clear colour and on this veil over the far hills and the sun and moon,
        // so open sky shows the tint and the hills take some of it.
        var sky = new GameObject(VeilName, cam);
        var skySprite = art.Get("skyVeil");
        sky.localPosition = new Vector3(0, 0, 40);
        // Oversized so any window shape stays covered.
        sky.localScale = new Vector3(90 / skySprite.worldSize.X, SkyPainter.VeilHeight / skySprite.worldSize.Y, 1);
        sky.AddComponent(new SpriteRenderer { sprite = skySprite, color = new Color(0.35f, 0.62f, 0.92f), sortingOrder = -700 });
        return cam;
    }

    /// <summary>The level's hills stand lower than the menu's so more sky shows over them.</summary>
    public const float LevelHillsRise = -1.5f;

    public static GameObject FarBackground(GameArt art, float rise = 0.5f)
    {
        var far = new GameObject("FarBackground");
        var hills = art.Get("farHills");
        float w = hills.worldSize.X;
        const int strips = 8;
        for (int i = -strips; i <= strips; i++)
        {
            var strip = new GameObject("hills" + i, far);
            strip.localPosition = new Vector3(i * w, rise, 30);
            strip.AddComponent(new SpriteRenderer { sprite = hills, sortingOrder = -800 });
        }
        // Below the hills the land goes on in their nearest colour, so dips in the terrain never show sky.
        var land = new GameObject("land", far);
        var fill = art.Get("sky");
        land.localPosition = new Vector3(0, rise - 20, 30);
        land.localScale = new Vector3(w * (2 * strips + 1) / fill.worldSize.X, 40 / fill.worldSize.Y, 1);
        land.AddComponent(new SpriteRenderer { sprite = fill, sortingOrder = -799, color = LandColour(hills) });
        return far;
    }

    /// <summary>The colour of the hills' bottom row, read from the atlas.</summary>
    private static Color LandColour(Sprite hills)
    {
        var (r, g, b, _) = hills.texture.GetPixel(hills.rect.x + hills.rect.width / 2, hills.rect.y + hills.rect.height - 1);
        return new Color(r / 255f, g / 255f, b / 255f);
    }

    /// <summary>How far below its orbit point each disc is drawn, in world units.</summary>
    public const float OrbitDrop = 3f;

    private const float DiscScale = 1.2f;

    public static void SunAndMoon(GameArt art)
    {
        // The orbit's top lies above the screen; drawing the discs lower lets the sun cross the sky by day
        // and the moon by night instead of passing out of sight at noon and midnight.
        Disc("Sun", Dropped(art.Get("sun")), -90);
        Disc("Moon", Dropped(art.Get("moon")), 90);
    }

    private static void Disc(string name, Sprite sprite, float plusDegress)
    {
        var o = new GameObject(name);
        o.AddComponent(new SpriteRenderer { sprite = sprite, sortingOrder = -900 });
        o.localScale = new Vector3(DiscScale, DiscScale, 1);
        o.AddComponent(new SunMoon { plusDegress = plusDegress });
        // At the sky's depth (camera -10 + 40), ordered behind the hills and the veil.
        o.localPosition = new Vector3(0, -30, 30);
    }

    private static Sprite Dropped(Sprite s) =>
        new(s.name, s.texture, s.rect, new Vector2(s.pivot.X, s.pivot.Y - OrbitDrop / DiscScale / s.worldSize.Y), s.pixelsPerUnit);
}
