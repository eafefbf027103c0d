using Blockhaven.Platform.Audio;

namespace Blockhaven.Game.Audio;

/// <summary>Every sound of the game, made in code when the game starts.</summary>
public sealed class SoundBank
{
    public const int SampleRate = 22050;

    /// <summary>Every clip peaks here, so no sound is much louder than another.</summary>
    public const float PeakLevel = 0.7f;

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
        ]);

    public static void WriteWavs(SoundBank bank, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var clip in bank.All)
            WavWriter.Write(Path.Combine(folder, clip.name + ".wav"), clip);
    }

    static AudioClip Finish(string name, float[] samples) =>
        new(name, SampleRate, samples.FadeEnds(EdgeFade).Normalize(PeakLevel));
}
