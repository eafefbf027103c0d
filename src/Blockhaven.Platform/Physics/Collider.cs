using System.Numerics;
using Blockhaven.Platform.Runtime;
using nkast.Aether.Physics2D.Dynamics;

namespace Blockhaven.Platform.Physics;

/// <summary>
/// A shape of an object in the physics world, solid or a trigger (passable, reports overlaps).
/// On an object with a <see cref="Rigidbody"/> it moves with the body; otherwise it is static and
/// lives in the chunk body of its cell. Switching it off (enabled = false), deactivating or destroying
/// its object removes it from the world and ends its contacts with exits.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;
    internal Fixture? fixture;
    internal Rigidbody? body;
    // The box this collider had before its object waited in a pool, taken again when it is next made: it lies in
    // memory beside the object, where a box from the pile of a removed world lies anywhere.
    internal Fixture? keptFixture;
    internal int colliderId = Interlocked.Increment(ref _ids);
    private static int _ids;

    public Vector2 offset { get; set; }
    public float friction { get; set; } = 0.4f;
    public float restitution { get; set; }

    /// <summary>Colliders sharing a negative group never touch each other (loose items pass through one another).</summary>
    public short collisionGroup { get; set; }

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (fixture != null)
            {
                fixture.IsSensor = value;
                gameObject.scene.physics.WakeNear(fixture);
            }
            // Before it is added, a collider has no object yet.
            gameObject?.MarkChanged();
        }
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && gameObject.activeInHierarchy) Attach();
            else if (!value) Detach();
        }
    }

    public Rigidbody? attachedRigidbody => gameObject.GetComponent<Rigidbody>();

    /// <summary>In the physics world now: enabled and on an active object.</summary>
    public virtual bool isLive => fixture != null;

    internal abstract Fixture CreateFixture(Body target, Vector2 center, Vector2 scale);

    /// <summary>Gives a new fixture this collider's settings and ties the two together.</summary>
    internal void Bind(Fixture f, Rigidbody? owner)
    {
        f.IsSensor = isTrigger;
        f.Friction = friction;
        f.Restitution = restitution;
        f.CollisionGroup = collisionGroup;
        f.Tag = this;
        fixture = f;
        body = owner;
    }

    /// <summary>Shape centre in world units: the object's position plus the offset scaled by the object.</summary>
    public Vector2 worldCenter
    {
        get
        {
            var p = gameObject.position;
            var s = gameObject.lossyScale;
            return new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
        }
    }

    protected override void ResetAfterClone()
    {
        fixture = null;
        body = null;
        keptFixture = null;
        colliderId = Interlocked.Increment(ref _ids);
    }

    /// <summary>The settings of this class as cloning <paramref name="t"/> would give them.</summary>
    private protected void ResetColliderFrom(Collider t)
    {
        var kept = keptFixture;
        _isTrigger = t._isTrigger;
        _enabled = t._enabled;
        fixture = t.fixture;
        body = t.body;
        colliderId = t.colliderId;
        offset = t.offset;
        friction = t.friction;
        restitution = t.restitution;
        collisionGroup = t.collisionGroup;
        ResetAfterClone();
        keptFixture = kept;
    }

    internal override void Activate()
    {
        if (_enabled) Attach();
    }

    internal override void Deactivate() => Detach();

    internal override void Retire()
    {
        if (fixture != null && body == null) gameObject.scene.physics.RetireStatic(this);
        else Detach();
    }

    internal override void TransformChanged()
    {
        if (fixture == null || body != null) return;
        gameObject.scene.physics.RemoveStatic(this, reportExit: false);
        gameObject.scene.physics.AddStatic(this);
    }

    internal virtual void Attach()
    {
        if (fixture != null) return;
        var rb = gameObject.GetComponent<Rigidbody>();
        if (rb != null) rb.AddCollider(this);
        else gameObject.scene.physics.AddStatic(this);
    }

    internal virtual void Detach()
    {
        if (fixture == null) return;
        if (body != null) body.RemoveCollider(this);
        else gameObject.scene.physics.RemoveStatic(this, reportExit: true);
    }
}
