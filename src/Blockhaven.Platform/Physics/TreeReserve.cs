using System.Linq.Expressions;
using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Blockhaven.Platform.Physics;

/// <summary>
/// Grows the physics library's broad-phase tree to a size asked for, once, instead of letting it double: a full
/// world needs just over 65,536 tree nodes, and doubling then holds 131,072 of 64 bytes each, about 240 bytes per
/// block. The new nodes join the tree's free list exactly as its own growth would link them. If the library's
/// insides are not as expected, nothing is done and the tree grows as before.
/// </summary>
internal static class TreeReserve
{
    private const BindingFlags Inner = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? TreeField = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_tree", Inner);
    private static readonly FieldInfo? NodesField = typeof(DynamicTree<FixtureProxy>).GetField("_nodes", Inner);
    private static readonly FieldInfo? CapacityField = typeof(DynamicTree<FixtureProxy>).GetField("_nodeCapacity", Inner);
    private static readonly FieldInfo? FreeListField = typeof(DynamicTree<FixtureProxy>).GetField("_freeList", Inner);

    // (old nodes, new size, old free list head) -> new nodes, the added ones linked ahead of the old free list.
    private static readonly Func<Array, int, int, Array>? Grow = MakeGrow();

    /// <summary>Makes room for this many tree nodes in all; returns whether the tree was grown.</summary>
    public static bool Ensure(World world, int nodes)
    {
        if (Grow == null || world.ContactManager.BroadPhase is not DynamicTreeBroadPhase<FixtureProxy> broad) return false;
        if (TreeField!.GetValue(broad) is not DynamicTree<FixtureProxy> tree) return false;
        int capacity = (int)CapacityField!.GetValue(tree)!;
        if (nodes <= capacity) return false;
        var old = (Array)NodesField!.GetValue(tree)!;
        if (old.Length != capacity) return false;
        int free = (int)FreeListField!.GetValue(tree)!;
        NodesField.SetValue(tree, Grow(old, nodes, free));
        CapacityField.SetValue(tree, nodes);
        FreeListField.SetValue(tree, capacity);
        return true;
    }

    private static Func<Array, int, int, Array>? MakeGrow()
    {
        if (TreeField == null || NodesField == null || CapacityField == null || FreeListField == null) return null;
        var nodeType = NodesField.FieldType.GetElementType();
        var parent = nodeType?.GetField("Parent", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var height = nodeType?.GetField("Height", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (nodeType == null || parent?.FieldType != typeof(int) || height?.FieldType != typeof(int)) return null;
        try
        {
            var oldArg = Expression.Parameter(typeof(Array), "old");
            var sizeArg = Expression.Parameter(typeof(int), "size");
            var freeArg = Expression.Parameter(typeof(int), "free");
            var arrayType = nodeType.MakeArrayType();
            var old = Expression.Variable(arrayType, "o");
            var nodes = Expression.Variable(arrayType, "n");
            var i = Expression.Variable(typeof(int), "i");
            var end = Expression.Label("end");
            var node = Expression.ArrayAccess(nodes, i);
            var body = Expression.Block(new[] { old, nodes, i },
                Expression.Assign(old, Expression.Convert(oldArg, arrayType)),
                Expression.Assign(nodes, Expression.NewArrayBounds(nodeType, sizeArg)),
                Expression.Call(typeof(Array).GetMethod(nameof(Array.Copy), new[] { typeof(Array), typeof(Array), typeof(int) })!,
                    old, nodes, Expression.ArrayLength(old)),
                Expression.Assign(i, Expression.ArrayLength(old)),
                Expression.Loop(Expression.IfThenElse(Expression.LessThan(i, sizeArg),
                    Expression.Block(
                        Expression.Assign(Expression.Field(node, parent),
                            Expression.Condition(Expression.LessThan(Expression.Increment(i), sizeArg), Expression.Increment(i), freeArg)),
                        Expression.Assign(Expression.Field(node, height), Expression.Constant(-1)),
                        Expression.PreIncrementAssign(i)),
                    Expression.Break(end)), end),
                Expression.Convert(nodes, typeof(Array)));
            return Expression.Lambda<Func<Array, int, int, Array>>(body, oldArg, sizeArg, freeArg).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }
}
