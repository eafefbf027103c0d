using System.Numerics;
using Blockhaven.Platform.Files;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// The world shared: the level running in this engine is the world, and clients' mining and placing are done
/// here, by the game's own rules from where each client stands, then told to the others. Ticked by the host before
/// each frame of the engine, on the engine's thread. A message that cannot be read ends that client, never the server.
/// </summary>
public sealed partial class GameServer : IDisposable
{
    /// <summary>Messages a client may send in one second before the rest of that second is dropped.</summary>
    public const int MessagesPerSecond = 240;

    /// <summary>A client sending this many in one second is ended: no player makes that many.</summary>
    public const int KickPerSecond = 2000;

    private readonly NetServer _net;
    private readonly Engine _engine;
    private readonly Action<string> _log;
    private readonly Dictionary<int, Remote> _remotes = new();
    private readonly MessageWriter _w = new();
    private int _frame;

    public sealed partial class Remote(int id, string name, byte[] secret)
    {
        public int id { get; } = id;
        public string name { get; } = name;
        public byte[] secret { get; } = secret;
        /// <summary>The skin the player wears: kept with its things when it leaves.</summary>
        public int skin { get; internal set; }
        internal int sentThisSecond;
        internal bool throttled;
    }

    public GameServer(Engine engine, int port, int maxPlayers, string password, Action<string> log, NetSimulation? simulation = null)
        : this(engine, new NetServer(port, simulation), maxPlayers, password, log)
    {
    }

    private GameServer(Engine engine, NetServer net, int maxPlayers, string password, Action<string> log)
    {
        _engine = engine;
        this.maxPlayers = maxPlayers;
        this.password = password;
        _log = log;
        _net = net;
        _net.admit = Admit;
        _net.discoveryInfo = () => DiscoveryInfo();
        _net.joined += OnJoined;
        _net.left += OnLeft;
        _net.received += OnReceived;
        NetLink.Of(engine).server = this;
        RetireLocalPlayer();
    }

    /// <summary>A server with no socket, for a replay: its clients' joins, messages and leaves are fed to it each frame.</summary>
    public static GameServer Offline(Engine engine, int maxPlayers, string password, Action<string> log) =>
        new(engine, NetServer.Offline(), maxPlayers, password, log);

    /// <summary>Writes every join, message and leave the server takes, frame by frame, so the game can be replayed.</summary>
    public ServerRecorder? recorder { get; set; }

    /// <summary>In a replay, what is done in place of reading the network: the recorded frame's events.</summary>
    internal Action? feed { get; set; }

    public int port => _net.port;
    public int maxPlayers { get; }
    public string password { get; }
    public IReadOnlyCollection<Remote> remotes => _remotes.Values;

    /// <summary>Bytes sent to and received from all clients so far, as the transport counts them.</summary>
    public long bytesSent => _net.bytesSent;
    public long bytesReceived => _net.bytesReceived;

    /// <summary>Clients refused or ended by the server, with why: what its log says.</summary>
    public int badMessages { get; private set; }

    private byte[] DiscoveryInfo() =>
        new MessageWriter().Int(Protocol.Version).Byte((byte)_remotes.Count).Byte((byte)maxPlayers).Byte(password.Length > 0 ? (byte)1 : (byte)0)
            .Text(serverName, Protocol.MaxNameBytes * 2).Int(instance).ToArray();

    private string? Admit(ReadOnlySpan<byte> hello)
    {
        if (Protocol.ReadHello(hello, out var h) is { } bad) return bad;
        if (password.Length > 0 && h.password != password) return h.password.Length == 0 ? "this server needs a password." : "wrong password.";
        if (_remotes.Count >= maxPlayers) return $"the server is full ({maxPlayers} of {maxPlayers} players).";
        return AdmitName(h);
    }

    /// <summary>Reads the network (joins, leaves, requests) and sends where everyone stands. Call before each frame.</summary>
    public void Tick()
    {
        _engine.MakeCurrent();
        if (++_frame % 60 == 0)
            foreach (var r in _remotes.Values)
            {
                r.sentThisSecond = 0;
                r.throttled = false;
            }
        RetireLocalPlayer();
        recorder?.Frame();
        if (feed != null) feed();
        else _net.Poll();
        MovePlayers();
        FlushItems();
        TrackLooseItems();
        TrackCreatures();
        if (_frame % 2 == 0) SendPlayers();
        if (_frame % Social.ClockEvery == 0) SendClock();
    }

    internal void OnLeft(int id, string why)
    {
        recorder?.Left(id, why);
        if (_remotes.Remove(id, out var r)) Left(r, why);
    }

