using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Blockhaven.Platform.Physics;

/// <summary>Conversions and shape making at the edge of the physics library.</summary>
internal static class PhysicsShapes
{
    public const float Density = 1f;

    public static AVector2 ToAether(NVector2 v) => new(v.X, v.Y);
    public static NVector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    public static Vertices BoxVertices(NVector2 center, NVector2 size, float cut = 0)
    {
        float hx = MathF.Max(size.X / 2, 0.0005f), hy = MathF.Max(size.Y / 2, 0.0005f);
        if (cut <= 0) return PolygonTools.CreateRectangle(hx, hy, ToAether(center), 0);
        cut = MathF.Min(cut, MathF.Min(hx, hy) * 0.9f);
        return new Vertices(new[]
        {
            new AVector2(center.X - hx + cut, center.Y - hy),
            new AVector2(center.X + hx - cut, center.Y - hy),
            new AVector2(center.X + hx, center.Y - hy + cut),
            new AVector2(center.X + hx, center.Y + hy),
            new AVector2(center.X - hx, center.Y + hy),
            new AVector2(center.X - hx, center.Y - hy + cut),
        });
    }

    public static Fixture Box(Body body, NVector2 center, NVector2 size, float cut = 0) =>
        body.CreateFixture(new PolygonShape(BoxVertices(center, size, cut), DensityFor(body)));

    public static Fixture Circle(Body body, NVector2 center, float radius) =>
        body.CreateFixture(new CircleShape(radius, DensityFor(body)) { Position = ToAether(center) });

    // A fixture with density makes its body sum the mass of all its fixtures on every add and removal;
    // a static chunk body holds hundreds and has no use for mass.
    private static float DensityFor(Body body) => body.BodyType == BodyType.Static ? 0 : Density;
}
