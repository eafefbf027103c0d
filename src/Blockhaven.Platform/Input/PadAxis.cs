namespace Blockhaven.Platform.Input;

/// <summary>A gamepad's analogue inputs: sticks run -1..1 (right and down positive), triggers 0..1.</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY,
    LeftTrigger, RightTrigger,
}
