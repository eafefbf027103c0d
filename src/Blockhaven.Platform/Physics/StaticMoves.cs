using System.Reflection;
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
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo? Buffer = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_moveBuffer", Private);
    private static readonly FieldInfo? Count = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_moveCount", Private);

    public static void Drop(World world, List<Rigidbody> dynamics)
    {
        // A library without these fields only loses the speed.
        if (Buffer == null || Count == null || world.ContactManager.BroadPhase is not DynamicTreeBroadPhase<FixtureProxy> phase) return;
        if (Buffer.GetValue(phase) is not int[] moves || Count.GetValue(phase) is not int count) return;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            int id = moves[i];
            if (id >= 0 && phase.GetProxy(id).Fixture?.Body is { BodyType: BodyType.Static }) continue;
            moves[kept++] = id;
        }
        if (kept == count) return;
        Count.SetValue(phase, kept);
        foreach (var rb in dynamics)
        {
            if (rb.body is not { } body) continue;
            foreach (var f in body.FixtureList)
                for (int p = 0; p < f.ProxyCount; p++) phase.TouchProxy(f.Proxies[p].ProxyId);
        }
    }
}
