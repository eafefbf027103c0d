using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Blockhaven.Platform.Physics;

/// <summary>
/// The broad phase looks for new pairs around every proxy made or moved since it last looked. A block's proxy
/// only ever pairs with moving bodies (two static bodies never touch), yet a world of blocks made at once would
/// have each of them looked around, tens of thousands of tree queries and a pair for every two neighbours, each
/// refused later. So the blocks' proxies leave that list and the moving bodies' proxies join it instead: the
/// pairs that can become contacts are the same ones, found from the other side.
/// </summary>
internal static class StaticMoves
{
    // Read in place: this runs whenever a block is placed, and must not make garbage.
    private static class Inside<T> where T : struct
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveBuffer")]
        public static extern ref int[] MoveBuffer(DynamicTreeBroadPhase<T> phase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
        public static extern ref int MoveCount(DynamicTreeBroadPhase<T> phase);
    }

    private static bool _missing;

    public static void Drop(World world, List<Rigidbody> dynamics)
    {
        // A library without these fields only loses the speed.
        if (_missing || world.ContactManager.BroadPhase is not DynamicTreeBroadPhase<FixtureProxy> phase) return;
        int[] moves;
        ref int count = ref Unsafe.NullRef<int>();
        try
        {
            moves = Inside<FixtureProxy>.MoveBuffer(phase);
            count = ref Inside<FixtureProxy>.MoveCount(phase);
        }
        catch (MissingFieldException)
        {
            _missing = true;
            return;
        }
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            int id = moves[i];
            if (id >= 0 && phase.GetProxy(id).Fixture?.Body is { BodyType: BodyType.Static }) continue;
            moves[kept++] = id;
        }
        if (kept == count) return;
        count = kept;
        foreach (var rb in dynamics)
        {
            if (rb.body is not { } body) continue;
            var fixtures = body.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                for (int p = 0; p < f.ProxyCount; p++) phase.TouchProxy(f.Proxies[p].ProxyId);
            }
        }
    }
}
