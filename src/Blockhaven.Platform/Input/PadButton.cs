namespace Blockhaven.Platform.Input;

/// <summary>The buttons of a gamepad, named by their place on the usual layout (A at the bottom of the four).</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
