using System.Numerics;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Explodes by itself 3.5 s after it appears, destroying everything within 4 units and hurting the player.</summary>
public sealed class Tnt : Behaviour
{
    public const float Fuse = 3.5f;
    public const float Radius = 4f;

    protected override void OnEnable() => Controller.main?.litTnt.Add(this);
    protected override void OnDisable() => Controller.main?.litTnt.Remove(this);

    /// <summary>Whether this one went off: a server tells its clients once.</summary>
    public bool exploded { get; private set; }

    private double _litAt = double.NaN;
    private float _toldLeft = Fuse;
    private double _toldAt = double.NaN;

    /// <summary>Seconds left before it goes off: its own fuse, or on a client the server's as last told.</summary>
    public float fuseLeft
    {
        get
        {
            if (!double.IsNaN(_toldAt)) return Math.Max(0, _toldLeft - (float)(GameTime.time - _toldAt));
            return double.IsNaN(_litAt) ? Fuse : Math.Max(0, Fuse - (float)(GameTime.time - _litAt));
        }
    }

    /// <summary>On a client: the server's fuse, which runs on here until the next word.</summary>
    public void TellFuse(float left)
    {
        _toldLeft = Math.Clamp(left, 0, Fuse);
        _toldAt = GameTime.time;
    }

    // In a shared world the server's fuse is the one that counts: a client's TNT goes off when the server's does.
    protected override void Start()
    {
        _litAt = GameTime.time;
        if (Net.NetLink.client == null) StartRoutine(Burn());
    }

    private IEnumerable<object?> Burn()
    {
        yield return new Wait(Fuse);
        Explode();
    }

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        var own = GetComponent<Collider>();
        var p = gameObject.position;
        foreach (var hit in Physics2D.OverlapCircleAll(new Vector2(p.X, p.Y), Radius))
        {
            if (hit == own) continue;
            if (hit.gameObject.GetComponent<Player>() == null) GameObject.Destroy(hit.gameObject);
            // The blast is what hurts, so the knock-back points away from the TNT, not from the player's own collider.
            else if (!hit.isTrigger) hit.gameObject.GetComponent<Player>()?.MinusHealthWithJump(35, 9500, own ?? hit);
        }
        var c = Controller.main;
        if (c?.explosion != null)
        {
            var boom = GameObject.Instantiate(c.explosion, p);
            boom.SetActive(true);
            GameObject.Destroy(boom, 2f);
        }
        if (Controller.globalSound) GetComponent<AudioSource>()?.Play();
        WorldFeel.Of(c)?.Shake();
        if (GetComponent<Animator>() is { } anim) anim.enabled = false;
        if (GetComponent<SpriteRenderer>() is { } r) r.enabled = false;
        if (own != null) own.enabled = false;
        GameObject.Destroy(gameObject, 2f);
    }
}
