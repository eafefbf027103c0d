using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Blockhaven.Platform.Net;

/// <summary>
/// One connection to a server, opened with a handshake. Events are raised only from <see cref="Poll"/>, on the
/// thread that calls it.
/// </summary>
public sealed class NetClient : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private NetPeer? _server;
    private readonly NetHold? _hold;
    private readonly Func<NetHold.Held, bool>? _deliver;
    private bool _disposed;

    /// <summary>The server let this client in.</summary>
    public event Action? connected;

    /// <summary>The connection ended or was refused, with the server's reason or the transport's.</summary>
    public event Action<string>? closed;

    /// <summary>A message from the server. The span is valid only during the call.</summary>
    public event Action<ReadOnlySpan<byte>, NetChannel>? received;

    /// <summary>Starts connecting; the answer comes from <see cref="Poll"/>. Throws <see cref="NetException"/> for an address that cannot be used.</summary>
    public NetClient(string host, int port, ReadOnlySpan<byte> hello, NetSimulation? simulation = null)
    {
        if (port is < 1 or > 65535) throw new NetException($"port {port} is not a port (1 to 65535).");
        if (hello.Length > NetServer.MaxHelloBytes) throw new NetException("the handshake is too long.");
        IPAddress address = Resolve(host);
        _manager = new NetManager(_listener) { ChannelsCount = 1, AutoRecycle = true, DisconnectTimeout = 10000, EnableStatistics = true };
        if (simulation != null)
        {
            _hold = new NetHold(simulation);
            _deliver = OnHeld;
        }
        _listener.PeerConnectedEvent += peer =>
        {
            if (_hold != null) _hold.Connected(peer);
            else OnConnected(peer);
        };
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (_hold != null) _hold.Disconnected(peer, NetSim.Why(info));
            else OnDisconnected(NetSim.Why(info));
        };
        _listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var bytes = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
            if (_hold != null) _hold.Received(peer, bytes, NetSim.Channel(method));
            else received?.Invoke(bytes, NetSim.Channel(method));
        };
        if (!_manager.Start()) throw new NetException("cannot open a UDP socket.");
        if (_manager.Connect(new IPEndPoint(address, port), hello) == null)
            throw new NetException($"cannot connect to {host}:{port}.");
    }

    private void OnConnected(NetPeer peer)
    {
        _server = peer;
        connected?.Invoke();
    }

    private void OnDisconnected(string why)
    {
        _server = null;
        isClosed = true;
        reason = why;
        closed?.Invoke(reason);
    }

    private bool OnHeld(NetHold.Held h)
    {
        switch (h.kind)
        {
            case NetHold.Kind.Connected: OnConnected(h.peer); break;
            case NetHold.Kind.Disconnected: OnDisconnected(h.reason!); break;
            default: received?.Invoke(h.bytes, h.channel); break;
        }
        return !_disposed;
    }

    private static IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var ip)) return ip;
        try
        {
            var found = Dns.GetHostAddresses(host);
            return found.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? found.FirstOrDefault()
                ?? throw new NetException($"the host '{Files.SafeText.Clip(host)}' has no address.");
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            throw new NetException($"the host '{Files.SafeText.Clip(host)}' is not known ({e.Message}).");
        }
    }

    public bool isConnected => _server != null;
    public bool isClosed { get; private set; }

    /// <summary>Bytes sent to the server so far, the transport's headers and resends included.</summary>
    public long bytesSent => _manager.Statistics.BytesSent;

    /// <summary>Bytes received from the server so far, the transport's headers included.</summary>
    public long bytesReceived => _manager.Statistics.BytesReceived;

    /// <summary>Why the connection ended; null while it lasts.</summary>
    public string? reason { get; private set; }

    public void Poll()
    {
        _manager.PollEvents();
        _hold?.Deliver(_deliver!);
    }

    public void Send(ReadOnlySpan<byte> message, NetChannel channel) => _server?.Send(message, NetSim.Method(channel));

    /// <summary>Closes the connection, telling the server why.</summary>
    public void Disconnect(string why)
    {
        if (_server is { } s) _manager.DisconnectPeer(s, NetText.Encode(why));
        _server = null;
    }

    public void Dispose()
    {
        Disconnect("the player left.");
        _manager.Stop(true);
        _disposed = true;
        _hold?.Clear();
    }

    /// <summary>Asks the local network which servers listen on the port, for a while; the answers come back in the list.</summary>
    public static List<NetFound> Search(int port, TimeSpan wait) => Search(port, 1, wait);

    /// <summary>
    /// Asks the local network which servers listen on any of <paramref name="ports"/> ports from the first, for a
    /// while: a server started on another port of the range is found too.
    /// </summary>
    public static List<NetFound> Search(int firstPort, int ports, TimeSpan wait)
    {
        var found = new List<NetFound>();
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, AutoRecycle = true };
        listener.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
        {
            if (NetDiscovery.InfoOf(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes)) is { } info)
                found.Add(new NetFound(from.Address.ToString(), from.Port, info));
        };
        if (!manager.Start()) return found;
        try
        {
            for (int p = firstPort; p < firstPort + ports && p <= 65535; p++) manager.SendBroadcast(NetDiscovery.Ask, p);
            var until = DateTime.UtcNow + wait;
            while (DateTime.UtcNow < until)
            {
                manager.PollEvents();
                Thread.Sleep(15);
            }
        }
        finally
        {
            manager.Stop();
        }
        return found;
    }
}
