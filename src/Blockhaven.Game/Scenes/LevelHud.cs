/*
 * Builds the level's widgets on two canvases, Controls at sorting order 0 and Overlays at 10, so
 * the covers and dialogs lie over the buttons. Both store references on the controller and its
 * hud, and Controls also gives the player its joystick, so all three must exist beforehand.
 * LevelScene calls Controls first and hands the canvas it returns to the inventory and other HUD
 * builders. Widgets that are not wanted at the start are built anyway and left inactive.
 */
using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// The level's on-screen controls and panels. Every control keeps clear of the reach circle around the player
/// (4.6 units, about 230 reference pixels around the screen's centre), so a press on one never mines or places.
/// </summary>
public static class LevelHud
{
    public static readonly Vector2 ButtonSize = new(84, 84);

    /// <summary>The controls canvas: clock, pause and save, joystick, jump, ladder and sleep.</summary>
    public static GameObject Controls(Controller c, Player player, GameArt art)
    {
        var hud = Canvas("HUD", 0);

        // The clock only displays, so it is built with raycast off and does not take presses. Both
        // texts are placeholders until written through the controller's references.
        var clock = Panel("Clock", hud, TopLeft, new Vector2(120, 50), new Vector2(210, 76), raycast: false);
        c.dayCountText = Text("DayText", clock, Center, new Vector2(0, -15), new Vector2(200, 30), "DAY 1", 28);
        c.timeCountText = Text("TimeText", clock, Center, new Vector2(0, 18), new Vector2(200, 24), "12:00 AM", 20, color: new Color(1f, 0.92f, 0.6f));
        // The phones keep their bar over the player's head alone.
        if (!Application.isMobile) HealthMeter.Build(hud, art);

        // The handler belongs to a script that can be attached only once the button object exists,
        // so null is passed as the click action and a Button component is added afterwards. Save,
        // sleep and the dialogs' buttons follow the same steps.
        var pause = Button("PauseButton", hud, TopRight, new Vector2(-56, 52), new Vector2(76, 76), art.Get("iconPause"), null);
        var pauseScript = pause.AddComponent(new PauseButton());
        pause.AddComponent(new Button { onClick = ButtonClick.Clicking(pauseScript.ButtonPause) });
        var save = Button("SaveButton", hud, TopRight, new Vector2(-142, 52), new Vector2(76, 76), art.Get("iconSave"), null);
        var saveScript = save.AddComponent(new SaveButton());
        save.AddComponent(new Button { onClick = saveScript.ButtonSave });

        // The joystick is created here but read through the player, which is why Controls needs
        // the player already built.
        var stick = Image("Joystick", hud, BottomLeft, new Vector2(140, -150), new Vector2(190, 190), art.Get("joystickBase"), raycast: true);
        player.joy = stick.AddComponent(new Joystick { radius = 70, knobSprite = art.Get("joystickKnob"), knobSize = new Vector2(86, 86) });

        // Jump and ladder get their own components and no onClick. Jump spans y -205 to -95 and
        // ladder -312 to -228, which leaves 23 pixels between them; keep a gap when resizing
        // either.
        var jump = Button("JumpButton", hud, BottomRight, new Vector2(-82, -150), new Vector2(110, 110), art.Get("iconJump"), null);
        jump.AddComponent(new JumpButton());
        var ladder = Button("LadderButton", hud, BottomRight, new Vector2(-82, -270), ButtonSize, art.Get("iconLadder"), null);
        ladder.AddComponent(new LadderButton());

        var sleep = Button("SleepButton", hud, Top, new Vector2(0, 58), new Vector2(180, 72), art.Get("iconSleep"), null, "SLEEP", 28);
        var sleepScript = sleep.AddComponent(new SleepButton());
        sleep.AddComponent(new Button { onClick = sleepScript.ButtonSleep });
        // Starts hidden; the reference in the controller's hud lets other code show it.
        sleep.SetActive(false);
        c.hud.jumpButton = jump;
        c.hud.sleepButton = sleep;
        return hud;
    }

