using Blockhaven.Platform.Input;

namespace Blockhaven.Game.Tests.Pad;

/// <summary>A simulated gamepad, driven through the input layer between frames as the host drives a real one.</summary>
internal static class PadInput
{
    public static Gamepad pad => InputState.pad;

    public static void Connect(GameFixture f) => f.Frames(1, () => pad.Connect());

    /// <summary>Down in one frame, up in the next, as a quick press of a real button.</summary>
    public static void Tap(GameFixture f, PadButton b)
    {
        f.Frames(1, () => pad.ButtonDown(b));
        f.Frames(1, () => pad.ButtonUp(b));
    }

    public static void Hold(GameFixture f, PadButton b, int frames)
    {
        f.Frames(frames, () => pad.ButtonDown(b));
        f.Frames(1, () => pad.ButtonUp(b));
    }

    public static void Axis(GameFixture f, PadAxis a, float value, int frames = 1) => f.Frames(frames, () => pad.SetAxis(a, value));
}
