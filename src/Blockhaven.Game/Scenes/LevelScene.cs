using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Scenes;

/// <summary>The scene "Level": the camera with the controller, the templates, the starting world, the player and the HUD.</summary>
public static class LevelScene
{
    /// <summary>The seed of the next starting world; null draws one from the run's random source.</summary>
    public static int? worldSeed { get; set; }

    public static void Build(Scene scene)
    {
        var art = GameAssets.art;
        var sounds = GameAssets.sounds;

        var camObject = Backdrop.Camera(scene, art);
        var c = camObject.AddComponent(new Controller());
        for (int i = 0; i < 5; i++) camObject.AddComponent(new AudioSource());
        c.Source(0).clip = sounds.place;
        c.Source(1).clip = sounds.mine;

        c.blocksOri = Templates.BlockTemplates(art);
        c.itemsOri = Templates.ItemTemplates(art);
        c.animalsFolder = Templates.AnimalTemplates(art);
        c.explosion = Templates.Explosion(art);
        c.blocksCreated = new GameObject("blocksCreated");

        c.sounds = sounds.sounds;
        c.onOff = art.onOff;
        c.transparentSprite = art.transparentSprite;
        c.doorSprite = art.doorSprite;
        c.wheatSprite = art.wheatSprite;
        c.carrotSprite = art.carrotSprite;
        c.melonSprite = art.melonSprite;
        c.playerSpriteSkins = art.playerSpriteSkins;

        var generator = new WorldGenerator(worldSeed ?? Rng.shared.Range(0, int.MaxValue));
        generator.Build(c.blocksOri, c.blocksCreated);

        var spawn = generator.Spawn;
        c.player = PlayerBuilder.Build(art, spawn);
        var player = c.player.AddComponent(new Player());
        camObject.localPosition = new Vector3(spawn.X, spawn.Y + 0.75f, -10);

        var follow = camObject.AddComponent(new FollowCamera { player = c.player });
        follow.sky = Backdrop.FarBackground(art);
        Backdrop.SunAndMoon(art);
        camObject.AddComponent(new TouchControl());

        var cursor = new GameObject("BlockCursor");
        cursor.localPosition = new Vector3(0, 0, -6);
        cursor.AddComponent(new SpriteRenderer { sprite = art.Get("blockCursor"), sortingOrder = 50, enabled = false });
        cursor.AddComponent(new BlockCursor());
        c.blockCursor = cursor;

        var deleteArea = new GameObject("DeleteArea") { tag = "block2" };
        deleteArea.localPosition = new Vector3(0, (WorldGenerator.BottomRow - 12) * Templates.Cell, 0);
        deleteArea.AddComponent(new BoxCollider { size = new Vector2(600, 4) });
        deleteArea.AddComponent(new DeleteArea());

        var hud = LevelHud.Controls(c, player, art);
        InventoryHud.Build(c, art, hud);
        LevelHud.Overlays(c, art);
        Admob.EnsureExists();
    }
}

/// <summary>The camera with its sky, the far hills and the sun and moon, shared by both scenes.</summary>
public static class Backdrop
{
    public static GameObject Camera(Scene scene, GameArt art)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.localPosition = new Vector3(0, 0, -10);
        scene.mainCamera = cam.AddComponent(new Camera { backgroundColor = new Color(0.35f, 0.62f, 0.92f) });
        var sky = new GameObject("Sky", cam);
        var skySprite = art.Get("sky");
        sky.localPosition = new Vector3(0, 0, 40);
        // Oversized so any window shape stays covered.
        sky.localScale = new Vector3(90 / skySprite.worldSize.X, 60 / skySprite.worldSize.Y, 1);
        sky.AddComponent(new SpriteRenderer { sprite = skySprite, color = new Color(0.35f, 0.62f, 0.92f), sortingOrder = -1000 });
        return cam;
    }

    public static GameObject FarBackground(GameArt art)
    {
        var far = new GameObject("FarBackground");
        var hills = art.Get("farHills");
        float w = hills.worldSize.X;
        for (int i = -8; i <= 8; i++)
        {
            var strip = new GameObject("hills" + i, far);
            strip.localPosition = new Vector3(i * w, 0.5f, 30);
            strip.AddComponent(new SpriteRenderer { sprite = hills, sortingOrder = -800 });
            // Below the hills the land goes on in their nearest colour, so dips in the terrain never show sky.
            var land = new GameObject("land" + i, far);
            var fill = art.Get("sky");
            land.localPosition = new Vector3(i * w, 0.5f - 20, 30);
            land.localScale = new Vector3(w / fill.worldSize.X + 0.05f, 40 / fill.worldSize.Y, 1);
            land.AddComponent(new SpriteRenderer { sprite = fill, sortingOrder = -799, color = LandColour(hills) });
        }
        return far;
    }

    /// <summary>The colour of the hills' bottom row, read from the atlas.</summary>
    private static Color LandColour(Sprite hills)
    {
        var (r, g, b, _) = hills.texture.GetPixel(hills.rect.x + hills.rect.width / 2, hills.rect.y + hills.rect.height - 1);
        return new Color(r / 255f, g / 255f, b / 255f);
    }

    public static void SunAndMoon(GameArt art)
    {
        var sun = new GameObject("Sun");
        sun.AddComponent(new SpriteRenderer { sprite = art.Get("sun"), sortingOrder = -900 });
        sun.localScale = new Vector3(1.6f, 1.6f, 1);
        sun.AddComponent(new SunMoon { plusDegress = -90 });
        var moon = new GameObject("Moon");
        moon.AddComponent(new SpriteRenderer { sprite = art.Get("moon"), sortingOrder = -900 });
        moon.localScale = new Vector3(1.6f, 1.6f, 1);
        moon.AddComponent(new SunMoon { plusDegress = 90 });
        sun.localPosition = new Vector3(0, -30, 35);
        moon.localPosition = new Vector3(0, -30, 35);
    }
}
