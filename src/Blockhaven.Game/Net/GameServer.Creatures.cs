using Blockhaven.Platform.Net;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// Chickens and TNT are the server's: where each chicken is goes to every client 15 times a second, a chicken that
/// went is told once, and so is every TNT that goes off, where it does.
/// </summary>
public sealed partial class GameServer
{
    private readonly Dictionary<Chicken, int> _chickens = new();
    private readonly List<Chicken> _chickensGone = new();
    private readonly List<Chicken> _chickenBatch = new();
    private readonly HashSet<Tnt> _tntTold = new();
    private readonly List<Tnt> _tntGone = new();
    private readonly Dictionary<Tnt, int> _tntIds = new();
    private readonly List<Tnt> _tntBatch = new();
    private int _nextChicken = 1, _nextTnt = 1;

    /// <summary>The chickens as clients know them, by number.</summary>
    public IEnumerable<(int id, Chicken chicken)> chickens => _chickens.Select(p => (p.Value, p.Key));

    private void TrackCreatures()
    {
        if (Controller.main is not { } c) return;
        foreach (var tnt in c.litTnt)
            if (tnt.exploded && _tntTold.Add(tnt))
            {
                var p = tnt.gameObject.position;
                _w.Clear().Byte(Protocol.TntExploded).Float(p.X).Float(p.Y);
                _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
            }
        _tntGone.Clear();
        foreach (var t in _tntTold)
            if (!c.litTnt.Contains(t)) _tntGone.Add(t);
        foreach (var t in _tntGone) _tntTold.Remove(t);
        _tntGone.Clear();
        foreach (var t in _tntIds.Keys)
            if (t.exploded || !c.litTnt.Contains(t)) _tntGone.Add(t);
        foreach (var t in _tntGone) _tntIds.Remove(t);
        foreach (var t in c.litTnt)
            if (!t.exploded && !_tntIds.ContainsKey(t)) _tntIds[t] = _nextTnt++;

        foreach (var ch in c.chickens)
            if (!_chickens.ContainsKey(ch)) _chickens[ch] = _nextChicken++;
        _chickensGone.Clear();
        foreach (var ch in _chickens.Keys)
            if (!c.chickens.Contains(ch)) _chickensGone.Add(ch);
        foreach (var ch in _chickensGone)
        {
            _w.Clear().Byte(Protocol.ChickenGone).Int(_chickens[ch]);
            _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
            _chickens.Remove(ch);
        }
        if (_remotes.Count == 0 || _frame % Protocol.ChickenEvery != 0) return;
        _chickenBatch.Clear();
        _chickenBatch.AddRange(_chickens.Keys);
        for (int at = 0; at < _chickenBatch.Count; at += Protocol.ChickensPerMessage)
        {
            int n = Math.Min(Protocol.ChickensPerMessage, _chickenBatch.Count - at);
            _w.Clear().Byte(Protocol.ChickenStates).Int(_frame).Byte((byte)n);
            for (int i = at; i < at + n; i++)
            {
                var ch = _chickenBatch[i];
                var p = ch.gameObject.position;
                byte flags = 0;
                // The sprite looks left: a chicken turned right has its scale flipped.
                if (ch.gameObject.localScale.X < 0) flags |= Protocol.ChickenFacingRight;
                if (ch.go) flags |= Protocol.ChickenWalking;
                _w.Int(_chickens[ch]).Float(p.X).Float(p.Y).Byte(flags);
            }
            _net.Broadcast(_w.span, NetChannel.UnreliableSequenced);
        }
        SendTnt();
    }

    /// <summary>Every lit TNT, where it is and how long its fuse has left, with the chickens.</summary>
    private void SendTnt()
    {
        _tntBatch.Clear();
        _tntBatch.AddRange(_tntIds.Keys);
        for (int at = 0; at < _tntBatch.Count; at += Protocol.ChickensPerMessage)
        {
            int n = Math.Min(Protocol.ChickensPerMessage, _tntBatch.Count - at);
            _w.Clear().Byte(Protocol.TntStates).Int(_frame).Byte((byte)n);
            for (int i = at; i < at + n; i++)
            {
                var t = _tntBatch[i];
                var p = t.gameObject.position;
                _w.Int(_tntIds[t]).Float(p.X).Float(p.Y).Short((short)MathF.Round(t.fuseLeft * 1000));
            }
            _net.Broadcast(_w.span, NetChannel.UnreliableSequenced);
        }
    }

    /// <summary>The lit TNT as clients know it, by number.</summary>
    public IEnumerable<(int id, Tnt tnt)> litTnt => _tntIds.Select(p => (p.Value, p.Key));
}
