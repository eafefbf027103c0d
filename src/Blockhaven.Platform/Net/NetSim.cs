using System.Diagnostics;
using LiteNetLib;

namespace Blockhaven.Platform.Net;

/// <summary>What the server and the client share of the transport's settings.</summary>
internal static class NetSim
{
    public static DeliveryMethod Method(NetChannel channel) =>
        channel == NetChannel.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;

    public static NetChannel Channel(DeliveryMethod method) =>
        method == DeliveryMethod.ReliableOrdered ? NetChannel.ReliableOrdered : NetChannel.UnreliableSequenced;

    /// <summary>The reason the other side gave, or the transport's own in plain words.</summary>
    public static string Why(DisconnectInfo info)
    {
        if (info.AdditionalData is { AvailableBytes: > 0 } data)
            return NetText.Decode(data.RawData.AsSpan(data.Position, data.AvailableBytes));
        return info.Reason switch
        {
            DisconnectReason.Timeout => "the connection timed out.",
            DisconnectReason.ConnectionFailed => "no server answered there.",
            DisconnectReason.ConnectionRejected => "the server refused the connection.",
            DisconnectReason.RemoteConnectionClose => "the other side closed the connection.",
            DisconnectReason.DisconnectPeerCalled => "the connection was closed.",
            DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => "the server cannot be reached.",
            _ => $"the connection ended ({info.Reason}).",
        };
    }
}

/// <summary>
/// Holds what an endpoint receives for a simulated delay. The transport's own simulation is compiled out of its
/// release build, so it is done here, above the transport: its reliability sits below, so the reliable channel is
/// only delayed, in order, and loss is only ever the unreliable channel's. A peer's connect and disconnect wait for
/// everything that came before them and hold back everything after, so the owner sees them in their place.
/// </summary>
internal sealed class NetHold(NetSimulation simulation)
{
    public enum Kind : byte { Connected, Disconnected, Message }

    public readonly record struct Held(Kind kind, NetPeer peer, NetChannel channel, byte[] bytes, string? reason, long order, long due);

    private readonly int _min = Math.Max(0, simulation.minLatencyMs);
    private readonly int _max = Math.Max(Math.Max(0, simulation.minLatencyMs), simulation.maxLatencyMs);
    private readonly int _loss = Math.Clamp(simulation.lossPercent, 0, 100);
    // Its own, so endpoints side by side draw independently, and a seed gives the same draws every run.
    private readonly Random _random = simulation.seed is { } seed ? new Random(seed) : new Random();
    private readonly List<Held> _held = new();
    private readonly Dictionary<int, long> _newestUnreliable = new();
    private readonly Dictionary<int, Blocked> _blocked = new();
    private long _order;
    private bool _delivering;

    [Flags]
    private enum Blocked : byte { None = 0, Ordered = 1, Event = 2, Any = 4 }

    private readonly Func<long>? _clock = simulation.clockMs;

    // In the clock's own units: the stopwatch's ticks, or a given clock's milliseconds.
    private long Now() => _clock?.Invoke() ?? Stopwatch.GetTimestamp();

    private long Due() => Now() + (long)(_random.Next(_min, _max + 1) * (_clock != null ? 1 : Stopwatch.Frequency / 1000.0));

    public void Connected(NetPeer peer) => _held.Add(new Held(Kind.Connected, peer, default, Array.Empty<byte>(), null, _order++, Due()));

    public void Disconnected(NetPeer peer, string reason) =>
        _held.Add(new Held(Kind.Disconnected, peer, default, Array.Empty<byte>(), reason, _order++, Due()));

    public void Received(NetPeer peer, ReadOnlySpan<byte> bytes, NetChannel channel)
    {
        if (channel == NetChannel.UnreliableSequenced && _loss > 0 && _random.Next(100) < _loss)
            return;
        _held.Add(new Held(Kind.Message, peer, channel, bytes.ToArray(), null, _order++, Due()));
    }

    /// <summary>Hands on, in their place, what is due; <paramref name="deliver"/> may be told to stop by returning false.</summary>
    public void Deliver(Func<Held, bool> deliver)
    {
        if (_delivering || _held.Count == 0) return;
        _delivering = true;
        try
        {
            long now = Now();
            _blocked.Clear();
            int kept = 0;
            bool stopped = false;
            for (int i = 0; i < _held.Count; i++)
            {
                var h = _held[i];
                int id = h.peer.Id;
                var blocked = _blocked.GetValueOrDefault(id);
                bool ready = !stopped && h.due <= now && h.kind switch
                {
                    Kind.Message when h.channel == NetChannel.ReliableOrdered => (blocked & (Blocked.Ordered | Blocked.Event)) == 0,
                    Kind.Message => (blocked & Blocked.Event) == 0,
                    _ => blocked == Blocked.None,
                };
                if (!ready)
                {
                    blocked |= Blocked.Any | (h.kind != Kind.Message ? Blocked.Event | Blocked.Ordered
                        : h.channel == NetChannel.ReliableOrdered ? Blocked.Ordered : Blocked.None);
                    _blocked[id] = blocked;
                    _held[kept++] = h;
                    continue;
                }
                if (h.kind == Kind.Message && h.channel == NetChannel.UnreliableSequenced)
                {
                    // Older than one already handed on: a sequenced channel drops it.
                    if (_newestUnreliable.TryGetValue(id, out long newest) && newest > h.order) continue;
                    _newestUnreliable[id] = h.order;
                }
                if (h.kind == Kind.Disconnected) _newestUnreliable.Remove(id);
                if (!deliver(h)) stopped = true;
            }
            _held.RemoveRange(kept, _held.Count - kept);
        }
        finally
        {
            _delivering = false;
        }
    }

    public void Clear() => _held.Clear();
}
