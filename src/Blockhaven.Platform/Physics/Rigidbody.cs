using System.Numerics;
using Blockhaven.Platform.Runtime;
using nkast.Aether.Physics2D.Dynamics;

namespace Blockhaven.Platform.Physics;

/// <summary>A dynamic body: velocity, forces, gravity scale and mass. Rotation is fixed.</summary>
public sealed class Rigidbody : Component
{
    internal Body? body;
    internal List<Collider> colliders = new();
    // The keys of the contacts this body's colliders are in, and whether it sleeps with them read. Room for what a
    // walker touches at once, so contacts coming and going make no garbage.
    private const int TouchRoom = 24;
    internal List<long> touchKeys = new(TouchRoom);
    internal bool atRest;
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

    /// <summary>Whether the physics has put the body to sleep: at rest, it is not moved until something wakes it.</summary>
    public bool isSleeping => body != null && !body.Awake;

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
        touchKeys = new List<long>(TouchRoom);
        atRest = false;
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
