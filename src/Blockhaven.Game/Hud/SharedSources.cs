using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The sound sources on the level's camera, shared by the rules that play through them.</summary>
public sealed class SharedSources
{
    public SharedSources(AudioSource place, AudioSource mine, AudioSource hud, AudioSource door, AudioSource gameEnd)
    {
        this.place = place;
        this.mine = mine;
        this.hud = hud;
        this.door = door;
        this.gameEnd = gameEnd;
    }

    public AudioSource place { get; }
    public AudioSource mine { get; }

    /// <summary>Eating, the chests and the other inventory sounds.</summary>
    public AudioSource hud { get; }
    public AudioSource door { get; }

    /// <summary>The game's end; the hunger warning too, as the two never meet.</summary>
    public AudioSource gameEnd { get; }

    /// <summary>Adds the five sources to an object in their fixed order and hands them out.</summary>
    public static SharedSources AddTo(GameObject o) => new(Add(o), Add(o), Add(o), Add(o), Add(o));

    private static AudioSource Add(GameObject o) => o.AddComponent(new AudioSource());
}
