using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// A player in a shared world. It connects and receives the world first (<see cref="world"/>), before any engine
/// exists: the host then makes an engine on that store, loads the level and <see cref="Attach"/>es. From then the
/// player's own mining and placing happen at once here and are sent; the server's answer and the others' changes
/// come back as removals and placings. What the server sends is checked as strictly as the server checks clients.
/// </summary>
public sealed partial class GameClient : IDisposable
{
    private readonly NetClient _net;
    private readonly MessageWriter _w = new();
    private readonly List<byte[]> _early = new();
    private byte[]? _packed;
    private int _packedLength;
    private Engine? _engine;

    /// <param name="former">A secret this player came to this server with before, if any: its things there stay its own.</param>
    public GameClient(string host, int port, string name, string password, byte[] secret, byte[]? former = null, NetSimulation? simulation = null)
    {
        this.name = Protocol.CleanName(name);
        _net = new NetClient(host, port, Protocol.Hello(Protocol.Version, this.name, password, secret, former), simulation);
        _net.received += OnReceived;
        _net.closed += why => closedReason ??= why;
    }

    public string name { get; }

    /// <summary>The number the server knows this client by; -1 before the welcome.</summary>
    public int id { get; private set; } = -1;

    /// <summary>The world received, ready for an engine; null until all of it is in.</summary>
    public PreferenceStore? world { get; private set; }

    /// <summary>Why the connection ended or was refused; null while it lasts.</summary>
    public string? closedReason { get; private set; }

    /// <summary>Bytes this client has sent and received so far, as the transport counts them.</summary>
    public long bytesSent => _net.bytesSent;
    public long bytesReceived => _net.bytesReceived;

    /// <summary>Where the other players stand, by their number.</summary>
    public Dictionary<int, Vector2> others { get; } = new();

    /// <summary>Reads the network; once attached, also sends what the player does and draws the others.</summary>
    public void Tick()
    {
        _engine?.MakeCurrent();
        _net.Poll();
        PutBack();
        if (_engine != null) DropStrays();
        if (_engine == null || closedReason != null) return;
        TickPlayers();
        TickCreatures();
        DrawLoose();
        TickClock();
    }

