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

    public static void Register(Engine engine)
    {
        engine.RegisterScene(DemoScene, DemoSceneBuilder.Build);
        if (!engine.HasScene(MenuScene)) engine.RegisterScene(MenuScene, DemoSceneBuilder.Build);
        if (!engine.HasScene(LevelScene)) engine.RegisterScene(LevelScene, DemoSceneBuilder.Build);
    }
}