    /// <summary>Panels over everything: notifications, sleep cover, game end, pause, loading cover.</summary>
    public static GameObject Overlays(Controller c, GameArt art)
    {
        var top = Canvas("Overlay", 10);

        var note = Rect("Notification", top, Top, new Vector2(0, 150), new Vector2(900, 70));
        // The object stays active and is hidden by alpha alone, so nothing shows before a clip has
        // run.
        note.AddComponent(new UiGroup { alpha = 0 });
        Image("Background", note, Center, Vector2.Zero, new Vector2(900, 70), art.Get("panel"));
        c.hud.notificationText = Text("Message", note, Center, Vector2.Zero, new Vector2(880, 50), "", 28, color: new Color(1f, 0.95f, 0.75f));
        // The fade clip rises to full alpha in 0.12 seconds, holds until 1.5 and is gone at 2.2,
        // the clip's length. Change the last key and the length together, or the message may be
        // cut off while still visible.
        note.AddComponent(new Animator()
            .Add(new AnimationClip("hidden", 1f, false, new AlphaTrack((0, 0))))
            .Add(new AnimationClip("fade", 2.2f, false, new AlphaTrack((0, 0), (0.12f, 1), (1.5f, 1), (2.2f, 0)))));
        c.errorNotificationUI = note;

        // The TopLeft anchor is only a starting value, as Centre replaces it. With raycast on, the
        // cover takes the presses that would otherwise reach the controls beneath.
        var sleepCover = Image("SleepCover", top, TopLeft, Vector2.Zero, Full, null, new Color(0.02f, 0.02f, 0.08f, 0.92f), raycast: true);
        Centre(sleepCover);
        Text("Zzz", sleepCover, Center, Vector2.Zero, new Vector2(600, 60), "Z Z Z . . .", 46, color: new Color(0.7f, 0.75f, 1f));
        sleepCover.SetActive(false);
        c.sleepUI = sleepCover;

        c.gameEndUI = GameEndPanel(top, art, c.hud);

        // Filling the parent makes the panel's centre the screen's centre, which the box below is
        // anchored to.
        var pausePanel = Rect("PausePanel", top, TopLeft, Vector2.Zero, Full, TopLeft);
        pausePanel.GetComponent<UiRect>()!.fillParent = true;
        var bg = Image("BG", pausePanel, TopLeft, Vector2.Zero, Full, null, new Color(0, 0, 0, 0.6f), raycast: true);
        Centre(bg);
        // The backdrop carries a PauseButton of its own, because it receives the taps outside the
        // box that the hint speaks of. The box must come after it to lie on top.
        bg.AddComponent(new PauseButton());
        var box = Panel("PauseBox", pausePanel, Center, Vector2.Zero, new Vector2(440, 260));
        Text("Title", box, Top, new Vector2(0, 50), new Vector2(400, 50), "PAUSED", 46);
        Text("Hint", box, Top, new Vector2(0, 96), new Vector2(400, 30), "TAP OUTSIDE TO GO ON", 20, color: new Color(0.8f, 0.8f, 0.85f));
        var back = Button("BackButton", box, Bottom, new Vector2(0, -62), new Vector2(300, 72), art.Get("iconBack"), null, "MAIN MENU", 28);
        var backScript = back.AddComponent(new PauseButton());
        back.AddComponent(new Button { onClick = ButtonClick.Clicking(backScript.BackPauseButton) });
        pausePanel.SetActive(false);
        c.pauseUI = pausePanel;

        // Created last so that it covers the other overlays, and the one cover left active: the
        // level starts behind it until it is hidden through loadingUI.
        var loading = Image("LoadingCover", top, TopLeft, Vector2.Zero, Full, null, new Color(0.08f, 0.1f, 0.14f, 1), raycast: true);
        Centre(loading);
        Image("Title", loading, Center, new Vector2(0, -40), new Vector2(520, 104), art.Get("title")).GetComponent<UiImage>()!.preserveAspect = true;
        Text("Loading", loading, Center, new Vector2(0, 60), new Vector2(400, 40), "LOADING...", 28);
        c.loadingUI = loading;
        return top;
    }

