using System.Numerics;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// Every client's player is a body here, moved by the player's own rules from the inputs its client sends: a client
/// says which way it walks, that it jumped or climbs, never where it is. Where each one stands goes to all at 30 Hz.
/// </summary>
public sealed partial class GameServer
{
    public sealed partial class Remote
    {
        /// <summary>The client's player in the server's level (the one its slots are on); null before it is made.</summary>
        public Player? body { get; internal set; }

        private Vector2 _at;

        /// <summary>
        /// Where the player stands as the server has it: what reach, placing and chests are measured from. Before
        /// its body is made, where it is to be made.
        /// </summary>
        public Vector2 at
        {
            get => body is { } b && GameObject.IsAlive(b.gameObject) ? new Vector2(b.gameObject.position.X, b.gameObject.position.Y) : _at;
            internal set => _at = value;
        }

        internal int lastInput = -1;
        internal int framesSinceInput;
        internal int jumps;
        internal int climbs;
        internal bool climbing;
        internal bool inputSeen;
    }

    /// <summary>Every connected player as the server has it.</summary>
    public IReadOnlyList<PlayerView> Players() =>
        _remotes.Values.Where(r => r.body != null)
            .Select(r => new PlayerView(r.id, r.name, r.body!.gameObject.position.X, r.body.gameObject.position.Y, r.body.health))
            .ToList();

    /// <summary>After the items' join: the body its slots are on, named, and the names told.</summary>
    private void SpawnBody(Remote r)
    {
        r.body = PlayerOf(r.id);
        if (r.body == null) return;
        NameTag.Attach(r.body, r.name);
        // Everyone learns the newcomer's name, and the newcomer everyone's.
        _w.Clear().Byte(Protocol.PeerName).Int(r.id).Text(r.name, Protocol.MaxNameBytes);
        _net.Broadcast(_w.span, NetChannel.ReliableOrdered, except: r.id);
        foreach (var o in _remotes.Values)
        {
            if (o == r) continue;
            _w.Clear().Byte(Protocol.PeerName).Int(o.id).Text(o.name, Protocol.MaxNameBytes);
            _net.Send(r.id, _w.span, NetChannel.ReliableOrdered);
        }
    }

    /// <summary>After the items' leaving, which kept the player and took its body out.</summary>
    private void RemoveBody(Remote r) => r.body = null;

    private string? TakeInput(Remote r, ref MessageReader m)
    {
        if (!m.Int(out int sequence) || !m.Byte(out byte walk) || !m.Byte(out byte jumps) || !m.Byte(out byte climbs) || !m.AtEnd
            || sequence < 0 || (walk & ~(Protocol.WalkLeft | Protocol.WalkRight | Protocol.Climbing)) != 0)
            return "sent an input that cannot be read.";
        // Sequenced, so an older one never comes after a newer; a repeat is let go.
        if (sequence <= r.lastInput || r.body is not { } p) return null;
        r.lastInput = sequence;
        r.framesSinceInput = 0;
        bool left = (walk & Protocol.WalkLeft) != 0, right = (walk & Protocol.WalkRight) != 0;
        if (right && !left) p.GoRight();
        else if (left && !right) p.GoLeft();
        else p.StopGo("both");
        // One jump for each the client took since the last input it sent; the body jumps only when it can.
        if (r.inputSeen && jumps != (byte)r.jumps) p.Jump();
        r.jumps = jumps;
        r.climbs = climbs;
        r.climbing = (walk & Protocol.Climbing) != 0;
        r.inputSeen = true;
        return null;
    }

    /// <summary>Before the frame: a climbing player climbs, as a held key does.</summary>
    private void MovePlayers()
    {
        foreach (var r in _remotes.Values)
        {
            // The same body the slots are on, made again should it have gone.
            if (r.body == null || !GameObject.IsAlive(r.body.gameObject))
            {
                r.body = PlayerOf(r.id);
                if (r.body != null && r.body.gameObject.GetComponentInChildren<NameTag>() == null) NameTag.Attach(r.body, r.name);
            }
            if (r.body == null) continue;
            r.framesSinceInput++;
            if (r.climbing) LadderButton.Climb(r.body);
        }
    }

    private void SendPlayers()
    {
        var bodies = _remotes.Values.Where(r => r.body != null).ToList();
        if (bodies.Count == 0) return;
        _w.Clear().Byte(Protocol.PlayerStates).Int(_frame).Byte((byte)bodies.Count);
        foreach (var r in bodies)
        {
            var p = r.body!;
            var at = p.gameObject.position;
            byte flags = 0;
            if (p.gameObject.localScale.X > 0) flags |= Protocol.FacingRight;
            if (p.move) flags |= Protocol.Moving;
            if (p.grounded) flags |= Protocol.Grounded;
            // Frames since the input were run before this one's: the client compares with its own that many frames on.
            _w.Int(r.id).Int(r.lastInput).Byte((byte)Math.Min(r.framesSinceInput - 1, 255)).Float(at.X).Float(at.Y).Byte(flags)
                .Byte((byte)Math.Clamp((int)MathF.Round(p.health), 0, 100));
        }
        _net.Broadcast(_w.span, NetChannel.UnreliableSequenced);
    }
}
