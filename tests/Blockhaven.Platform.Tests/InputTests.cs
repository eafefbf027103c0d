/*
 * Checks how host mouse and key events, pushed through InputState, look to game code frame by
 * frame. Make builds a scene with a Watcher whose Update writes one string per frame, each test
 * passes events to the fixture's Frame, and the collected strings are compared with the expected
 * ones. The platform is shared static state, so a test sets it through Make before it sends input.
 */
using System.Numerics;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Input;
using In = Blockhaven.Platform.Input.Input;

namespace Blockhaven.Platform.Tests;

public class InputTests
{
    /// <summary>Writes what game code sees of the mouse, a key and the first touch in each Update.</summary>
    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// One entry per Update; a frame in which nothing happened adds an empty string, so the
        /// expected arrays also prove when input stops.
        /// </summary>
        public readonly List<string> frames = new();

        protected override void Update()
        {
            var parts = new List<string>();
            if (In.GetMouseButtonDown(0)) parts.Add("down");
            if (In.GetMouseButton(0)) parts.Add("held");
            if (In.GetMouseButtonUp(0)) parts.Add("up");
            if (In.GetKeyDown(Key.Space)) parts.Add("space-pressed");
            if (In.GetKey(Key.Space)) parts.Add("space-held");
            if (In.GetKeyUp(Key.Space)) parts.Add("space-released");
            foreach (var t in In.touches) parts.Add($"touch{t.fingerId}:{t.phase}@{t.position.X}");
            frames.Add(string.Join(" ", parts));
        }
    }

    /// <summary>
    /// The platform is set after the scene exists, then one frame runs and its entry is cleared, so
    /// frames[0] belongs to the first frame a test drives itself.
    /// </summary>
    private static (SceneFixture f, Watcher w) Make(PlatformIdentity platform)
    {
        Watcher? w = null;
        var f = new SceneFixture(_ => w = new GameObject("watcher").AddComponent(new Watcher()));
        Application.platform = platform;
        f.Frames(1);
        w!.frames.Clear();
        return (f, w);
    }

    [Fact]
    public void A_mouse_down_and_up_in_one_frame_are_both_seen_in_that_frame()
    {
        var (f, w) = Make(PlatformIdentity.Desktop);
        // Both events arrive before this frame's Update: the button is no longer held by then, yet
        // neither edge may be lost, hence "down up" without "held".
        f.Frame(() => { InputState.MouseDown(new Vector2(10, 10)); InputState.MouseUp(new Vector2(10, 10)); });
        f.Frame();
        Assert.Equal(new[] { "down up", "" }, w.frames);
    }

    [Fact]
    public void A_held_mouse_button_is_down_once_held_throughout_and_up_once()
    {
        var (f, w) = Make(PlatformIdentity.Desktop);
        f.Frame(() => InputState.MouseDown(new Vector2(1, 1)));
        f.Frame();
        f.Frame(() => InputState.MouseUp(new Vector2(1, 1)));
        f.Frame();
        Assert.Equal(new[] { "down held", "held", "up", "" }, w.frames);
    }

    [Fact]
    public void Keys_are_pressed_and_released_per_frame()
    {
        var (f, w) = Make(PlatformIdentity.Desktop);
        f.Frame(() => InputState.KeyDown(Key.Space));
        f.Frame(() => InputState.KeyDown(Key.Space)); // a repeat from the host is no new press
        f.Frame(() => InputState.KeyUp(Key.Space));
        f.Frame(() => { InputState.KeyDown(Key.Space); InputState.KeyUp(Key.Space); });
        f.Frame();
        Assert.Equal(new[] { "space-pressed space-held", "space-held", "space-released", "space-pressed space-released", "" }, w.frames);
    }

    [Fact]
    public void On_a_phone_the_mouse_is_finger_zero_through_its_phases()
    {
        var (f, w) = Make(PlatformIdentity.Android);
        f.Frame(() => InputState.MouseDown(new Vector2(5, 5)));
        f.Frame();
        // The phase follows the position: x goes from 5 to 8, which gives Moved, and the next
        // frame without an event falls back to Stationary at 8.
        f.Frame(() => InputState.MoveMouse(new Vector2(8, 5)));
        f.Frame();
        f.Frame(() => InputState.MouseUp(new Vector2(9, 5)));
        f.Frame();
        Assert.Equal(new[]
        {
            "down held touch0:Began@5",
            "held touch0:Stationary@5",
            "held touch0:Moved@8",
            "held touch0:Stationary@8",
            "up touch0:Ended@9",
            "",
        }, w.frames);
    }

    [Fact]
    public void On_a_phone_a_tap_within_one_frame_begins_then_ends_in_the_next_frame()
    {
        var (f, w) = Make(PlatformIdentity.Android);
        // A touch shows one phase per frame, so Ended has to wait for the second frame, while the
        // mouse edges both show in the first.
        f.Frame(() => { InputState.MouseDown(new Vector2(5, 5)); InputState.MouseUp(new Vector2(5, 5)); });
        f.Frame();
        f.Frame();
        Assert.Equal(new[] { "down up touch0:Began@5", "touch0:Ended@5", "" }, w.frames);
    }

    [Fact]
    public void On_the_desktop_the_mouse_makes_no_touches()
    {
        var (f, w) = Make(PlatformIdentity.Desktop);
        f.Frame(() => InputState.MouseDown(new Vector2(5, 5)));
        Assert.Equal(0, In.touchCount);
        Assert.Equal(new[] { "down held" }, w.frames);
    }
}
