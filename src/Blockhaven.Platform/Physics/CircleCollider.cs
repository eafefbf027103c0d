/*
 * Gives the collider base a round shape to attach.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Blockhaven.Platform.Physics;

public sealed class CircleCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    /// <summary>
    /// The larger absolute scale wins: radius 0.5 at scale (-2, 1) gives 1.
    /// </summary>
    internal override Fixture CreateFixture(Body target, Vector2 center, Vector2 scale) =>
        PhysicsShapes.Circle(target, center, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
}
