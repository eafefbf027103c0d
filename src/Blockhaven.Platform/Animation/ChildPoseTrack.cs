/*
 * Moves and turns one child, picked by index under the root, by blending the two pose keys around
 * the sampled time.
 */
using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Animation;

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
        // Keys carry only X and Y, so the child keeps its own Z.
        c.localPosition = new Vector3(p, c.localPosition.Z);
        // Degrees blend as plain numbers, not by the shortest turn: 350 to 10 passes through 180
        // at f 0.5.
        c.localRotation = a.rotation + (b.rotation - a.rotation) * f;
    }
}
