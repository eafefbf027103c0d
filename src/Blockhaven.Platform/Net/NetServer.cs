using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Blockhaven.Platform.Net;

/// <summary>
/// A UDP server of connected clients, each known by a whole number. Nothing happens behind the game's back: events
/// are raised only from <see cref="Poll"/>, on the thread that calls it (the engine's).
/// </summary>
public sealed class NetServer : IDisposable
{
    /// <summary>The handshake's largest size; a bigger one is refused unread.</summary>
    public const int MaxHelloBytes = 512;

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager? _manager;
    private readonly Dictionary<int, NetPeer> _peers = new();
    private readonly Dictionary<int, byte[]> _hellos = new();
    private readonly NetHold? _hold;
    private readonly Func<NetHold.Held, bool>? _deliver;

    /// <summary>Decides a connection from its handshake: null lets it in, else the reason it is refused.</summary>
    public Func<ReadOnlySpan<byte>, string?>? admit { get; set; }

    /// <summary>A client let in, with the handshake it sent.</summary>
    public event Action<int, byte[]>? joined;

    /// <summary>A client gone, with why (its own reason, a time-out, a kick).</summary>
    public event Action<int, string>? left;

    /// <summary>A message from a client. The span is valid only during the call.</summary>
    public event Action<int, ReadOnlySpan<byte>, NetChannel>? received;

    /// <summary>What a LAN search is answered with; null answers nothing.</summary>
    public Func<byte[]>? discoveryInfo { get; set; }

    private NetServer() { }

    /// <summary>A server with no socket: nobody can connect, sends go nowhere. A replay feeds its server by hand.</summary>
    public static NetServer Offline() => new();

    /// <summary>Listens on the port (0: one the system picks; see <see cref="port"/>). Throws <see cref="NetException"/> when it cannot.</summary>
    public NetServer(int port, NetSimulation? simulation = null)
    {
        _manager = new NetManager(_listener)
        {
            ChannelsCount = 1,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            AutoRecycle = true,
            DisconnectTimeout = 10000,
            // A few counters the bench reads; cheap enough to keep on.
            EnableStatistics = true,
        };
        if (simulation != null)
        {
            _hold = new NetHold(simulation);
            _deliver = OnHeld;
        }
        _listener.ConnectionRequestEvent += OnRequest;
        _listener.PeerConnectedEvent += peer =>
        {
            if (_hold != null) _hold.Connected(peer);
            else OnConnected(peer);
        };
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (_hold != null) _hold.Disconnected(peer, NetSim.Why(info));
            else OnDisconnected(peer, NetSim.Why(info));
        };
        _listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var bytes = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
            if (_hold != null) _hold.Received(peer, bytes, NetSim.Channel(method));
            else OnReceived(peer, bytes, NetSim.Channel(method));
        };
        _listener.NetworkReceiveUnconnectedEvent += (from, reader, type) =>
        {
            if (type != UnconnectedMessageType.Broadcast || reader.AvailableBytes != NetDiscovery.Ask.Length) return;
            if (!reader.RawData.AsSpan(reader.Position, reader.AvailableBytes).SequenceEqual(NetDiscovery.Ask)) return;
            if (discoveryInfo?.Invoke() is { } info) _manager!.SendUnconnectedMessage(NetDiscovery.Answer(info), from);
        };
        bool started;
        try
        {
            started = _manager.Start(IPAddress.Any, IPAddress.IPv6Any, port);
        }
        catch (SocketException e)
        {
            throw new NetException($"cannot listen on port {port}: {e.Message}");
        }
        if (!started) throw new NetException($"cannot listen on port {port}: it is in use or not allowed; give another --port.");
    }

    /// <summary>The port listened on.</summary>
    public int port => _manager?.LocalPort ?? 0;

    public int clientCount => _peers.Count;

    /// <summary>Bytes sent to all clients so far, the transport's headers and resends included.</summary>
    public long bytesSent => _manager?.Statistics.BytesSent ?? 0;

    /// <summary>Bytes received from all clients so far, the transport's headers included.</summary>
    public long bytesReceived => _manager?.Statistics.BytesReceived ?? 0;

    private void OnConnected(NetPeer peer)
    {
        _peers[peer.Id] = peer;
        byte[] hello = _hellos.Remove(peer.Id, out var h) ? h : Array.Empty<byte>();
        joined?.Invoke(peer.Id, hello);
    }

    private void OnDisconnected(NetPeer peer, string why)
    {
        _hellos.Remove(peer.Id);
        // Kicked: the game knows already.
        if (!_peers.Remove(peer.Id)) return;
        left?.Invoke(peer.Id, why);
    }

    private void OnReceived(NetPeer peer, ReadOnlySpan<byte> bytes, NetChannel channel)
    {
        if (_peers.ContainsKey(peer.Id)) received?.Invoke(peer.Id, bytes, channel);
    }

    private bool OnHeld(NetHold.Held h)
    {
        switch (h.kind)
        {
            case NetHold.Kind.Connected: OnConnected(h.peer); break;
            case NetHold.Kind.Disconnected: OnDisconnected(h.peer, h.reason!); break;
            default: OnReceived(h.peer, h.bytes, h.channel); break;
        }
        return _manager is { IsRunning: true };
    }

    private void OnRequest(ConnectionRequest request)
    {
        var data = request.Data;
        if (data.AvailableBytes > MaxHelloBytes)
        {
            request.Reject(NetText.Encode("the handshake is too long."));
            return;
        }
        byte[] hello = data.GetRemainingBytes();
        string? refusal = admit == null ? null : admit(hello);
        if (refusal != null)
        {
            request.Reject(NetText.Encode(refusal));
            return;
        }
        if (request.Accept() is { } peer) _hellos[peer.Id] = hello;
    }

    /// <summary>Reads the network and raises this frame's events.</summary>
    public void Poll()
    {
        _manager?.PollEvents();
        _hold?.Deliver(_deliver!);
    }

    public void Send(int client, ReadOnlySpan<byte> message, NetChannel channel)
    {
        if (_peers.TryGetValue(client, out var peer)) peer.Send(message, NetSim.Method(channel));
    }

    /// <summary>Sends to every client but one (-1: to all).</summary>
    public void Broadcast(ReadOnlySpan<byte> message, NetChannel channel, int except = -1)
    {
        foreach (var (id, peer) in _peers)
            if (id != except) peer.Send(message, NetSim.Method(channel));
    }

    /// <summary>Ends a client's connection; it is told why. No <see cref="left"/> follows: the caller knows.</summary>
    public void Kick(int client, string reason)
    {
        if (!_peers.Remove(client, out var peer)) return;
        _manager?.DisconnectPeer(peer, NetText.Encode(reason));
    }

    /// <summary>The client's round trip in milliseconds, or -1 for none.</summary>
    public int Ping(int client) => _peers.TryGetValue(client, out var peer) ? peer.Ping * 2 : -1;

    public void Dispose()
    {
        if (_manager == null) return;
        foreach (var peer in _peers.Values) _manager.DisconnectPeer(peer, NetText.Encode("the server stopped."));
        _peers.Clear();
        _manager.Stop(true);
        _hold?.Clear();
    }
}

/// <summary>The network could not do what was asked (a port in use, an address that does not resolve).</summary>
public sealed class NetException(string message) : Exception(message);
