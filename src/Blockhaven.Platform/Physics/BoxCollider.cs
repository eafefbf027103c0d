using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Blockhaven.Platform.Physics;

public sealed class BoxCollider : Collider
{
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>How much of each bottom corner is cut off, so a body glides over the seams between blocks.</summary>
    public float bottomCornerCut { get; set; }

    internal override bool resettable => true;

    internal override void ResetFrom(Runtime.Component template)
    {
        var t = (BoxCollider)template;
        size = t.size;
        bottomCornerCut = t.bottomCornerCut;
        ResetColliderFrom(t);
    }

    internal override Fixture CreateFixture(Body target, Vector2 center, Vector2 scale) =>
        PhysicsShapes.Box(target, center, ScaledSize(scale), bottomCornerCut);

    internal Vector2 ScaledSize(Vector2 scale) => new(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
}
