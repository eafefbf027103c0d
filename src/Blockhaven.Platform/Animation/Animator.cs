/*
 * Runs keyed clips on an object and holds the key lookup its tracks share. Activation registers
 * the animator with the scene; Advance then adds time to the current clip, and Sample turns that
 * into a clip time and applies each track. SetTrigger switches clips and rewinds.
 */
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Animation;

internal static class Keys
{
    /// <summary>
    /// Needs at least one key, in ascending time. Outside the key range the end key is returned
    /// twice with f 0; for times 0, 2 and 4, t 3 gives the last two keys and f 0.5.
    /// </summary>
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

/// <summary>
/// Plays clips on its object. A trigger starts the clip of the same name from its beginning;
/// a disabled animator stops moving anything.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Place in the scene's animator list; -1 means not registered.
    /// </summary>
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
        // An unknown name is still recorded above, but the current clip plays on undisturbed.
        if (!_clips.TryGetValue(name, out var clip)) return;
        currentClip = clip;
        clipTime = 0;
        // Applies the first pose at once instead of waiting for the next Advance; an inactive
        // object gets it in Activate.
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
        // At clipTime 5 with length 2, a loop samples 1 and a single play holds 2. A zero length
        // skips the modulo, which would give NaN.
        float t = clip.loop && clip.length > 0 ? clipTime % clip.length : MathF.Min(clipTime, clip.length);
        foreach (var track in clip.tracks) track.Apply(gameObject, t);
    }

    protected override void ResetAfterClone()
    {
        _slot = -1;
        // A dictionary of its own keeps a later Add on the clone from changing the source's clips;
        // the clip objects stay shared.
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
