using System.Numerics;

namespace Blockhaven.Platform.Effects;

/// <summary>What the world's picture adds to the game's state: particles, and a camera shake in screen pixels.</summary>
public sealed class WorldEffects
{
    public ParticleBuffer particles { get; } = new();

    /// <summary>Where the world is drawn from its camera's place, in reference-screen pixels; the camera itself stays put.</summary>
    public Vector2 shake { get; set; }

    public void Clear()
    {
        particles.Clear();
        shake = Vector2.Zero;
    }
}
