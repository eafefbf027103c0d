using System.Numerics;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// The players of a shared world on a client. Its own player moves at once by its keys (predicted) and sends what it
/// did each frame; where the server has it comes back and the difference is blended in over a few frames, or taken at
/// once when far off. The others are drawn where the server had them about 100 ms ago, between two of its reports.
/// </summary>
public sealed partial class GameClient
{
    /// <summary>Server frames the others are drawn behind its latest report: 100 ms at 60 frames a second.</summary>
    public const int InterpolationFrames = 6;

    /// <summary>A difference from the server beyond this (world units: two blocks) is taken at once.</summary>
    public const float SnapDistance = 3.2f;

    /// <summary>Share of the difference taken each frame below that.</summary>
    public const float BlendShare = 0.2f;

    private const int HistoryLength = 256;
    private readonly (int seq, Vector2 at)[] _history = new (int, Vector2)[HistoryLength];
    private int _seq;
    private int _sentClimbs;
    private Vector2 _pending;
    private readonly Dictionary<int, string> _names = new();
    private readonly Dictionary<int, Peer> _peers = new();
    private int _latestFrame = -1;
    private double _drawFrame;

    private sealed class Peer(Player body)
    {
        public readonly Player body = body;
        public readonly Track track = new();
        public string trigger = "";
        public NameTag? tag;
    }

    /// <summary>The server's last word on where this client's own player stands; null before the first.</summary>
    public Vector2? serverSaysAt { get; private set; }

    /// <summary>The other players as this client draws them.</summary>
    public IReadOnlyList<PlayerView> OtherPlayers() =>
        _peers.Select(kv => new PlayerView(kv.Key, NameOf(kv.Key), kv.Value.body.gameObject.position.X, kv.Value.body.gameObject.position.Y, kv.Value.body.health))
            .OrderBy(v => v.id).ToList();

    /// <summary>
    /// Where the other players' bodies may be, for this side's placing checks: where each is drawn and where the
    /// server last had it (the server checks by its newest, this side draws the past).
    /// </summary>
    public IEnumerable<Vector2> otherBodies
    {
        get
        {
            foreach (var peer in _peers.Values)
            {
                var p = peer.body.gameObject.position;
                yield return new Vector2(p.X, p.Y);
                if (peer.track.count > 0) yield return peer.track.latest.at;
            }
        }
    }

    private string NameOf(int id) => _names.TryGetValue(id, out var n) ? n : "PLAYER";

    /// <summary>Once a frame, before the engine's: the correction, what the player did, the others drawn.</summary>
    private void TickPlayers()
    {
        var p = Controller.main?.playerScript;
        if (p != null)
        {
            Blend(p);
            BlendHealth(p);
            var at = p.gameObject.position;
            byte walk = 0;
            if (p.move && p.left) walk |= Protocol.WalkLeft;
            if (p.move && p.right) walk |= Protocol.WalkRight;
            if (p.climbCount != _sentClimbs) walk |= Protocol.Climbing;
            _sentClimbs = p.climbCount;
            _history[_seq % HistoryLength] = (_seq, new Vector2(at.X, at.Y));
            Send(_w.Clear().Byte(Protocol.Input).Int(_seq).Byte(walk).Byte((byte)p.jumpCount).Byte((byte)p.climbCount), NetChannel.UnreliableSequenced);
            _seq++;
        }
        AdvanceClock();
        DrawOthers();
    }

    private void Blend(Player p)
    {
        if (_pending == Vector2.Zero) return;
        var step = _pending.Length() > SnapDistance || _pending.Length() < 0.02f ? _pending : _pending * BlendShare;
        _pending -= step;
        var at = p.gameObject.position;
        p.gameObject.position = new Vector3(at.X + step.X, at.Y + step.Y, at.Z);
        // What was predicted since had the same difference: it is taken off those too, so it is not taken twice.
        for (int i = 0; i < HistoryLength; i++) _history[i].at += step;
    }

    /// <summary>The server ran this client's input <paramref name="seq"/> for some frames and has its player here.</summary>
    private void Correct(int seq, int framesSince, Vector2 server)
    {
        serverSaysAt = server;
        if (seq < 0 || seq >= _seq) return;
        int k = Math.Clamp(seq + framesSince - 1, Math.Max(0, seq - 1), _seq - 1);
        var (had, at) = _history[k % HistoryLength];
        if (had != k) return;
        var error = server - at;
        _pending = error.Length() < 0.02f ? Vector2.Zero : error;
    }

