/*
 * Picks a frame from the sampled time and sets it on the root's SpriteRenderer; repeating comes
 * from the clip's looped time, not from here.
 */
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Animation;

/// <summary>Sprite frames shown one after the other on the root's own renderer.</summary>
public sealed class SpriteFramesTrack : AnimationTrack
{
    private readonly Sprite[] _frames;
    private readonly float _fps;

    public SpriteFramesTrack(float framesPerSecond, params Sprite[] frames)
    {
        _fps = framesPerSecond;
        _frames = frames;
    }

    public override void Apply(GameObject root, float t)
    {
        var r = root.GetComponent<SpriteRenderer>();
        if (r == null || _frames.Length == 0) return;
        // The fraction is cut off, so 10 frames per second at t 0.25 gives index 2; later times
        // hold the last frame.
        int i = Math.Min(_frames.Length - 1, (int)(t * _fps));
        r.sprite = _frames[i];
    }
}
