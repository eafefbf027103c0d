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

    /// <summary>The pixel font for every text; null draws with the host's fallback font.</summary>
    public static BitmapFont? font { get; set; }

    /// <summary>Placeholders the simulated ad service shows.</summary>
    public static Sprite? adBanner { get; set; }
    public static Sprite? adCard { get; set; }
    public static Sprite? adRewardCard { get; set; }

    /// <summary>The game's state as JSON for --dump-state, given the notifications shown during the run; null writes scene and frame only.</summary>
    public static Func<Engine, IReadOnlyList<string>, string>? dumpState { get; set; }

    /// <summary>Writes every picture of the game into one PNG (--art-sheet); returns an exit code.</summary>
    public static Func<string, int>? writeArtSheet { get; set; }

    /// <summary>Writes every sound of the game as WAV files into a folder (--sound-dump); returns an exit code.</summary>
    public static Func<string, int>? writeSounds { get; set; }

    /// <summary>Called when the player closes the window or the run ends, so the game can save.</summary>
    public static Action? beforeQuit { get; set; }

    /// <summary>Raised for every notification the game shows; the host collects them for --dump-state.</summary>
    public static event Action<string>? notificationShown;

    public static void RaiseNotification(string message) => notificationShown?.Invoke(message);

    public static void Register(Engine engine)
    {
        dumpState ??= Diagnostics.StateDump.ToJson;
        writeArtSheet ??= path => { Art.ContactSheet.Write(GameAssets.art, path); return 0; };
        writeSounds ??= folder => { Audio.SoundBank.WriteWavs(GameAssets.sounds, folder); return 0; };
        font ??= GameAssets.art.font;
        adBanner ??= GameAssets.art.Get("adBanner");
        adCard ??= GameAssets.art.Get("adCard");
        adRewardCard ??= GameAssets.art.Get("adRewardCard");
        engine.RegisterScene(DemoScene, DemoSceneBuilder.Build);
        engine.RegisterScene(LevelScene, Scenes.LevelScene.Build);
        engine.RegisterScene(MenuScene, Scenes.MenuScene.Build);
        beforeQuit = SaveBeforeQuit;
    }

    /// <summary>
    /// Closing the window during a live level keeps the game, as the auto-save would, but only a game already in
    /// the store: a new game closed before its first save must not replace the saved world the player did not choose to overwrite.
    /// </summary>
    public static void SaveBeforeQuit()
    {
        // globalStarted: the level's own start-up (and any loading) has run, so the world on screen is the game's.
        if (SceneManager.activeSceneName != LevelScene || !Controller.globalAutoSave || Controller.globalFinish || !Controller.globalStarted) return;
        if (Controller.main is { worldIsSaved: true } c) c.SaveGame();
        // The process is about to end: the save must be on disk, not in a write still in flight.
        Prefs.store.WaitForWrites();
    }
}
