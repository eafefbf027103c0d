/*
 * Plays mouse and touch input against a button and a stick and checks what the widgets report.
 * Make builds the canvas and hands back the widgets, their logs and a click counter; each test
 * then gives input inside Frame, so the engine's tick handles it in the same frame. Press, Move
 * and Release turn one call into mouse or touch input by platform, which lets one test body run
 * for both.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Platform.Tests;

public class UiEventTests
{
    /// <summary>
    /// Records the order of downs and ups its own object receives, apart from whether the button
    /// counts a click.
    /// </summary>
    private sealed class PointerLog : Behaviour
    {
        public readonly List<string> events = new();
        protected internal override void OnPointerDown(PointerEvent e) => events.Add("down");
        protected internal override void OnPointerUp(PointerEvent e) => events.Add("up");
    }

    private static readonly Vector2 OnButton = new(640, 360);   // the middle of the screen
    /// <summary>
    /// Outside both widgets: the button covers 540..740 by 310..410 and the stick 1080..1280 by
    /// 520..720.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(100, 600);

    /// <summary>A 200 x 100 button and a 200 x 200 stick (radius 60) with a pointer log each, on one canvas.</summary>
    private static (SceneFixture f, Button button, Joystick stick, PointerLog buttonLog, PointerLog stickLog, int[] clicks) Make(PlatformIdentity platform)
    {
        Button? button = null;
        Joystick? stick = null;
        PointerLog? bl = null, sl = null;
        // An array because the tuple would copy a plain int, and the caller must see clicks
        // counted later by the lambda.
        var clicks = new int[1];
        var f = new SceneFixture(_ =>
        {
            var canvas = new GameObject("canvas");
            canvas.AddComponent(new Canvas());
            canvas.AddComponent(new UiRect { anchor = Vector2.Zero, pivot = Vector2.Zero, size = new Vector2(1280, 720) });
            var b = new GameObject("button", canvas);
            b.AddComponent(new UiRect { size = new Vector2(200, 100) });
            b.AddComponent(new UiImage());
            button = b.AddComponent(new Button { onClick = () => clicks[0]++ });
            bl = b.AddComponent(new PointerLog());
            var s = new GameObject("stick", canvas);
            s.AddComponent(new UiRect { anchor = new Vector2(1, 1), pivot = new Vector2(1, 1), size = new Vector2(200, 200) });
            stick = s.AddComponent(new Joystick());
            sl = s.AddComponent(new PointerLog());
        });
        // Set after the fixture, whose constructor puts the platform back to Desktop.
        Application.platform = platform;
        f.Frames(1);
        return (f, button!, stick!, bl!, sl!, clicks);
    }

    private static void Press(PlatformIdentity platform, Vector2 p)
    {
        // Platforms other than Desktop send touches; the three helpers use the same id, 3, so
        // press, move and release belong to one finger.
        if (platform == PlatformIdentity.Desktop) InputState.MouseDown(p);
        else InputState.TouchDown(3, p);
    }

    private static void Move(PlatformIdentity platform, Vector2 p)
    {
        if (platform == PlatformIdentity.Desktop) InputState.MoveMouse(p);
        else InputState.TouchMove(3, p);
    }

    private static void Release(PlatformIdentity platform, Vector2 p)
    {
        if (platform == PlatformIdentity.Desktop) InputState.MouseUp(p);
        else InputState.TouchUp(3, p);
    }

    [Theory]
    [InlineData(PlatformIdentity.Desktop)]
    [InlineData(PlatformIdentity.Android)]
    public void A_button_clicks_on_a_press_and_release_over_it(PlatformIdentity platform)
    {
        var (f, button, _, _, _, clicks) = Make(platform);
        f.Frame(() => Press(platform, OnButton));
        Assert.True(button.isPressed);
        Assert.Equal(0, clicks[0]);
        // The offset ends at (730, 400), near the corner but still on the button, so the release
        // need not be where the press was.
        f.Frame(() => Release(platform, OnButton + new Vector2(90, 40)));
        f.Frame();
        Assert.Equal(1, clicks[0]);
        Assert.False(button.isPressed);
    }

    [Theory]
    [InlineData(PlatformIdentity.Desktop)]
    [InlineData(PlatformIdentity.Android)]
    public void A_button_does_not_click_when_released_elsewhere(PlatformIdentity platform)
    {
        var (f, button, _, _, _, clicks) = Make(platform);
        f.Frame(() => Press(platform, OnButton));
        f.Frame(() => Move(platform, Elsewhere));
        f.Frame(() => Release(platform, Elsewhere));
        f.Frames(2);
        Assert.Equal(0, clicks[0]);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_button_does_not_click_when_pressed_elsewhere_and_released_over_it()
    {
        var (f, _, _, log, _, clicks) = Make(PlatformIdentity.Desktop);
        f.Frame(() => InputState.MouseDown(Elsewhere));
        // No widget took the press, so this release gives the button neither an up event nor a
        // click.
        f.Frame(() => InputState.MouseUp(OnButton));
        Assert.Equal(0, clicks[0]);
        Assert.Empty(log.events);
    }

    [Fact]
    public void A_click_within_one_frame_clicks_once()
    {
        var (f, _, _, log, _, clicks) = Make(PlatformIdentity.Desktop);
        // Both arrive before a single tick, so the press must not be lost because the mouse is
        // already up again.
        f.Frame(() => { InputState.MouseDown(OnButton); InputState.MouseUp(OnButton); });
        f.Frames(2);
        Assert.Equal(1, clicks[0]);
        Assert.Equal(new[] { "down", "up" }, log.events);
    }

    [Theory]
    [InlineData(PlatformIdentity.Desktop)]
    [InlineData(PlatformIdentity.Android)]
    public void Pointer_down_and_up_go_to_the_pressed_widget_even_when_released_elsewhere(PlatformIdentity platform)
    {
        var (f, _, _, buttonLog, stickLog, _) = Make(platform);
        f.Frame(() => Press(platform, OnButton));
        Assert.Equal(new[] { "down" }, buttonLog.events);
        f.Frame(() => Move(platform, new Vector2(1180, 620))); // over the stick
        f.Frame(() => Release(platform, new Vector2(1180, 620)));
        f.Frames(2);
        // The up event went to where the press began, so the stick under the pointer heard
        // nothing.
        Assert.Equal(new[] { "down", "up" }, buttonLog.events);
        Assert.Empty(stickLog.events);
    }

    // The stick's centre is at (1180, 620); its radius is 60 reference pixels.
    [Theory]
    [InlineData(PlatformIdentity.Desktop, 60f, 0f, 1f, 0f)]
    [InlineData(PlatformIdentity.Desktop, 0f, -30f, 0f, 0.5f)]
    [InlineData(PlatformIdentity.Desktop, -300f, 0f, -1f, 0f)]
    [InlineData(PlatformIdentity.Android, 0f, 200f, 0f, -1f)]
    [InlineData(PlatformIdentity.Android, -30f, 0f, -0.5f, 0f)]
    public void The_stick_reports_its_deflection_while_dragged_and_zero_after_release(PlatformIdentity platform, float dx, float dy, float h, float v)
    {
        var (f, _, stick, _, _, _) = Make(platform);
        var centre = new Vector2(1180, 620);
        // The press is 5 to the right of centre, yet a move to 60 must give 1: deflection counts
        // from the centre, as from the press it would be 55 / 60.
        f.Frame(() => Press(platform, centre + new Vector2(5, 0)));
        Assert.True(stick.held);
        f.Frame(() => Move(platform, centre + new Vector2(dx, dy)));
        f.Frame();
        // Offsets are divided by the radius and limited to 1: -300 gives -1, not -5. Vertical is
        // turned round, so dy = -30 gives 0.5.
        Assert.Equal(h, stick.horizontal, 3);
        Assert.Equal(v, stick.vertical, 3);
        Assert.InRange(stick.horizontal, -1, 1);
        Assert.InRange(stick.vertical, -1, 1);
        f.Frame(() => Release(platform, centre + new Vector2(dx, dy)));
        f.Frame();
        Assert.False(stick.held);
        Assert.Equal(0, stick.horizontal);
        Assert.Equal(0, stick.vertical);
    }

    [Fact]
    public void The_stick_keeps_its_scale_in_a_bigger_window()
    {
        var (f, _, stick, _, _, _) = Make(PlatformIdentity.Desktop);
        Screen.width = 2560;
        Screen.height = 1440;
        // Twice the size doubles the layout, so the stick's centre is now at 2560 - 200 and 1440 -
        // 200.
        var centre = new Vector2(2360, 1240);
        f.Frame(() => InputState.MouseDown(centre));
        f.Frame(() => InputState.MoveMouse(centre + new Vector2(60, 0)));
        // 60 window pixels are 30 reference pixels, half the radius.
        Assert.Equal(0.5f, stick.horizontal, 3);
    }

    [Fact]
    public void A_button_hidden_under_the_mouse_does_not_look_hovered_when_shown_again_away_from_it()
    {
        var (f, button, _, _, _, _) = Make(PlatformIdentity.Desktop);
        f.Frame(() => InputState.MoveMouse(OnButton));
        Assert.True(button.isHovered);
        f.Frame(() => button.gameObject.SetActive(false));
        // The mouse leaves while the button is hidden, so a hover kept from before would still be
        // set when it returns.
        f.Frame(() => InputState.MoveMouse(Elsewhere));
        f.Frame(() => button.gameObject.SetActive(true));
        f.Frame();
        Assert.False(button.isHovered);
    }
}
