/*
 * Compares the pad's present state with what was last passed on and forwards only the differences
 * to InputState.pad, which scripted input can drive too. Feed must run once per frame; _held and
 * _last carry the memory between calls and are reset whenever the pad comes or goes.
 */
using Blockhaven.Platform.Input;
using Raylib_cs;

namespace Blockhaven.Host;

/// <summary>Copies raylib's first gamepad into the input layer once per frame, plugging and unplugging included.</summary>
internal sealed class DesktopGamepad
{
    private const int Pad = 0;

    private static readonly (PadButton button, GamepadButton raylib)[] Buttons =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    private static readonly (PadAxis axis, GamepadAxis raylib)[] Axes =
    {
        (PadAxis.LeftX, GamepadAxis.LeftX), (PadAxis.LeftY, GamepadAxis.LeftY),
        (PadAxis.RightX, GamepadAxis.RightX), (PadAxis.RightY, GamepadAxis.RightY),
        (PadAxis.LeftTrigger, GamepadAxis.LeftTrigger), (PadAxis.RightTrigger, GamepadAxis.RightTrigger),
    };

    /// <summary>
    /// Buttons this class itself has reported as down; only these may be released by it.
    /// </summary>
    private readonly HashSet<PadButton> _held = new();
    /// <summary>
    /// Last value sent for each axis, at the same index as in Axes.
    /// </summary>
    private readonly float[] _last = new float[Axes.Length];
    private bool _plugged;

    public void Feed()
    {
        var pad = InputState.pad;
        bool available = Raylib.IsGamepadAvailable(Pad);
        if (available != _plugged)
        {
            _plugged = available;
            _held.Clear();
            // NaN equals nothing, itself included, so the first reading of each axis after
            // plugging in is sent even when it is 0.
            Array.Fill(_last, float.NaN);
            if (available) pad.Connect();
            else pad.Disconnect();
        }
        if (!available) return;

        // Add and Remove succeed only on a change: a button held for three frames gives one
        // ButtonDown, then one ButtonUp on release.
        foreach (var (button, rb) in Buttons)
        {
            bool down = Raylib.IsGamepadButtonDown(Pad, rb) || Raylib.IsGamepadButtonPressed(Pad, rb);
            // Only this pad's own buttons are let go here, so a script's presses stay as the script left them.
            if (down && _held.Add(button)) pad.ButtonDown(button);
            else if (!down && _held.Remove(button)) pad.ButtonUp(button);
        }
        for (int i = 0; i < Axes.Length; i++)
        {
            float v = Raylib.GetGamepadAxisMovement(Pad, Axes[i].raylib);
            // Triggers rest at -1; a pad without them reads 0, which must not count as half pulled.
            if (Axes[i].axis is PadAxis.LeftTrigger or PadAxis.RightTrigger) v = MathF.Max(0, v);
            // A resting trigger reads -1, becomes 0, is sent once and is then skipped until it
            // moves.
            if (v == _last[i]) continue;
            _last[i] = v;
            pad.SetAxis(Axes[i].axis, v);
        }
    }
}