    private bool ApplyPlayers(byte type, ref MessageReader m)
    {
        switch (type)
        {
            case Protocol.PlayerStates:
                if (!m.Int(out int frame) || !m.Byte(out byte n) || n > Protocol.MaxPlayers || m.left != n * Protocol.PlayerStateBytes) return false;
                for (int i = 0; i < n; i++)
                {
                    if (!m.Int(out int who) || !m.Int(out int seq) || !m.Byte(out byte since) || !m.Coordinate(out float x) || !m.Coordinate(out float y)
                        || !m.Byte(out byte flags) || !m.Byte(out byte health) || health > 100) return false;
                    if (who == id)
                    {
                        Correct(seq, since, new Vector2(x, y));
                        ReportHealth(health);
                    }
                    else Report(who, frame, new Vector2(x, y), flags, health);
                }
                SeenFrame(frame);
                return true;
            case Protocol.PeerName:
                if (!m.Int(out int named) || !m.Text(Protocol.MaxNameBytes, out string name) || !m.AtEnd) return false;
                if (named == id || (!_names.ContainsKey(named) && _names.Count >= Protocol.MaxPlayers * 4)) return true;
                _names[named] = Protocol.CleanName(name);
                if (_peers.TryGetValue(named, out var peer)) Label(peer, _names[named]);
                return true;
        }
        return false;
    }

    private void Report(int who, int frame, Vector2 at, byte flags, byte health)
    {
        others[who] = at;
        if (!_peers.TryGetValue(who, out var peer))
        {
            if (_peers.Count >= Protocol.MaxPlayers || Controller.main is not { } c || c.blocksCreated == null) return;
            peer = new Peer(Puppet(c, at));
            _peers[who] = peer;
            Label(peer, NameOf(who));
            DressPeer(who, peer.body);
        }
        if (!peer.track.Add(frame, at, flags)) return;
        peer.body.health = health;
        peer.body.CalculateHealth();
    }

    private static void Label(Peer peer, string name)
    {
        if (peer.tag != null) peer.tag.text = name;
        else peer.tag = NameTag.Attach(peer.body, name);
    }

    /// <summary>Another player as this client draws it: the player's figure, moved by the reports alone.</summary>
    private static Player Puppet(Controller c, Vector2 at)
    {
        var body = LevelScene.AddPlayer(c, new Vector3(at, 0));
        body.StopAllRoutines();
        body.enabled = false;
        foreach (var col in body.gameObject.GetComponents<Collider>()) col.enabled = false;
        if (body.gameObject.GetComponent<Rigidbody>() is { } rb)
        {
            rb.gravityScale = 0;
            rb.velocity = Vector2.Zero;
        }
        return body;
    }

    private void RemovePeer(int who)
    {
        others.Remove(who);
        if (!_peers.Remove(who, out var peer)) return;
        Controller.main?.players.Remove(peer.body);
        peer.body.gameObject.SetActive(false);
        GameObject.Destroy(peer.body.gameObject);
    }

    /// <summary>The server's newest frame any report was stamped with: the clock everything is drawn behind.</summary>
    private void SeenFrame(int frame)
    {
        if (frame <= _latestFrame) return;
        if (_latestFrame < 0 || Math.Abs(frame - InterpolationFrames - _drawFrame) > 60) _drawFrame = frame - InterpolationFrames;
        _latestFrame = frame;
    }

    /// <summary>Once a frame: time runs on at the frame's pace and is drawn gently back towards 100 ms behind the latest report.</summary>
    private void AdvanceClock()
    {
        if (_latestFrame < 0) return;
        float dt = Math.Clamp(GameTime.deltaTime, 0, 0.1f);
        _drawFrame += dt * 60;
        double target = _latestFrame - InterpolationFrames;
        _drawFrame += (target - _drawFrame) * 0.05;
    }

    private void DrawOthers()
    {
        if (_latestFrame < 0) return;
        float dt = Math.Clamp(GameTime.deltaTime, 0, 0.1f);
        foreach (var peer in _peers.Values)
        {
            if (!peer.track.Sample(_drawFrame, out var at, out byte flags)) continue;
            var o = peer.body.gameObject;
            var before = o.position;
            o.position = new Vector3(at, before.Z);
            float sign = (flags & Protocol.FacingRight) != 0 ? 1 : -1;
            if (MathF.Sign(o.localScale.X) != sign)
            {
                var s = o.localScale;
                o.localScale = new Vector3(sign * MathF.Abs(s.X), s.Y, s.Z);
                peer.body.CalculateHealth();
            }
            float vy = dt > 0 ? (at.Y - before.Y) / dt : 0;
            string trigger = (flags & Protocol.Grounded) != 0 ? ((flags & Protocol.Moving) != 0 ? "walk" : "stay")
                : vy > 1.5f ? "jump1" : vy < -1.5f ? "jump2" : peer.trigger;
            if (trigger != peer.trigger && trigger.Length > 0)
            {
                peer.trigger = trigger;
                o.GetComponent<Animator>()?.SetTrigger(trigger);
            }
        }
    }
}