    /// <summary>This engine plays the world received: changes that came meanwhile are applied now.</summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        NetLink.Of(engine).attached = this;
        engine.MakeCurrent();
        foreach (var m in _early) Apply(m);
        _early.Clear();
        // Attached before the level's start-up has read the settings: the store is what it will wear.
        SendSkin(Prefs.GetInt("globalSkin", Controller.globalSkin));
    }

    /// <summary>The player mined a block here: the server does it too, or gives it back.</summary>
    public void Mined(Vector2 point) => Send(_w.Clear().Byte(Protocol.Mine).Float(point.X).Float(point.Y), NetChannel.ReliableOrdered);

    /// <summary>The player placed a kind here: the server does it too, or takes it back.</summary>
    public void Placed(Vector2 point, int code) =>
        Send(_w.Clear().Byte(Protocol.Place).Float(point.X).Float(point.Y).Short((short)code), NetChannel.ReliableOrdered);

    /// <summary>Any bytes at all, as they are: for tests of a server facing a broken or hostile client.</summary>
    public void SendRaw(ReadOnlySpan<byte> message, bool reliable = true) =>
        _net.Send(message, reliable ? NetChannel.ReliableOrdered : NetChannel.UnreliableSequenced);

    private void Send(MessageWriter w, NetChannel channel) => _net.Send(w.span, channel);

    private void Close(string why)
    {
        closedReason ??= "the server " + why;
        _net.Disconnect("could not read what the server sent.");
    }

    private void OnReceived(ReadOnlySpan<byte> message, NetChannel channel)
    {
        if (closedReason != null) return;
        var m = new MessageReader(message);
        if (!m.Byte(out byte type))
        {
            Close("sent an empty message.");
            return;
        }
        switch (type)
        {
            case Protocol.Welcome:
                if (!m.Int(out int id) || !m.Int(out int length) || !m.AtEnd || length < 0 || length > WorldTransfer.MaxCompressedBytes || _packed != null)
                {
                    Close("sent a welcome that cannot be read.");
                    return;
                }
                this.id = id;
                _packed = new byte[length];
                _packedLength = 0;
                return;
            case Protocol.WorldPart:
                var part = m.Rest;
                if (_packed == null || world != null || part.Length > _packed.Length - _packedLength)
                {
                    Close("sent more world than it announced.");
                    return;
                }
                part.CopyTo(_packed.AsSpan(_packedLength));
                _packedLength += part.Length;
                return;
            case Protocol.WorldEnd:
                if (_packed == null || world != null || _packedLength != _packed.Length || !m.AtEnd)
                {
                    Close("sent a world cut short.");
                    return;
                }
                world = WorldTransfer.Unpack(_packed, out var problem);
                if (world == null) Close(problem!.Replace("the world sent", "sent a world that"));
                return;
        }
        // Where the players stand is of no use before the level is up, and the next report comes soon; so it is with
        // everything on the unsequenced channel, which may overtake the world's parts on the reliable one.
        if ((channel == NetChannel.UnreliableSequenced || type is Protocol.PlayerStates or Protocol.ChickenStates) && _engine == null) return;
        if (world == null || _engine == null)
        {
            // Changes made after the world was saved for us: kept, in order, for when the level is up.
            if (world != null && message.Length <= 64) _early.Add(message.ToArray());
            else Close($"sent a message of type {type} before the world.");
            return;
        }
        Apply(message);
    }

    private void Apply(ReadOnlySpan<byte> message)
    {
        var m = new MessageReader(message);
        m.Byte(out byte type);
        switch (type)
        {
            case Protocol.Removed:
                if (!m.Short(out short rc) || !m.Coordinate(out float rx) || !m.Coordinate(out float ry) || !m.AtEnd) break;
                RemoveAt(rc, rx, ry);
                return;
            case Protocol.Placed:
                if (!m.Short(out short pc) || !m.Coordinate(out float px) || !m.Coordinate(out float py) || !m.Coordinate(out float pz)
                    || !m.Coordinate(out float facing) || !m.AtEnd || pc < 0 || pc >= BlockCatalogue.Count || BlockCatalogue.IsItemOnly(pc)) break;
                PlaceAt(pc, px, py, pz, facing);
                return;
            case Protocol.PeerAt:
                if (!m.Int(out int who) || !m.Coordinate(out float ox) || !m.Coordinate(out float oy) || !m.AtEnd) break;
                if (who != id && (others.ContainsKey(who) || others.Count < Protocol.MaxPlayers)) others[who] = new Vector2(ox, oy);
                return;
            case Protocol.PeerGone:
                if (!m.Int(out int gone) || !m.AtEnd) break;
                RemovePeer(gone);
                return;
            case Protocol.PlayerStates or Protocol.PeerName:
                if (ApplyPlayers(type, ref m)) return;
                break;
            default:
                if (ItemMessages.IsItemMessage(type) && ApplyItem(type, message)) return;
                if (Protocol.IsCreatureMessage(type) && ApplyCreature(type, message)) return;
                if (type == Protocol.PeerSkin && ApplySkin(message)) return;
                if (type is >= Social.First and <= Social.Last && ApplySocial(type, message[1..])) return;
                break;
        }
        Close($"sent a message of type {type} that cannot be read.");
    }

    private static void RemoveAt(int code, float x, float y)
    {
        var c = Controller.main;
        if (c?.blocksCreated == null) return;
        foreach (var hit in Physics2D.OverlapPointAll(new Vector2(x, y)))
        {
            var o = hit.gameObject;
            if (o.parent != c.blocksCreated || o.destroyed || BlockCatalogue.CodeOf(o.name) != code) continue;
            if (MathF.Abs(o.position.X - x) > 0.05f || MathF.Abs(o.position.Y - y) > 0.05f) continue;
            o.SetActive(false);
            GameObject.Destroy(o);
            return;
        }
    }

    private static void PlaceAt(int code, float x, float y, float z, float facing)
    {
        var c = Controller.main;
        if (c?.blocksOri == null || code >= c.blocksOri.childCount) return;
        var template = c.blocksOri.GetChild(code);
        // Built as a press builds it, so fences link as they do here.
        TouchControl.Build(new TouchControl.Placement(template, x, y, z, MathF.Sign(facing)));
    }

    public void Dispose()
    {
        if (_engine != null && NetLink.Of(_engine).attached == this) NetLink.Of(_engine).attached = null;
        _net.Dispose();
    }
}
