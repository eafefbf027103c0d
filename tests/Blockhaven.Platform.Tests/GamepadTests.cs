/*
 * Checks the gamepad's state from frame to frame and how it stands in for the mouse. Input is
 * given inside the callback passed to Frame, as a player's would arrive, and read once that frame
 * has run. The right trigger works as the left mouse button and the right stick moves the pointer,
 * so those tests read the mouse side. The pad belongs to the shared InputState, and Plugged
 * connects it before a test uses it.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using In = Blockhaven.Platform.Input.Input;

namespace Blockhaven.Platform.Tests;

public class GamepadTests
{
    private static Gamepad Pad => InputState.pad;

    private static SceneFixture Plugged()
    {
        var f = new SceneFixture();
        f.Frame(() => Pad.Connect());
        return f;
    }

    [Fact]
    public void A_tap_within_one_frame_is_seen_as_pressed_and_released_and_an_unplug_lets_every_button_go()
    {
        var f = Plugged();
        // A goes down and up before the frame reads it, so both edges must be kept though it is
        // not held; X stays down for the unplug below.
        f.Frame(() => { Pad.ButtonDown(PadButton.A); Pad.ButtonUp(PadButton.A); Pad.ButtonDown(PadButton.X); });
        Assert.True(Pad.GetButtonDown(PadButton.A) && Pad.GetButtonUp(PadButton.A) && !Pad.GetButton(PadButton.A));
        Assert.True(Pad.GetButton(PadButton.X));

        // The axis is moved and the pad unplugged in the same frame; the unplug wins and the axis
        // reads 0.
        f.Frame(() => { Pad.SetAxis(PadAxis.LeftX, -0.8f); Pad.Disconnect(); });
        Assert.True(Pad.GetButtonUp(PadButton.X));
        Assert.Empty(Pad.held);
        Assert.Equal(0, Pad.GetAxis(PadAxis.LeftX));
        Assert.True(Pad.disconnectedThisFrame);

        // Nothing reaches a pad that is not plugged in.
        f.Frame(() => { Pad.ButtonDown(PadButton.B); Pad.SetAxis(PadAxis.RightX, 1); });
        Assert.False(Pad.GetButton(PadButton.B));
        Assert.Equal(0, Pad.GetAxis(PadAxis.RightX));
    }

    [Theory]
    [InlineData(PadAxis.LeftX, 3f, 1f)]
    [InlineData(PadAxis.LeftY, -3f, -1f)]
    [InlineData(PadAxis.RightTrigger, -1f, 0f)]
    [InlineData(PadAxis.LeftTrigger, float.NaN, 0f)]
    public void Axes_are_kept_in_their_range(PadAxis axis, float given, float kept)
    {
        Plugged().Frame(() => Pad.SetAxis(axis, given));
        Assert.Equal(kept, Pad.GetAxis(axis));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.625f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void The_dead_zone_is_cut_out_and_the_rest_of_the_travel_spans_the_whole_range(float raw, float shaped)
    {
        // The first 0.25 of travel counts as nothing and the rest is stretched: (0.625 - 0.25) /
        // 0.75 = 0.5. The sign is kept, so full left stays -1.
        Assert.Equal(shaped, Gamepad.Shape(raw), 4);
    }

    [Fact]
    public void The_right_trigger_is_the_left_button_with_a_gap_between_press_and_release()
    {
        var f = Plugged();
        var at = new Vector2(200, 100);
        f.Frame(() => InputState.MoveMouse(at));
        var seen = new List<string>();
        // 0.6 presses but 0.45 does not, and once pressed 0.35 still holds while 0.2 lets go. A
        // trigger hovering around 0.4 therefore keeps whichever state it had.
        foreach (float t in new[] { 0.4f, 0.6f, 0.9f, 0.4f, 0.35f, 0.2f, 0.45f, 1f })
        {
            f.Frame(() => Pad.SetAxis(PadAxis.RightTrigger, t));
            // The edges are asked about before the held state, so a frame that begins a press
            // reads as down and not as held.
            seen.Add(In.GetMouseButtonDown(0) ? "down" : In.GetMouseButtonUp(0) ? "up" : In.GetMouseButton(0) ? "held" : "-");
        }
        Assert.Equal(new[] { "-", "down", "held", "held", "held", "up", "-", "down" }, seen);
        Assert.Equal(at, In.mousePosition);

        // Unplugged while pulled, the button is let go.
        f.Frame(() => Pad.Disconnect());
        Assert.True(In.GetMouseButtonUp(0));
    }

    [Fact]
    public void The_right_stick_moves_the_pointer_by_time_and_stays_on_the_screen()
    {
        var f = Plugged();
        f.Frame(() => InputState.MoveMouse(new Vector2(100, 100)));
        f.Frame(() => Pad.SetAxis(PadAxis.RightX, 1));
        Assert.Equal(100 + Gamepad.PointerSpeed / 60f, In.mousePosition.X, 3);
        f.Frame(dt: 0.05f);
        // The stick was not set again, so its last value still counts and the distance grows with
        // the frame's length.
        Assert.Equal(100 + Gamepad.PointerSpeed * (1 / 60f + 0.05f), In.mousePosition.X, 3);
        Assert.True(Pad.pointerMoved);

        f.Frame(() => { Pad.SetAxis(PadAxis.RightX, -1); Pad.SetAxis(PadAxis.RightY, -1); }, dt: 0.1f);
        f.Frames(10, dt: 0.1f);
        Assert.Equal(Vector2.Zero, In.mousePosition);
        // The stick is still pushed into the corner, but a pointer stopped at the edge does not
        // count as moved.
        Assert.False(Pad.pointerMoved);
    }
}