    internal void OnJoined(int id, byte[] hello)
    {
        recorder?.Joined(id, hello);
        // Admitted, so the handshake reads; a second check keeps a changed admit from letting a bad one through.
        if (Protocol.ReadHello(hello, out var h, Protocol.OldestClientLayout) != null)
        {
            _net.Kick(id, "the handshake could not be read.");
            return;
        }
        var r = new Remote(id, h.name, h.secret);
        // A new player starts where the host's player stands; one coming back, where it left.
        if (Controller.main?.player is { } p) r.at = new Vector2(p.position.X, p.position.Y);
        _remotes[id] = r;
        _log($"{h.name} joined ({_remotes.Count}/{maxPlayers})");
        SendWorld(r);
        ItemsJoined(r);
        SpawnBody(r);
        SkinsJoined(r);
        SocialJoined(r);
    }

    private void SendWorld(Remote r)
    {
        // The world as saved now: the loader that continues a game builds it on the client.
        Controller.main?.SaveGame();
        _log("saved");
        byte[] packed = WorldTransfer.Pack(ForClients(Prefs.store));
        _w.Clear().Byte(Protocol.Welcome).Int(r.id).Int(packed.Length);
        _net.Send(r.id, _w.span, NetChannel.ReliableOrdered);
        for (int at = 0; at < packed.Length; at += Protocol.WorldPartBytes)
        {
            int n = Math.Min(Protocol.WorldPartBytes, packed.Length - at);
            _w.Clear().Byte(Protocol.WorldPart).Bytes(packed.AsSpan(at, n));
            _net.Send(r.id, _w.span, NetChannel.ReliableOrdered);
        }
        _w.Clear().Byte(Protocol.WorldEnd);
        _net.Send(r.id, _w.span, NetChannel.ReliableOrdered);
    }

    /// <summary>
    /// The store as a client may see it: the world. The kept players' records stay on the server, and so do the
    /// server player's own keys a single store holds beside its world: the secrets it joins other servers with, its
    /// name, its keys, window and sound.
    /// </summary>
    private static PreferenceStore ForClients(PreferenceStore store)
    {
        if (!store.keys.Any(NotSent)) return store;
        var copy = new PreferenceStore();
        foreach (var k in store.keys.ToArray())
            if (!NotSent(k)) store.CopyKey(k, copy);
        return copy;
    }

    private static bool NotSent(string key) => SharedPlayers.IsKey(key) || Worlds.WorldLibrary.IsSetting(key)
        || key.StartsWith(CoopSession.FormerSecretPrefix, StringComparison.Ordinal);

    private void Left(Remote r, string why)
    {
        ItemsLeft(r);
        RemoveBody(r);
        _log($"{r.name} left: {SafeText.Clip(why)} ({_remotes.Count}/{maxPlayers})");
        _w.Clear().Byte(Protocol.PeerGone).Int(r.id);
        _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
        SocialLeft(r);
    }

    /// <summary>Ends a client with a reason it is told and the log shows.</summary>
    public void Kick(int id, string why)
    {
        if (!_remotes.Remove(id, out var r)) return;
        badMessages++;
        _net.Kick(id, why);
        Left(r, why);
    }

    internal void OnReceived(int id, ReadOnlySpan<byte> message, NetChannel channel)
    {
        recorder?.Received(id, message, channel);
        if (!_remotes.TryGetValue(id, out var r)) return;
        if (++r.sentThisSecond > KickPerSecond)
        {
            Kick(id, "sent too many messages.");
            return;
        }
        if (r.sentThisSecond > MessagesPerSecond)
        {
            r.throttled = true;
            return;
        }
        if (message.Length > Protocol.MaxClientMessage)
        {
            Kick(id, $"sent a message of {message.Length} bytes; none is longer than {Protocol.MaxClientMessage}.");
            return;
        }
        if (Handle(r, message) is { } bad) Kick(id, bad);
    }