    /// <summary>
    /// Three times the reference size, so once centred a cover reaches a full reference width past
    /// the left and right edges and a full height past the top and bottom.
    /// </summary>
    private static readonly Vector2 Full = new(Screen.referenceWidth * 3, Screen.referenceHeight * 3);

    // Full-screen covers are oversized and centred so they also cover windows of other proportions.
    private static void Centre(GameObject o)
    {
        // Anchor, pivot and offset have to change together: with a centred anchor but a top-left
        // pivot, the cover would start at the middle of the screen and leave the rest bare.
        var r = o.GetComponent<UiRect>()!;
        r.anchor = UiKit.Center;
        r.pivot = UiKit.Center;
        r.offset = Vector2.Zero;
    }

    public const string WorldEndedMessage = "THIS WORLD HAS ENDED WITH YOU";

    /// <summary>
    /// Children: 0 dim, 1 panel, 2 title, 3 and 4 the score (shadow and text), 5 revival button, 6 next button; on the
    /// desktop 7, the line saying the world is gone (there is no revival there, so it sits in the revival's place).
    /// </summary>
    private static GameObject GameEndPanel(GameObject top, GameArt art, Hud hud)
    {
        // The child numbers given above follow from the order of creation, inactive children
        // included, so a widget inserted between the existing ones shifts the numbers after it.
        var panel = Rect("GameEnd", top, TopLeft, Vector2.Zero, new Vector2(Screen.referenceWidth, Screen.referenceHeight), TopLeft);
        panel.GetComponent<UiRect>()!.fillParent = true;
        var dim = Image("Dim", panel, UiKit.Center, Vector2.Zero, Full, null, new Color(0.15f, 0, 0, 0.7f), raycast: true);
        Panel("Box", panel, UiKit.Center, Vector2.Zero, new Vector2(560, 400));
        Text("Title", panel, UiKit.Center, new Vector2(0, -130), new Vector2(520, 60), "GAME OVER", 46, color: new Color(1f, 0.45f, 0.4f));
        // A dark copy of the score, 3 pixels right and down and created first so that it lies
        // behind. Its own shadow is off because it serves as one. Both texts must be given the
        // same score.
        hud.scoreShadowText = Text("ScoreShadow", panel, UiKit.Center, new Vector2(3, -47), new Vector2(520, 50), "SCORE: 0", 46, color: new Color(0, 0, 0, 0.6f));
        hud.scoreShadowText.shadow = false;
        hud.scoreText = Text("Score", panel, UiKit.Center, new Vector2(0, -50), new Vector2(520, 50), "SCORE: 0", 46, color: new Color(1f, 0.9f, 0.4f));
        var revive = Button("WatchAdButton", panel, UiKit.Center, new Vector2(0, 40), new Vector2(480, 76), art.Get("iconWatchAd"), null, "WATCH AD TO REVIVE", 28);
        var reviveScript = revive.AddComponent(new WatchAdButton());
        revive.AddComponent(new Button { onClick = reviveScript.WatchAd });
        // Hidden by default, so a revival is offered only if other code activates the button
        // through the hud.
        revive.SetActive(false);
        hud.reviveButton = revive;
        var next = Button("NextButton", panel, UiKit.Center, new Vector2(0, 136), new Vector2(300, 76), art.Get("iconNext"), null, "MAIN MENU", 28);
        var nextScript = next.AddComponent(new NextButton());
        next.AddComponent(new Button { onClick = nextScript.ButtonNext });
        // The line spans y 19 to 49, inside the 2 to 78 of the revival button, so the two must not
        // be shown together.
        if (!Application.isMobile)
            Text("WorldEnded", panel, UiKit.Center, new Vector2(0, 34), new Vector2(520, 30), WorldEndedMessage, 24, color: new Color(0.92f, 0.86f, 0.8f));
        _ = dim;
        panel.SetActive(false);
        return panel;
    }
}
