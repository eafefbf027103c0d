using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>A player's own sound sources, as its builder made them: footsteps, pick-up, hurt and jump.</summary>
public sealed class PlayerSounds : Behaviour
{
    public AudioSource? footsteps;
    public AudioSource? pickUp;
    public AudioSource? hurt;
    public AudioSource? jump;
}
