using Blockhaven.Platform.Audio;

namespace Blockhaven.Game.Audio;

/// <summary>Every sound of the game, made in code when the game starts.</summary>
public sealed class SoundBank
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Loudness (RMS, dBFS) of each tier: what plays all the time sits lowest, so a pick-up after every mining
    /// does not shout over it, and warnings stand out.
    /// </summary>
    public const double FrequentLevel = -24, EventLevel = -21, AlertLevel = -18;

    /// <summary>No clip's peak goes above this, so a loud tier never clips.</summary>
    public const float PeakCeiling = 0.97f;

    /// <summary>
    /// The share of a clip the speakers get at 100 % volume (measured: the stereo mix's centre pan). The peak
    /// ceilings are what the output hears, so they are divided by it to hold on the clip.
    /// </summary>
    public const double OutputGain = 0.6875;

    /// <summary>The loudest peak (dBFS, as the output hears it) of each tier: a spiky clip is limited to it.</summary>
    public const double FrequentPeak = -9, EventPeak = -8, AlertPeak = -4;

    // Smoothing of the limiter's gain on each side of a peak: slow enough not to buzz, quick enough to go unheard.
    const double LimiterWindow = 0.002;

    /// <summary>How far a frequent sound's pitch may stray on each play, so repeats do not sound mechanical.</summary>
    public const float FrequentPitchVariation = 0.04f;

    const double EdgeFade = 0.004;

    // Indices into sounds.
    public const int Click = 0;
    public const int Jump = 1;
    public const int ChestOpen = 2;
    public const int ChestClose = 3;
    public const int Craft = 4;
    public const int PickUp = 5;
    public const int Hurt = 6;
    public const int GameOver = 7;
    public const int Door = 8;
    public const int Eat = 9;
    public const int Notify = 10;
    public const int Piston = 11;
    public const int Hungry = 12;

    SoundBank(AudioClip place, AudioClip mine, AudioClip footsteps, AudioClip explosion, AudioClip[] sounds)
    {
        this.place = place;
        this.mine = mine;
        this.footsteps = footsteps;
        this.explosion = explosion;
        this.sounds = sounds;
    }

    public AudioClip place { get; }
    public AudioClip mine { get; }
    public AudioClip footsteps { get; }
    public AudioClip explosion { get; }
    public AudioClip[] sounds { get; }

    public IEnumerable<AudioClip> All => new[] { place, mine, footsteps, explosion }.Concat(sounds);

    public static SoundBank Build() => new(
        Finish("place", Sounds.Place()),
        Finish("mine", Sounds.Mine()),
        Finish("footsteps", Sounds.Footsteps()),
        Finish("explosion", Sounds.Explosion()),
        [
            Finish("click", Sounds.Click()),
            Finish("jump", Sounds.Jump()),
            Finish("chestOpen", Sounds.ChestOpen()),
            Finish("chestClose", Sounds.ChestClose()),
            Finish("craft", Sounds.Craft()),
            Finish("pickUp", Sounds.PickUp()),
            Finish("hurt", Sounds.Hurt()),
            Finish("gameOver", Sounds.GameOver()),
            Finish("door", Sounds.Door()),
            Finish("eat", Sounds.Eat()),
            Finish("notify", Sounds.Notify()),
            Finish("piston", Sounds.Piston()),
            Finish("hungry", Sounds.Hungry()),
        ]);

    /// <summary>The tier a clip of the bank belongs to, by name.</summary>
    public static SoundTier TierOf(string name) => name switch
    {
        "place" or "mine" or "footsteps" or "click" or "pickUp" or "jump" => SoundTier.Frequent,
        "explosion" or "hurt" or "gameOver" or "notify" or "hungry" => SoundTier.Alert,
        _ => SoundTier.Event,
    };

    public static double LevelOf(SoundTier tier) => tier switch
    {
        SoundTier.Frequent => FrequentLevel,
        SoundTier.Alert => AlertLevel,
        _ => EventLevel,
    };

    public static double PeakOf(SoundTier tier) => tier switch
    {
        SoundTier.Frequent => FrequentPeak,
        SoundTier.Alert => AlertPeak,
        _ => EventPeak,
    };

    /// <summary>The highest sample a clip of the tier may hold, so the output hears at most the tier's peak.</summary>
    public static float ClipCeiling(SoundTier tier) => (float)Math.Min(PeakCeiling, Math.Pow(10, PeakOf(tier) / 20) / OutputGain);

    /// <summary>RMS in dBFS; silence is minus infinity.</summary>
    public static double Loudness(float[] samples) => 20 * Math.Log10(Synth.Rms(samples));

    public static void WriteWavs(SoundBank bank, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var clip in bank.All)
            WavWriter.Write(Path.Combine(folder, clip.name + ".wav"), clip);
    }

    static AudioClip Finish(string name, float[] samples)
    {
        var tier = TierOf(name);
        samples.FadeEnds(EdgeFade);
        float ceiling = ClipCeiling(tier);
        double level = Math.Pow(10, LevelOf(tier) / 20);
        // Levelled by loudness, then a clip too spiky for its tier has its peaks limited and is levelled again;
        // a few rounds settle both. Whatever is left over is scaled down rather than clipped; the tier tests catch it.
        for (int round = 0; round < 4; round++)
        {
            double rms = Synth.Rms(samples);
            if (rms > 0) samples.Gain(level / rms);
            if (Synth.Peak(samples) <= ceiling) break;
            samples.Limit(ceiling, LimiterWindow);
        }
        if (Synth.Peak(samples) > ceiling) samples.Normalize(ceiling);
        return new AudioClip(name, SampleRate, samples) { pitchVariation = tier == SoundTier.Frequent ? FrequentPitchVariation : 0 };
    }
}
