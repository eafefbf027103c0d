using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// What the level's interface adds on the desktop: key labels on the HUD buttons, the phone controls hidden unless
/// asked for, the pause panel's RESUME, SETTINGS and SKIN buttons, the settings, key and skin panels over the game, and F1 help.
/// </summary>
public static class DesktopHud
{
    private static readonly Color LabelColour = new(1f, 0.92f, 0.6f);

    /// <summary>The buttons that carry a key label, with the action whose first key they show.</summary>
    public static readonly (string button, GameAction action)[] Labelled =
    {
        ("MoreItemButton", GameAction.More), ("DropButton", GameAction.Drop), ("EatButton", GameAction.Eat),
        ("SleepButton", GameAction.Sleep), ("PauseButton", GameAction.CloseOrPause),
    };

    public static void Build(Controller c, GameObject hud, GameArt art, KeyActions keys)
    {
        hud.AddComponent(new TouchControlsVisibility
        {
            controls = new[] { Child(hud, "Joystick"), Child(hud, "JumpButton"), Child(hud, "LadderButton") },
        });
        if (Application.isMobile) return;

        foreach (var (name, action) in Labelled)
            if (Child(hud, name) is { } button) AddLabel(button, action);

        if (c.pauseUI is { } pause) PauseButtons(pause, art);

        var panels = Canvas("SettingsCanvas", 20);
        c.settingsUI = SettingsPanels.Build(panels, art, c.onOff, out var keysPanel);
        c.skinUI = MenuScene.SkinPanel(panels, art, c.hud);
        keys.keysPanel = keysPanel;
        keys.help = HelpOverlay.Build(30);
    }

    private static GameObject? Child(GameObject parent, string name)
    {
        foreach (var o in parent.children)
        {
            if (o.name == name) return o;
            if (Child(o, name) is { } deeper) return deeper;
        }
        return null;
    }

    private static void AddLabel(GameObject button, GameAction action)
    {
        // Top left, inside the frame, where no icon reaches; a dark plate keeps it readable on any picture.
        var plate = Image("KeyLabel", button, TopLeft, new Vector2(15, 10), new Vector2(26, 16), null, new Color(0.05f, 0.06f, 0.1f, 0.75f));
        var text = Text("Text", plate, Center, new Vector2(0, 1), new Vector2(26, 16), "", 16, TextAlign.Center, LabelColour);
        text.gameObject.AddComponent(new KeyLabel { action = action });
    }

    private static void PauseButtons(GameObject pause, GameArt art)
    {
        var box = Child(pause, "PauseBox");
        if (box == null) return;
        box.GetComponent<UiRect>()!.size = new Vector2(540, 514);
        if (Child(box, "Hint") is { } hint)
        {
            hint.GetComponent<UiText>()!.text = "CLICK OUTSIDE OR PRESS ESC TO GO ON";
            hint.GetComponent<UiRect>()!.size = new Vector2(520, 30);
        }
        var resume = Button("ResumeButton", box, Top, new Vector2(0, 176), new Vector2(300, 72), art.Get("iconPlay"), null, "RESUME", 28);
        var resumeScript = resume.AddComponent(new PauseButton());
        resume.AddComponent(new Button { onClick = ButtonClick.Clicking(resumeScript.ButtonResume) });
        var settings = Button("PauseSettingsButton", box, Top, new Vector2(0, 268), new Vector2(300, 72), art.Get("iconSettings"), null, "SETTINGS", 28);
        var settingsScript = settings.AddComponent(new SettingsButtons());
        settings.AddComponent(new Button { onClick = ButtonClick.Clicking(settingsScript.PauseSettingsButton) });
        var skin = Button("PauseSkinButton", box, Top, new Vector2(0, 360), new Vector2(300, 72), art.Get("iconSkin"), null, "SKIN", 28);
        skin.AddComponent(new Button { onClick = ButtonClick.Clicking(settingsScript.PauseSkinButton) });
    }
}
