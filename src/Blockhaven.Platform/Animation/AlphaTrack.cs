/*
 * Interpolates an alpha value between keys and writes it to the root's own UiGroup and
 * SpriteRenderer, whichever of them exist.
 */
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Platform.Animation;

/// <summary>Opacity of the root and everything under it (a user-interface group or sprite tints).</summary>
public sealed class AlphaTrack : AnimationTrack
{
    private readonly (float time, float alpha)[] _keys;

    public AlphaTrack(params (float time, float alpha)[] keys) => _keys = keys;

    public override void Apply(GameObject root, float t)
    {
        // Keys.Between reads the first key, so an empty track has to leave here.
        if (_keys.Length == 0) return;
        var (a, b, f) = Keys.Between(_keys, k => k.time, t);
        // Keys (0, 0) and (0.5, 1) at t 0.25 give f 0.5 and alpha 0.5.
        float alpha = a.alpha + (b.alpha - a.alpha) * f;
        var group = root.GetComponent<UiGroup>();
        if (group != null) group.alpha = alpha;
        var r = root.GetComponent<SpriteRenderer>();
        if (r != null) r.color = r.color.WithAlpha(alpha);
    }
}
