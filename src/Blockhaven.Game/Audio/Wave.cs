namespace Blockhaven.Game.Audio;

/// <summary>Oscillator shapes. Square and saw are meant to be low-passed before use.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}
