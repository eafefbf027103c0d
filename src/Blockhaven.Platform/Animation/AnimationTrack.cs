using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Animation;

/// <summary>One animated property of an object or of one of its children, sampled at a time in seconds.</summary>
public abstract class AnimationTrack
{
    public abstract void Apply(GameObject root, float t);
}
