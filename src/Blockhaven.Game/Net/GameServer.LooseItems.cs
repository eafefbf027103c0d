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
    /// <summary>Frames between the positions of moving items: 30 times a second, as the players'.</summary>
    public const int LooseEvery = 2;

    /// <summary>An item that came to rest is told where for this many frames more, so a lost report heals.</summary>
    private const int LooseRestFrames = 30;

    private readonly Dictionary<GameObject, (int id, Vector2 sent, int movedAt)> _loose = new();
    private readonly List<GameObject> _looseGone = new();
    private readonly List<(int id, Vector2 at)> _looseMoving = new();
    private int _nextLoose = 1;

    /// <summary>The loose items as clients know them: number, kind and where it was last told.</summary>
    public IEnumerable<(int id, int code, Vector2 at)> looseItems =>
        _loose.Select(p => (p.Value.id, p.Key.GetComponent<ItemInfo>()?.itemIndex ?? 0, p.Value.sent));

    private void TrackLooseItems()
    {
        if (Controller.main is not { } c || _remotes.Count == 0) return;
        bool moves = _frame % LooseEvery == 0;
        _looseMoving.Clear();
        foreach (var o in c.LooseItems())
        {
            var at = new Vector2(o.position.X, o.position.Y);
            if (!_loose.TryGetValue(o, out var known))
            {
                int id = _nextLoose++;
                _loose[o] = (id, at, _frame);
                _w.Clear().Byte(ItemMessages.LooseSpawn).Int(id).Short((short)o.GetComponent<ItemInfo>()!.itemIndex).Float(at.X).Float(at.Y);
                _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
            }
            else if (moves)
            {
                if (Vector2.DistanceSquared(known.sent, at) > 0.0001f) _loose[o] = known = (known.id, at, _frame);
                if (_frame - known.movedAt <= LooseRestFrames) _looseMoving.Add((known.id, at));
            }
        }
        for (int from = 0; from < _looseMoving.Count; from += ItemMessages.LooseAtPerMessage)
        {
            int n = Math.Min(ItemMessages.LooseAtPerMessage, _looseMoving.Count - from);
            _w.Clear().Byte(ItemMessages.LooseAt).Int(_frame).Byte((byte)n);
            for (int i = from; i < from + n; i++) _w.Int(_looseMoving[i].id).Float(_looseMoving[i].at.X).Float(_looseMoving[i].at.Y);
            _net.Broadcast(_w.span, NetChannel.UnreliableSequenced);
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
