namespace Blockhaven.Platform.Net;

/// <summary>How a message travels.</summary>
public enum NetChannel
{
    /// <summary>Arrives, once, in the order sent: world changes, joins, chat.</summary>
    ReliableOrdered,
    /// <summary>May be lost; an older one arriving after a newer one is dropped: positions sent many times a second.</summary>
    UnreliableSequenced,
}

/// <summary>The transport's own fault injection, for tests: every packet sent is delayed and some are dropped.</summary>
public sealed record NetSimulation(int minLatencyMs, int maxLatencyMs, int lossPercent);

/// <summary>A server answering a LAN search: where it is and what it said of itself.</summary>
public sealed record NetFound(string address, int port, byte[] info);
