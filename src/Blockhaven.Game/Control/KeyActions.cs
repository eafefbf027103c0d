using Blockhaven.Game.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>
/// The keyboard's side of every on-screen control: each bound key presses the same handler its button does.
/// On the camera of both scenes; the panels it opens and closes are given by the scene builders.
/// </summary>
public sealed class KeyActions : Behaviour
{
    public GameObject? help;
    public GameObject? keysPanel;

    /// <summary>The last screenshot file asked for, for the notification and for tests.</summary>
    public string? lastScreenshot { get; private set; }

    private static Controller? C => Controller.main;

    public static KeyBindings bindings => GameSettings.current.bindings;

    /// <summary>Whether keys may act on the world now: a game is on and neither the pause panel nor the game end is up.</summary>
    public static bool WorldKeysLive(Controller c) =>
        c.isLevel && !Controller.globalFinish && c.pauseUI is not { activeSelf: true } && c.gameEndUI is not { activeSelf: true };

    protected override void Update()
    {
        var c = C;
        if (c == null) return;
        // A key being captured for a binding belongs to the key-bindings panel alone.
        if (keysPanel?.GetComponent<KeysPanelView>() is { capturing: true }) return;
        var b = bindings;

        if (!Application.isMobile)
        {
            if (b.Pressed(GameAction.Help) && help != null) help.SetActive(!help.activeSelf);
            if (b.Pressed(GameAction.FullScreen)) Screen.fullScreen = !Screen.fullScreen;
            if (b.Pressed(GameAction.Screenshot)) Screenshot(c);
            if (b.Pressed(GameAction.CloseOrPause)) CloseOrPause(c);
            if (c.isLevel) ZoomKeys();
        }

        if (!WorldKeysLive(c)) return;
        if (b.Pressed(GameAction.More)) PressButton("MoreItemButton");
        if (b.Pressed(GameAction.Eat)) c.hud.eatButton?.GetComponent<Button>()?.Click();
        if (b.Pressed(GameAction.Drop)) PressButton("DropButton");
        if (b.Pressed(GameAction.Sleep)) c.hud.sleepButton?.GetComponent<Button>()?.Click();
        if (b.Pressed(GameAction.Jump)) JumpButton.Press();
        if (b.Held(GameAction.Climb)) LadderButton.Climb();
    }

    /// <summary>Control held: the wheel and plus or minus (on the main keys or the keypad) zoom the view.</summary>
    public static bool ControlHeld => Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);

    private static void ZoomKeys()
    {
        if (!ControlHeld) return;
        int step = Math.Sign(Input.mouseScrollDelta);
        if (Input.GetKeyDown(Key.Equal) || Input.GetKeyDown(Key.KeypadAdd)) step = 1;
        if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadSubtract)) step = -1;
        if (step != 0) SettingsButtons.Zoom(step);
    }

    private static void PressButton(string name) => GameObject.Find(name)?.GetComponent<Button>()?.Click();

    /// <summary>Closes the topmost open panel; with none open, pauses or resumes the game.</summary>
    public void CloseOrPause(Controller c)
    {
        if (CloseTopmost(c) || !c.isLevel || Controller.globalFinish) return;
        GameObject.Find("PauseButton")?.GetComponent<Button>()?.Click();
    }

    /// <summary>Closes the topmost open panel (the pause panel resumes); false when none is open.</summary>
    public bool CloseTopmost(Controller c)
    {
        if (help is { activeSelf: true }) { help.SetActive(false); return true; }
        if (keysPanel is { activeSelf: true }) { keysPanel.SetActive(false); return true; }
        if (c.settingsUI is { activeSelf: true }) { c.settingsUI.SetActive(false); return true; }
        if (c.skinUI is { activeSelf: true }) { c.skinUI.SetActive(false); return true; }
        if (!c.isLevel || Controller.globalFinish) return false;
        if (c.pauseUI is { activeSelf: true }) { PauseButton.Resume(); return true; }
        if (c.longInventory is { activeSelf: true }) { PressButton("MoreItemButton"); return true; }
        return false;
    }

    private void Screenshot(Controller c)
    {
        var engine = Engine.current;
        if (engine == null) return;
        string folder = ScreenshotFolder.Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        string path = Path.Combine(folder, ScreenshotFolder.FileName(DateTime.Now));
        lastScreenshot = path;
        engine.screenshotRequest = new ScreenshotRequest(path, problem =>
        {
            if (Controller.main is not { } now) return;
            if (problem == null)
            {
                HudSound.Play(now, SoundBank.Click);
                now.PushNotification("SCREENSHOT SAVED: " + Path.GetFileName(path), 24);
            }
            else now.PushNotification("NO SCREENSHOT: " + problem.ToUpperInvariant(), 24);
        });
    }
}
