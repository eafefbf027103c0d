/*
 * Forwards queries to the physics world of the scene current at the moment of the call, holding
 * nothing between calls. Overloads that take a list empty it before filling it.
 */
using Blockhaven.Platform.Runtime;
using NVector2 = System.Numerics.Vector2;

namespace Blockhaven.Platform.Physics;

/// <summary>The active scene's physics, for game code.</summary>
public static class Physics2D
{
    /// <summary>
    /// Throws also when the current scene has no physics, so a query never passes that off as an
    /// empty result.
    /// </summary>
    private static PhysicsWorld World => Scene.current?.physics ?? throw new InvalidOperationException("No scene is loaded.");

    public static List<Collider> OverlapPointAll(NVector2 p) => World.OverlapPointAll(p);
    public static void OverlapPointAll(NVector2 p, List<Collider> into) => World.OverlapPointAll(p, into);
    public static Collider? OverlapPoint(NVector2 p) => World.OverlapPoint(p);
    public static List<Collider> OverlapCircleAll(NVector2 center, float radius) => World.OverlapCircleAll(center, radius);
    public static Collider? OverlapCircle(NVector2 center, float radius) => World.OverlapCircle(center, radius);
    public static int OverlapCircle(NVector2 center, float radius, List<Collider> results) => World.OverlapCircle(center, radius, results);
    /// <summary>
    /// The corners may come in any order; a side under 0.002 is widened to that.
    /// </summary>
    public static int OverlapArea(NVector2 a, NVector2 b, List<Collider> results) => World.OverlapArea(a, b, results);
    public static List<Collider> OverlapBoxAll(NVector2 center, NVector2 size) => World.OverlapBoxAll(center, size);
    public static int OverlapBox(NVector2 center, NVector2 size, List<Collider> results) => World.OverlapBox(center, size, results);
    public static List<Collider> OverlapAreaAll(NVector2 a, NVector2 b) => World.OverlapAreaAll(a, b);
    /// <summary>
    /// Tests one upright box around the whole sweep: size (1, 1) cast 5 along (3, 4) tests a 4 by 5
    /// box, corners off the path included.
    /// </summary>
    public static List<Collider> BoxCastAll(NVector2 center, NVector2 size, NVector2 direction, float distance = 0) =>
        World.BoxCastAll(center, size, direction, distance);
}
