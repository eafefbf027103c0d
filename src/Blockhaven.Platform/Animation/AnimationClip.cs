namespace Blockhaven.Platform.Animation;

/// <summary>A named clip: tracks sampled together, looping or held at the end.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, params AnimationTrack[] tracks)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.tracks = tracks;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public AnimationTrack[] tracks { get; }
}