    /// <summary>Does what one message asks; null, or why the message is not one this game sends.</summary>
    private string? Handle(Remote r, ReadOnlySpan<byte> message)
    {
        var m = new MessageReader(message);
        if (!m.Byte(out byte type)) return "sent an empty message.";
        switch (type)
        {
            case Protocol.Position:
                // Where a client says it stands is not taken: the server moves every player by its inputs.
                if (!m.Coordinate(out _) || !m.Coordinate(out _) || !m.AtEnd) return "sent a position that cannot be read.";
                return null;
            case Protocol.Input:
                return TakeInput(r, ref m);
            case Protocol.Mine:
                if (!m.Coordinate(out float mx) || !m.Coordinate(out float my) || !m.AtEnd) return "sent a mining that cannot be read.";
                MineFor(r, new Vector2(mx, my));
                return null;
            case Protocol.Place:
                if (!m.Coordinate(out float px) || !m.Coordinate(out float py) || !m.Short(out short code) || !m.AtEnd)
                    return "sent a placing that cannot be read.";
                PlaceFor(r, new Vector2(px, py), code);
                return null;
            default:
                if (ItemMessages.IsItemMessage(type)) return HandleItem(r, message);
                if (type == Protocol.SetSkin) return TakeSkin(r, message);
                if (type is >= Social.First and <= Social.Last) return HandleSocial(r, type, message[1..]);
                return $"sent a message of unknown type {type}.";
        }
    }

    private static GameObject? BlockAt(Vector2 point)
    {
        var c = Controller.main;
        foreach (var hit in Physics2D.OverlapPointAll(point))
            if (hit.gameObject.tag == "block" && hit.gameObject.parent == c?.blocksCreated) return hit.gameObject;
        return null;
    }

    private void MineFor(Remote r, Vector2 point)
    {
        var block = BlockAt(point);
        var touch = Camera.main?.gameObject.GetComponent<TouchControl>();
        if (block == null) return;
        int code = BlockCatalogue.CodeOf(block.name);
        var at = block.position;
        // A chicken has no block code but is taken as a block is; its going is told as the chickens' own.
        bool chicken = block.GetComponent<Chicken>() != null;
        if (touch == null || (code < 0 && !chicken) || !TouchControl.InReachFrom(r.at, point) || !TouchControl.Minable(block))
        {
            // Refused: the client took it out already, so it is given back as the server has it.
            SendPlaced(r.id, block, code, only: true);
            return;
        }
        touch.DestroyBlock(point, block);
        if (chicken) return;
        _w.Clear().Byte(Protocol.Removed).Short((short)code).Float(at.X).Float(at.Y);
        _net.Broadcast(_w.span, NetChannel.ReliableOrdered, except: r.id);
    }

    private void PlaceFor(Remote r, Vector2 point, short code)
    {
        TouchControl.Placement plan = default;
        string? refusal = code is >= 0 and < BlockCatalogue.Count && !BlockCatalogue.IsItemOnly(code)
            ? TouchControl.PlaceRefusalAt(point, code, r.at, out plan)
            : TouchControl.CantBePlaced;
        if (refusal != null)
        {
            // The client put it already: take it back there, and put back what the server has in that cell.
            float bx = BlockCursor.Snap(point.X), by = BlockCursor.Snap(point.Y);
            _w.Clear().Byte(Protocol.Removed).Short(code).Float(bx).Float(by);
            _net.Send(r.id, _w.span, NetChannel.ReliableOrdered);
            if (BlockAt(new Vector2(bx, by)) is { } there) SendPlaced(r.id, there, BlockCatalogue.CodeOf(there.name), only: true);
            return;
        }
        if (!SpendFor(r, code))
        {
            // Nothing of that kind in the player's slots here: the block it put on its side goes again.
            float sx = BlockCursor.Snap(point.X), sy = BlockCursor.Snap(point.Y);
            _w.Clear().Byte(Protocol.Removed).Short(code).Float(sx).Float(sy);
            _net.Send(r.id, _w.span, NetChannel.ReliableOrdered);
            TellAllSlots(r.id);
            return;
        }
        TouchControl.Build(plan);
        if (ChestAt(new Vector2(plan.x, plan.y)) is { } placedChest) Watch(placedChest);
        _w.Clear().Byte(Protocol.Placed).Short(code).Float(plan.x).Float(plan.y).Float(plan.z).Float(plan.facing);
        _net.Broadcast(_w.span, NetChannel.ReliableOrdered, except: r.id);
    }

    private void SendPlaced(int to, GameObject block, int code, bool only)
    {
        if (code < 0) return;
        var p = block.position;
        float facing = BlockCatalogue.Form(code) == RecordForm.Facing ? MathF.Sign(block.localScale.X) : 0;
        _w.Clear().Byte(Protocol.Placed).Short((short)code).Float(p.X).Float(p.Y).Float(p.Z).Float(facing);
        if (only) _net.Send(to, _w.span, NetChannel.ReliableOrdered);
        else _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
    }

    // The link stays: a server's state dump, written after it closed, lists the players it had at the end.
    public void Dispose()
    {
        recorder?.Finish();
        _net.Dispose();
    }
}
