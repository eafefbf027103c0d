using System.Runtime.CompilerServices;
using System.Reflection;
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

    public static Fixture Box(Body body, NVector2 center, NVector2 size, float cut = 0)
    {
        if (body.BodyType != BodyType.Static)
            return body.CreateFixture(new PolygonShape(BoxVertices(center, size, cut), Density));
        if (cut > 0) return AddMassless(body, new Fixture(new PolygonShape(BoxVertices(center, size, cut), 0)));
        // A block: the fixture copies one box of its size made at the origin, moved into place before it joins the
        // body, instead of a new box and its vertex lists per block (a world load makes tens of thousands).
        var (shape, corners) = OriginBox(size);
        var f = new Fixture(shape);
        var poly = (PolygonShape)f.Shape;
        var v = poly.Vertices;
        var at = ToAether(center);
        for (int i = 0; i < corners.Length; i++) v[i] = corners[i] + at;
        ShareNormals(poly);
        return AddMassless(body, f);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Body")]
    private static extern void SetBody(Fixture f, Body? body);

    private static bool _noBodySetter;

    /// <summary>Whether a block's fixture can be taken again once its body has left the world: a plain box.</summary>
    public static bool Reusable(Fixture f) => !_noBodySetter && f.Shape is PolygonShape { Vertices.Count: 4 };

    /// <summary>
    /// Frees a plain box's fixture from a static body the world no longer holds, so a new block can take it:
    /// false when it is no plain box or the library's insides are not as expected.
    /// </summary>
    public static bool Release(Fixture f)
    {
        if (!Reusable(f) || f.ProxyCount != 0) return false;
        if (f.Body is not { BodyType: BodyType.Static, World: null }) return false;
        try
        {
            SetBody(f, null);
        }
        catch (MissingMethodException)
        {
            _noBodySetter = true;
            return false;
        }
        return true;
    }

    /// <summary>A released box made into a block's box: every upright box has the same corners' order and normals.</summary>
    public static Fixture Reuse(Fixture f, Body body, NVector2 center, NVector2 size)
    {
        var (_, corners) = OriginBox(size);
        var v = ((PolygonShape)f.Shape).Vertices;
        var at = ToAether(center);
        for (int i = 0; i < corners.Length; i++) v[i] = corners[i] + at;
        return AddMassless(body, f);
    }

    // A fixture with density makes its body sum the mass of all its fixtures on every add and removal; a static
    // chunk body holds hundreds and has no use for mass. But a shape that never had density has no centroid either
    // (it stays at the body's origin, far from most blocks), and the polygon contact looks for the separating face
    // starting from the line between the two centroids: started from the wrong end, a block taller than the player
    // was met at its far face and the player pushed through it. So the shape works out its centroid with density
    // where its corners are now, then drops the density before it joins the body; a shape of no density keeps the
    // properties it last had.
    private static Fixture AddMassless(Body body, Fixture f)
    {
        f.Shape.Density = Density;
        f.Shape.Density = 0;
        body.Add(f);
        return f;
    }

    [ThreadStatic] private static Dictionary<NVector2, (PolygonShape shape, AVector2[] corners)>? _originBoxes;

    private static (PolygonShape, AVector2[]) OriginBox(NVector2 size)
    {
        var boxes = _originBoxes ??= new Dictionary<NVector2, (PolygonShape, AVector2[])>();
        if (!boxes.TryGetValue(size, out var box))
        {
            var shape = new PolygonShape(BoxVertices(NVector2.Zero, size), 0);
            box = (shape, shape.Vertices.ToArray());
            boxes[size] = box;
        }
        return box;
    }

    // Every upright box has the same four edge normals; a full world holds tens of thousands of boxes, and each
    // copy of them is 80 bytes. The library never changes a shape's normals in place, only replaces them.
    private static readonly FieldInfo? NormalsField =
        typeof(PolygonShape).GetField("_normals", BindingFlags.Instance | BindingFlags.NonPublic);
    private static Vertices? _boxNormals;

    private static void ShareNormals(Shape shape)
    {
        if (NormalsField == null || shape is not PolygonShape poly || poly.Normals.Count != 4) return;
        if (_boxNormals == null)
        {
            _boxNormals = poly.Normals;
            return;
        }
        var mine = poly.Normals;
        for (int i = 0; i < 4; i++)
            if (mine[i] != _boxNormals[i]) return;
        NormalsField.SetValue(poly, _boxNormals);
    }

    public static Fixture Circle(Body body, NVector2 center, float radius)
    {
        if (body.BodyType != BodyType.Static)
            return body.CreateFixture(new CircleShape(radius, Density) { Position = ToAether(center) });
        return AddMassless(body, new Fixture(new CircleShape(radius, 0) { Position = ToAether(center) }));
    }
}
