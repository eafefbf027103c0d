using Blockhaven.Game.Scenes;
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

    /// <summary>Writes the state as JSON at exit for --dump-state; given the notifications shown during the run.</summary>
    public static Func<Engine, IReadOnlyList<string>, string>? dumpState { get; set; }

    /// <summary>Writes the sprite contact sheet for --art-sheet; returns the exit code.</summary>
    public static Func<string, int>? writeArtSheet { get; set; }

    /// <summary>Writes every sound as WAV for --sound-dump; returns the exit code.</summary>
    public static Func<string, int>? writeSounds { get; set; }

    /// <summary>Called by the desktop host before the window closes, so the game can save.</summary>
    public static Action? beforeQuit { get; set; }

    /// <summary>Every notification shown, for diagnostics.</summary>
    public static event Action<string>? notificationShown;

    public static void RaiseNotification(string message) => notificationShown?.Invoke(message);

    public static void Register(Engine engine)
    {
        engine.RegisterScene(DemoScene, DemoSceneBuilder.Build);
        engine.RegisterScene(LevelScene, Scenes.LevelScene.Build);
        engine.RegisterScene(MenuScene, Scenes.MenuScene.Build);
        beforeQuit = SaveBeforeQuit;
    }

    /// <summary>Closing the window during a live level keeps the game, as the auto-save would.</summary>
    public static void SaveBeforeQuit()
    {
        // globalStarted: the level's own start-up (and any loading) has run, so the world on screen is the game's.
        if (SceneManager.activeSceneName != LevelScene || !Controller.globalAutoSave || Controller.globalFinish || !Controller.globalStarted) return;
        Controller.main?.SaveGame();
    }
}
