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
    public static int? worldSeed { get => GameState.current.worldSeed; set => GameState.current.worldSeed = value; }

    public static void Build(Scene scene)
    {
        var art = GameAssets.art;
        var sounds = GameAssets.sounds;

        var camObject = Backdrop.Camera(scene, art);
        var c = camObject.AddComponent(new Controller());
        c.sources = SharedSources.AddTo(camObject);
        c.sources.place.clip = sounds.place;
        c.sources.mine.clip = sounds.mine;

        c.blocksOri = Templates.BlockTemplates(art);
        c.itemsOri = Templates.ItemTemplates(art);
        c.animalsFolder = Templates.AnimalTemplates(art, out var chicken);
        c.chickenTemplate = chicken;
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

        Worlds.WorldExtent.Choose(Platform.Prefs.Prefs.store);
        var generator = new WorldGenerator(worldSeed ?? Rng.shared.Range(0, int.MaxValue), Worlds.WorldExtent.large);
        // A continued game replaces the starting world at once, so it is not built; the spawn still comes from it.
        if (Controller.WillContinue()) generator.Generate();
        else generator.Build(c.blocksOri, c.blocksCreated, c.chickenTemplate);

        var spawn = generator.Spawn;
        c.player = PlayerBuilder.Build(art, spawn);
        c.spawnPoint = spawn;
        var player = c.player.AddComponent(new Player { isLocal = true });
        c.players.Add(player);
        camObject.localPosition = new Vector3(spawn.X, spawn.Y + 0.75f, -10);

        var follow = camObject.AddComponent(new FollowCamera { player = c.player });
        camObject.AddComponent(new WorldFeel { player = c.player });
        camObject.AddComponent(new BackWalls()).Watch(c.blocksCreated, WallPainter.Names.Select(art.Get).ToArray());
        camObject.AddComponent(new WorldLight { player = c.player }).Watch(c.blocksCreated);
        follow.sky = Backdrop.FarBackground(art, Backdrop.LevelHillsRise);
        Backdrop.SunAndMoon(art);
        camObject.AddComponent(new TouchControl());
        var keys = camObject.AddComponent(new KeyActions());

        var cursor = new GameObject("BlockCursor");
        cursor.localPosition = new Vector3(0, 0, -6);
        cursor.AddComponent(new SpriteRenderer { sprite = art.Get("blockCursor"), sortingOrder = 50, enabled = false });
        cursor.AddComponent(new BlockCursor());
        c.blockCursor = cursor;
        var hover = BlockHover.Build(c, art.Get("blockCursor"), art.Get("blockCursorRefused"));

        var deleteArea = new GameObject("DeleteArea") { tag = "block2" };
        // Under the world's lowest row and wider than the world, whichever its size.
        deleteArea.localPosition = new Vector3(0, (generator.bottomRow - 12) * Templates.Cell, 0);
        deleteArea.AddComponent(new BoxCollider { size = new Vector2(600 * Worlds.WorldExtent.scale, 4) });
        deleteArea.AddComponent(new DeleteArea());

        var hud = LevelHud.Controls(c, player, art);
        InventoryHud.Build(c, art, hud);
        var handName = HandName.Build(hud);
        LevelHud.Overlays(c, art);
        DesktopHud.Build(c, hud, art, keys);
        ChatView.Build(c);
        var tips = PointerTips.Build(art);
        tips.hover = hover;
        handName.tips = tips;
        StationHint.Build(art);
        camObject.AddComponent(new GamepadActions { keys = keys });
        camObject.AddComponent(new MenuFocus { keys = keys, frame = MenuFocus.BuildFrame(art) });
        Admob.EnsureExists();
    }

    /// <summary>
    /// Another player in the running level at a point: its own body, health and slots, named "MAN" and its number
    /// (the local player is MAN1). Nothing of the HUD, the keys or the camera is its.
    /// </summary>
    public static Player AddPlayer(Controller c, Vector3 at)
    {
        var o = PlayerBuilder.Build(GameAssets.art, at);
        o.name = "MAN" + (c.players.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var player = o.AddComponent(new Player { isLocal = false });
        c.players.Add(player);
        return player;
    }
}
