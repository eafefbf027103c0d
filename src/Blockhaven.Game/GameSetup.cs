using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>What the hosts need from the game: its scenes by name and the resources they draw with.</summary>
public static class GameSetup
{
    public const string MenuScene = "Menu";
    public const string LevelScene = "Level";
    public const string DemoScene = "Demo";

    /// <summary>The scenes <see cref="Register"/> gives an engine, so a host can check a name before it makes one.</summary>
    public static IReadOnlyList<string> sceneNames { get; } = new[] { MenuScene, LevelScene, DemoScene };

    /// <summary>The pixel font for every text; null draws with the host's fallback font.</summary>
    public static BitmapFont? font { get; set; }

    /// <summary>Placeholders the simulated ad service shows.</summary>
    public static Sprite? adBanner { get; set; }
    public static Sprite? adCard { get; set; }
    public static Sprite? adRewardCard { get; set; }

    /// <summary>Writes every picture of the game into one PNG (--art-sheet); needs no engine.</summary>
    public static void WriteArtSheet(string path) => Art.ContactSheet.Write(GameAssets.art, path);

    /// <summary>Writes every sound of the game as WAV files into a folder (--sound-dump); needs no engine.</summary>
    public static void WriteSounds(string folder) => Audio.SoundBank.WriteWavs(GameAssets.sounds, folder);

    /// <summary>Tells the running engine's host of a notification the game shows.</summary>
    public static void RaiseNotification(string message)
    {
        if (Engine.current is { } engine) GameServices.Of(engine).RaiseNotification(message);
    }

    /// <summary>Gives the engine the game's scenes; the host reaches the game through the services returned.</summary>
    public static GameServices Register(Engine engine)
    {
        font ??= GameAssets.art.font;
        adBanner ??= GameAssets.art.Get("adBanner");
        adCard ??= GameAssets.art.Get("adCard");
        adRewardCard ??= GameAssets.art.Get("adRewardCard");
        engine.RegisterScene(DemoScene, DemoSceneBuilder.Build);
        engine.RegisterScene(LevelScene, Scenes.LevelScene.Build);
        engine.RegisterScene(MenuScene, Scenes.MenuScene.Build);
        return GameServices.Of(engine);
    }

    /// <summary>Closing the window saves as leaving a live level for the menu does (<see cref="Controller.SaveOnLeaving"/>).</summary>
    public static void SaveBeforeQuit()
    {
        Controller.SaveOnLeaving();
        // A world hosted from the menu is saved and closed with the game.
        if (Engine.current is { } engine) Net.CoopSession.Of(engine).End();
        // The process is about to end: the save must be on disk, not in a write still in flight.
        Prefs.store.WaitForWrites();
    }
}
