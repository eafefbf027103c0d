namespace Blockhaven.Game.Audio;

/// <summary>How often a sound plays, which sets how loud it is.</summary>
public enum SoundTier
{
    /// <summary>Footsteps, jump, mining, placing, pick-up, click.</summary>
    Frequent,
    /// <summary>Chests, door, craft, piston, eating.</summary>
    Event,
    /// <summary>Hurt, game end, notification, explosion.</summary>
    Alert,
}
