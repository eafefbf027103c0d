using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>The scene "Menu": a living sky over a strip of ground, the title, Play and Load, the skin and settings panels, Exit.</summary>
public static class MenuScene
{
    public static readonly Vector2 WideButton = new(380, 88);
    public static readonly Vector2 SmallButton = new(150, 100);
    public const float HillsDrop = -6.2f;

    public static void Build(Scene scene)
    {
        var art = GameAssets.art;
        var camObject = Backdrop.Camera(scene, art);
        var c = camObject.AddComponent(new Controller());
        c.onOff = art.onOff;
        var hills = Backdrop.FarBackground(art);
        // The menu's camera stands still, so the hills sit where they meet the ground.
        hills.localPosition = new Vector3(0, HillsDrop, 0);
        camObject.AddComponent(new FollowCamera { sky = hills });
        Backdrop.SunAndMoon(art);
        Ground(art);

        var ui = Canvas("MenuUI", 0);
        var title = Image("Title", ui, Top, new Vector2(0, 130), new Vector2(640, 128), art.Get("title"));
        title.GetComponent<UiImage>()!.preserveAspect = true;

        MenuAction("PlayButton", ui, Center, new Vector2(0, 0), WideButton, art.Get("iconPlay"), "PLAY", 32, b => b.PlayButton);
        MenuAction("LoadButton", ui, Center, new Vector2(0, 100), WideButton, art.Get("iconLoad"), "LOAD", 32, b => b.LoadButton);
        // Under the small row, so the buttons every recording presses stay where they were and the pad starts on PLAY.
        var togetherButton = Button("PlayTogetherButton", ui, Center, new Vector2(0, 306), new Vector2(WideButton.X + 100, 56), art.Get("iconPlay"), null, "PLAY TOGETHER", 26);
        togetherButton.AddComponent(new MenuButton());
        MenuAction("SkinButton", ui, Center, new Vector2(-170, 214), SmallButton, art.Get("iconSkin"), "SKIN", 20, b => b.SkinButton);
        MenuAction("SettingsButton", ui, Center, new Vector2(0, 214), SmallButton, art.Get("iconSettings"), "SETTINGS", 20, b => b.SettingsButton);
        MenuAction("ExitButton", ui, Center, new Vector2(170, 214), SmallButton, art.Get("iconExit"), "EXIT", 20, b => b.ExitButton);

        var overlay = Canvas("MenuPanels", 5);
        c.skinUI = SkinPanel(overlay, art, c.hud);
        c.settingsUI = SettingsPanels.Build(overlay, art, c.onOff, out var keysPanel);
        WorldListPanel.Build(overlay, art, title);
        var together = PlayTogetherPanel.Build(overlay, art);
        togetherButton.AddComponent(new Button { onClick = ButtonClick.Clicking(together.Show) });
        var keys = camObject.AddComponent(new KeyActions { keysPanel = keysPanel });
        if (!Platform.Runtime.Application.isMobile) keys.help = HelpOverlay.Build(30);
        camObject.AddComponent(new GamepadActions { keys = keys });
        camObject.AddComponent(new MenuFocus { keys = keys, frame = MenuFocus.BuildFrame(art) });

        Admob.Create();
    }

    /// <summary>A few rows of ground under the sky, drawn only: the menu has no physics to run.</summary>
    private static void Ground(GameArt art)
    {
        var ground = new GameObject("MenuGround");
        for (int i = -30; i <= 30; i++)
            for (int row = 0; row < 4; row++)
            {
                int code = row == 0 ? BlockCatalogue.Grass : row < 3 ? BlockCatalogue.Dirt : BlockCatalogue.Stone;
                var b = new GameObject("tile", ground);
                b.localPosition = new Vector3(i * Templates.Cell, (-4 - row) * Templates.Cell, 0);
                b.AddComponent(new SpriteRenderer { sprite = art.Block(code) });
            }
    }

    /// <summary>Panels stand a little low, so the box sits under the title instead of cutting through it.</summary>
    public const float OverlayDrop = 58;

    /// <summary>Children: 0 dim, 1 box, 2 title, 3 left arrow, 4 the previews (child 0 skin 0, child 1 skin 1), 5 right arrow, 6 close.</summary>
    internal static GameObject SkinPanel(GameObject parent, GameArt art, Hud hud)
    {
        var panel = Overlay("SkinPanel", parent, new Vector2(600, 440), OverlayDrop);
        Text("Title", panel, Center, new Vector2(0, -165), new Vector2(520, 44), "CHOOSE YOUR SKIN", 32);
        var left = Button("LeftArrowButton", panel, Center, new Vector2(-190, -10), new Vector2(88, 88), art.Get("iconArrowLeft"), null);
        var leftScript = left.AddComponent(new ArrowMenuButton());
        left.AddComponent(new Button { onClick = ButtonClick.Clicking(leftScript.LeftArrowButton) });
        var previews = Rect("Previews", panel, Center, new Vector2(0, -10), new Vector2(200, 220));
        hud.skinPreviews = new GameObject?[2];
        for (int s = 0; s < 2; s++)
        {
            var p = Image("Skin" + s, previews, Center, Vector2.Zero, new Vector2(200, 220), art.Get("skinPreview" + s));
            p.GetComponent<UiImage>()!.preserveAspect = true;
            p.SetActive(s == 0);
            hud.skinPreviews[s] = p;
        }
        var right = Button("RightArrowButton", panel, Center, new Vector2(190, -10), new Vector2(88, 88), art.Get("iconArrowRight"), null);
        var rightScript = right.AddComponent(new ArrowMenuButton());
        right.AddComponent(new Button { onClick = ButtonClick.Clicking(rightScript.RightArrowButton) });
        MenuAction("ExitSkinButton", panel, Center, new Vector2(0, 145), new Vector2(240, 64), null, "DONE", 28, b => b.ExitSkinButton);
        panel.SetActive(false);
        return panel;
    }
}
