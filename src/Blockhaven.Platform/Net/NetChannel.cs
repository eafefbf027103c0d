namespace Blockhaven.Platform.Net;

/// <summary>How a message travels.</summary>
public enum NetChannel
{
    /// <summary>Arrives, once, in the order sent: world changes, joins, chat.</summary>
    ReliableOrdered,
    /// <summary>May be lost; an older one arriving after a newer one is dropped: positions sent many times a second.</summary>
    UnreliableSequenced,
}

/// <summary>
/// A bad network, for tests and the bench: every message an endpoint receives is held for a time drawn between the
/// two latencies, and that many percent of the unreliable channel's are lost. The reliable channel is never lost
/// nor reordered. Given a seed, the same arrivals are held and lost alike every run.
/// </summary>
/// <param name="clockMs">The milliseconds the hold is counted in; real time when null. A test stepping its engines by
/// rounds gives its own, so a delay is the same number of rounds however busy the machine is.</param>
public sealed record NetSimulation(int minLatencyMs, int maxLatencyMs, int lossPercent, int? seed = null, Func<long>? clockMs = null);

/// <summary>A server answering a LAN search: where it is and what it said of itself.</summary>
public sealed record NetFound(string address, int port, byte[] info);
