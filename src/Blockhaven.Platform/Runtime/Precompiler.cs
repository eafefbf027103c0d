using System.Reflection;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Blockhaven.Platform.Runtime;

/// <summary>
/// Compiles code ahead on a thread of its own, so the main thread finds it ready instead of waiting for the
/// compiler the first time it runs. A build compiled ahead of time already holds the code; then this costs little.
/// </summary>
public static class Precompiler
{
    /// <summary>The platform's and the physics library's part of building and removing a world of blocks.</summary>
    public static IEnumerable<Type> worldBuilding =>
    [
        typeof(GameObject), typeof(Component), typeof(Behaviour), typeof(Scene), typeof(ClonePool), typeof(CollectorPause),
        typeof(Physics.PhysicsWorld), typeof(Physics.Collider), typeof(Physics.BoxCollider), typeof(Physics.PhysicsShapes),
        typeof(Physics.GridBroadPhase), typeof(Physics.Rigidbody),
        typeof(Rendering.SpriteRenderer), typeof(Rendering.SpriteIndex),
        typeof(Body), typeof(Fixture), typeof(FixtureCollection), typeof(World), typeof(ContactManager),
        typeof(PolygonShape), typeof(Shape), typeof(Vertices), typeof(PolygonTools), typeof(AABB),
    ];

    /// <summary>Starts compiling every method of these types, in this order, on a background thread.</summary>
    public static void Start(IEnumerable<Type> types)
    {
        var list = types.ToArray();
        var thread = new Thread(() => Compile(list))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "precompiler",
        };
        thread.Start();
    }

    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
                                     BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles the methods it can of these types; returns how many. Nothing it meets stops it.</summary>
    internal static int Compile(IEnumerable<Type> types)
    {
        int compiled = 0;
        foreach (var type in types)
        {
            // Code over a type not yet chosen has nothing to compile yet.
            if (type.ContainsGenericParameters) continue;
            var inst = type.IsGenericType ? type.GetGenericArguments().Select(t => t.TypeHandle).ToArray() : null;
            foreach (var m in type.GetMethods(All)) compiled += Prepare(m, inst);
            foreach (var c in type.GetConstructors(All)) compiled += Prepare(c, inst);
        }
        return compiled;
    }

    private static int Prepare(MethodBase m, RuntimeTypeHandle[]? inst)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle, inst);
            return 1;
        }
        catch (Exception)
        {
            // Left to be compiled when first called, as without this: a thread of its own must never fail the game.
            return 0;
        }
    }
}
