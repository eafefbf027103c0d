using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Physics;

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
