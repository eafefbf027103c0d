namespace Blockhaven.Platform.Audio;

/// <summary>Mono PCM made by the game, samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        this.name = name;
        this.sampleRate = sampleRate;
        this.samples = samples;
    }

    public string name { get; }
    public int sampleRate { get; }
    public float[] samples { get; }
    public float length => samples.Length / (float)sampleRate;

    /// <summary>How far (a fraction, e.g. 0.04) each play may move the pitch up or down; 0 plays it as made.</summary>
    public float pitchVariation { get; init; }

    public override string ToString() => name;
}
