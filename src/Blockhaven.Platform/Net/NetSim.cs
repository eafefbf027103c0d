using LiteNetLib;

namespace Blockhaven.Platform.Net;

/// <summary>What the server and the client share of the transport's settings.</summary>
internal static class NetSim
{
    public static void Apply(NetManager manager, NetSimulation? s)
    {
        if (s == null) return;
        manager.SimulateLatency = s.maxLatencyMs > 0;
        manager.SimulationMinLatency = Math.Max(0, s.minLatencyMs);
        manager.SimulationMaxLatency = Math.Max(s.minLatencyMs, s.maxLatencyMs);
        manager.SimulatePacketLoss = s.lossPercent > 0;
        manager.SimulationPacketLossChance = Math.Clamp(s.lossPercent, 0, 100);
    }

    public static DeliveryMethod Method(NetChannel channel) =>
        channel == NetChannel.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;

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
