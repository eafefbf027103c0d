using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Physics;

/// <summary>
/// A solid contact that began or ended: the other collider and where they touch. The physics world hands the same
/// object to every handler, filled anew for each call, so contacts make no garbage: read it during the call, do not keep it.
/// </summary>
public sealed class Collision
{
    internal Collision() => collider = otherCollider = null!;

    internal Collision Set(Collider collider, Collider own, Vector2 point)
    {
        this.collider = collider;
        otherCollider = own;
        this.point = point;
        return this;
    }

    /// <summary>The other object's collider.</summary>
    public Collider collider { get; private set; }
    /// <summary>This object's own collider in the contact.</summary>
    public Collider otherCollider { get; private set; }
    public GameObject gameObject => collider.gameObject;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector2 point { get; private set; }
}
