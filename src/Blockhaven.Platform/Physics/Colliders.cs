using System.Numerics;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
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
                gameObject.scene.physics.WakeAll();
            }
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
        colliderId = Interlocked.Increment(ref _ids);
    }

    internal override void Activate()
    {
        if (_enabled) Attach();
    }

    internal override void Deactivate() => Detach();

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

public sealed class BoxCollider : Collider
{
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>How much of each bottom corner is cut off, so a body glides over the seams between blocks.</summary>
    public float bottomCornerCut { get; set; }

    internal override Fixture CreateFixture(Body target, Vector2 center, Vector2 scale) =>
        PhysicsShapes.Box(target, center, new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)), bottomCornerCut);
}

public sealed class CircleCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    internal override Fixture CreateFixture(Body target, Vector2 center, Vector2 scale) =>
        PhysicsShapes.Circle(target, center, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
}

/// <summary>
/// The hit box of a user-interface widget: not in the physics world, but point queries at a world point
/// return it, before any world collider, when the point lies on the widget on screen.
/// </summary>
public sealed class UiHitBox : Collider
{
    private bool _live;

    public override bool isLive => _live;

    internal override Fixture CreateFixture(Body target, Vector2 center, Vector2 scale) => throw new NotSupportedException();

    internal override void Attach()
    {
        if (_live) return;
        _live = true;
        gameObject.scene.physics.hitBoxes.Add(this);
    }

    internal override void Detach()
    {
        if (!_live) return;
        _live = false;
        gameObject.scene.physics.hitBoxes.Remove(this);
    }

    internal override void TransformChanged() { }

    internal bool ContainsScreenPoint(Vector2 screen)
    {
        var rect = gameObject.GetComponent<UiRect>();
        return rect != null && rect.screenRect.Contains(screen);
    }

    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _live = false;
    }
}

public enum ForceMode
{
    /// <summary>A force acting for one physics step.</summary>
    Force,
    /// <summary>A change of momentum at once.</summary>
    Impulse,
}

/// <summary>A dynamic body: velocity, forces, gravity scale and mass. Rotation is fixed.</summary>
public sealed class Rigidbody : Component
{
    internal Body? body;
    internal List<Collider> colliders = new();
    private Vector2 _velocity;
    private Vector2 _pendingForce;
    private float _mass = 1f;

    public float gravityScale { get; set; } = 1f;
    public float linearDamping { get; set; }
    public bool isBullet { get; set; }

    public float mass
    {
        get => _mass;
        set
        {
            _mass = value;
            if (body != null) body.Mass = value;
        }
    }

    public Vector2 velocity
    {
        get => body == null ? _velocity : PhysicsShapes.ToNumerics(body.LinearVelocity);
        set
        {
            _velocity = value;
            if (body != null)
            {
                body.LinearVelocity = PhysicsShapes.ToAether(value);
                body.Awake = true;
            }
        }
    }

    public Vector2 position => body == null ? new Vector2(gameObject.position.X, gameObject.position.Y) : PhysicsShapes.ToNumerics(body.Position);

    /// <summary>Adds a force: in Force mode it acts during the next physics step only.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse)
        {
            velocity += force / _mass;
            return;
        }
        if (body != null)
        {
            body.ApplyForce(PhysicsShapes.ToAether(force));
            body.Awake = true;
        }
        else _pendingForce += force;
    }

    protected override void ResetAfterClone()
    {
        body = null;
        _pendingForce = Vector2.Zero;
        colliders = new List<Collider>();
    }

    internal override void Activate()
    {
        if (body != null) return;
        var p = gameObject.position;
        body = gameObject.scene.physics.CreateDynamicBody(this, new Vector2(p.X, p.Y));
        body.LinearVelocity = PhysicsShapes.ToAether(_velocity);
        foreach (var c in gameObject.GetComponents<Collider>())
        {
            if (!c.enabled || c is UiHitBox) continue;
            // A collider added before this body was static until now: it moves over to the body.
            if (c.fixture != null && c.body == null) gameObject.scene.physics.RemoveStatic(c, reportExit: true);
            if (c.fixture == null) AddCollider(c);
        }
        body.Mass = _mass;
        if (_pendingForce != Vector2.Zero)
        {
            body.ApplyForce(PhysicsShapes.ToAether(_pendingForce));
            _pendingForce = Vector2.Zero;
        }
    }

    internal override void Deactivate()
    {
        if (body == null) return;
        _velocity = PhysicsShapes.ToNumerics(body.LinearVelocity);
        foreach (var c in colliders.ToArray()) RemoveCollider(c);
        gameObject.scene.physics.RemoveDynamicBody(this);
        body = null;
    }

    internal void AddCollider(Collider c)
    {
        if (body == null) return; // attached when the body is made
        var s = gameObject.lossyScale;
        c.Bind(c.CreateFixture(body, new Vector2(c.offset.X * s.X, c.offset.Y * s.Y), new Vector2(s.X, s.Y)), this);
        colliders.Add(c);
        body.Mass = _mass;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.fixture == null || body == null) return;
        gameObject.scene.physics.ReportRemoved(c);
        body.Remove(c.fixture);
        c.fixture = null;
        c.body = null;
        colliders.Remove(c);
        if (colliders.Count > 0) body.Mass = _mass;
    }

    internal override void TransformChanged()
    {
        if (body == null || gameObject.scene.physics.syncing) return;
        var p = gameObject.position;
        body.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), 0);
        body.Awake = true;
    }
}

/// <summary>A solid contact that began: the other collider and where they touch.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Collider own, Vector2 point)
    {
        this.collider = collider;
        otherCollider = own;
        this.point = point;
    }

    /// <summary>The other object's collider.</summary>
    public Collider collider { get; }
    /// <summary>This object's own collider in the contact.</summary>
    public Collider otherCollider { get; }
    public GameObject gameObject => collider.gameObject;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector2 point { get; }
}
