using System.Numerics;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// Loose items are the server's: each gets a number, and clients are told when one comes, moves and goes. Picking
/// one up happens here, for the player whose body touched it.
/// </summary>
public sealed partial class GameServer
{
    /// <summary>Frames between the positions of moving items: they fall and roll, nobody steers them.</summary>
    public const int LooseEvery = 6;

    private readonly Dictionary<GameObject, (int id, Vector2 sent)> _loose = new();
    private readonly List<GameObject> _looseGone = new();
    private int _nextLoose = 1;

    /// <summary>The loose items as clients know them: number, kind and where it was last told.</summary>
    public IEnumerable<(int id, int code, Vector2 at)> looseItems =>
        _loose.Select(p => (p.Value.id, p.Key.GetComponent<ItemInfo>()?.itemIndex ?? 0, p.Value.sent));

    private void TrackLooseItems()
    {
        if (Controller.main is not { } c || _remotes.Count == 0) return;
        bool moves = _frame % LooseEvery == 0;
        foreach (var o in c.LooseItems())
        {
            var at = new Vector2(o.position.X, o.position.Y);
            if (!_loose.TryGetValue(o, out var known))
            {
                int id = _nextLoose++;
                _loose[o] = (id, at);
                _w.Clear().Byte(ItemMessages.LooseSpawn).Int(id).Short((short)o.GetComponent<ItemInfo>()!.itemIndex).Float(at.X).Float(at.Y);
                _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
            }
            else if (moves && Vector2.DistanceSquared(known.sent, at) > 0.0025f)
            {
                _loose[o] = (known.id, at);
                _w.Clear().Byte(ItemMessages.LooseAt).Int(known.id).Float(at.X).Float(at.Y);
                _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
            }
        }
        _looseGone.Clear();
        foreach (var (o, known) in _loose)
            if (o.destroyed || !o.activeInHierarchy || o.GetComponent<ItemInfo>() is not { collected: false })
            {
                _looseGone.Add(o);
                _w.Clear().Byte(ItemMessages.LooseGone).Int(known.id);
                _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
            }
        foreach (var o in _looseGone) _loose.Remove(o);
    }

    /// <summary>A joining client is told every loose item; the ones its world text brought it go.</summary>
    private void SendLooseItems(Remote r)
    {
        TrackLooseItems();
        foreach (var (o, known) in _loose)
        {
            _w.Clear().Byte(ItemMessages.LooseSpawn).Int(known.id).Short((short)o.GetComponent<ItemInfo>()!.itemIndex).Float(known.sent.X).Float(known.sent.Y);
            _net.Send(r.id, _w.span, NetChannel.ReliableOrdered);
        }
    }
}
