using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Platform.Animation;

/// <summary>One animated property of an object or of one of its children, sampled at a time in seconds.</summary>
public abstract class AnimationTrack
{
    public abstract void Apply(GameObject root, float t);
}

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
        int i = Math.Min(_frames.Length - 1, (int)(t * _fps));
        r.sprite = _frames[i];
    }
}

/// <summary>A key of a child's pose: time, local position and rotation in degrees.</summary>
public readonly record struct PoseKey(float time, Vector2 position, float rotation);

/// <summary>The local position and rotation of one child, interpolated linearly between keys.</summary>
public sealed class ChildPoseTrack : AnimationTrack
{
    private readonly int _child;
    private readonly PoseKey[] _keys;

    public ChildPoseTrack(int childIndex, params PoseKey[] keys)
    {
        _child = childIndex;
        _keys = keys;
    }

    public override void Apply(GameObject root, float t)
    {
        if (_child >= root.childCount || _keys.Length == 0) return;
        var c = root.GetChild(_child);
        var (a, b, f) = Keys.Between(_keys, k => k.time, t);
        var p = Vector2.Lerp(a.position, b.position, f);
        c.localPosition = new Vector3(p, c.localPosition.Z);
        c.localRotation = a.rotation + (b.rotation - a.rotation) * f;
    }
}

/// <summary>Opacity of the root and everything under it (a user-interface group or sprite tints).</summary>
public sealed class AlphaTrack : AnimationTrack
{
    private readonly (float time, float alpha)[] _keys;

    public AlphaTrack(params (float time, float alpha)[] keys) => _keys = keys;

    public override void Apply(GameObject root, float t)
    {
        if (_keys.Length == 0) return;
        var (a, b, f) = Keys.Between(_keys, k => k.time, t);
        float alpha = a.alpha + (b.alpha - a.alpha) * f;
        var group = root.GetComponent<UiGroup>();
        if (group != null) group.alpha = alpha;
        var r = root.GetComponent<SpriteRenderer>();
        if (r != null) r.color = r.color.WithAlpha(alpha);
    }
}

internal static class Keys
{
    public static (T a, T b, float f) Between<T>(T[] keys, Func<T, float> time, float t)
    {
        if (t <= time(keys[0]) || keys.Length == 1) return (keys[0], keys[0], 0);
        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = time(keys[i]);
            if (t <= t1)
            {
                float t0 = time(keys[i - 1]);
                float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                return (keys[i - 1], keys[i], f);
            }
        }
        return (keys[^1], keys[^1], 0);
    }
}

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

/// <summary>
/// Plays clips on its object. A trigger starts the clip of the same name from its beginning;
/// a disabled animator stops moving anything.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private int _slot = -1;

    public bool enabled { get; set; } = true;
    public AnimationClip? currentClip { get; private set; }
    public float clipTime { get; private set; }
    public string? lastTrigger { get; private set; }
    public int triggerCount { get; private set; }

    /// <summary>Adds a clip; the first one added plays from the start.</summary>
    public Animator Add(AnimationClip clip)
    {
        _clips[clip.name] = clip;
        currentClip ??= clip;
        return this;
    }

    public void SetTrigger(string name)
    {
        lastTrigger = name;
        triggerCount++;
        if (!_clips.TryGetValue(name, out var clip)) return;
        currentClip = clip;
        clipTime = 0;
        if (enabled && gameObject.activeInHierarchy) Sample();
    }

    internal void Advance(float dt)
    {
        if (!enabled || currentClip == null) return;
        clipTime += dt;
        Sample();
    }

    private void Sample()
    {
        var clip = currentClip!;
        float t = clip.loop && clip.length > 0 ? clipTime % clip.length : MathF.Min(clipTime, clip.length);
        foreach (var track in clip.tracks) track.Apply(gameObject, t);
    }

    protected override void ResetAfterClone()
    {
        _slot = -1;
        _clips = new Dictionary<string, AnimationClip>(_clips, StringComparer.Ordinal);
        clipTime = 0;
        triggerCount = 0;
        lastTrigger = null;
    }

    internal override void Activate()
    {
        if (_slot < 0) _slot = gameObject.scene.animators.Add(this);
        if (currentClip != null && enabled) Sample();
    }

    internal override void Deactivate()
    {
        gameObject.scene.animators.Remove(_slot);
        _slot = -1;
    }
}
