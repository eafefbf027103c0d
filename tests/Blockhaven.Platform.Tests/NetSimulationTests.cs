using System.Diagnostics;
using Blockhaven.Platform.Net;

namespace Blockhaven.Platform.Tests;

/// <summary>The facade's own bad network, over real sockets on the loopback: held, lost, and kept in order as a real one would.</summary>
public class NetSimulationTests
{
    /// <summary>A server and one client on this thread; each message carries its number and when it was sent.</summary>
    private sealed class Pair : IDisposable
    {
        public readonly NetServer server;
        public readonly NetClient client;
        public readonly List<(NetChannel channel, int n, double ms)> got = new();
        public readonly List<string> events = new();
        public int id = -1;

        /// <param name="sayAtOnce">The client sends three bytes the moment it is connected, before the server may know.</param>
        public Pair(NetSimulation? atClient, NetSimulation? atServer = null, bool sayAtOnce = false)
        {
            server = new NetServer(0, atServer);
            server.joined += (i, _) => { id = i; events.Add("joined"); };
            server.received += (_, bytes, _) => events.Add($"server got {bytes.Length}");
            client = new NetClient("127.0.0.1", server.port, "hello"u8, atClient);
            client.received += (bytes, channel) =>
            {
                Assert.Equal(12, bytes.Length);
                long sent = BitConverter.ToInt64(bytes[4..]);
                got.Add((channel, BitConverter.ToInt32(bytes), Stopwatch.GetElapsedTime(sent).TotalMilliseconds));
            };
            client.closed += why => events.Add($"closed after {got.Count}: {why}");
            if (sayAtOnce) client.connected += () => client.Send(new byte[3], NetChannel.ReliableOrdered);
            Assert.True(Until(() => id >= 0 && client.isConnected), "the client did not connect");
        }

        public void Send(int n, NetChannel channel)
        {
            var m = new byte[12];
            BitConverter.TryWriteBytes(m, n);
            BitConverter.TryWriteBytes(m.AsSpan(4), Stopwatch.GetTimestamp());
            server.Send(id, m, channel);
        }

        public void Pump()
        {
            server.Poll();
            client.Poll();
            Thread.Sleep(1);
        }

        public bool Until(Func<bool> done, int seconds = 10)
        {
            var clock = Stopwatch.StartNew();
            while (!done() && clock.Elapsed.TotalSeconds < seconds) Pump();
            return done();
        }

        public List<int> Numbers(NetChannel channel) => got.Where(g => g.channel == channel).Select(g => g.n).ToList();

        public void Dispose()
        {
            client.Dispose();
            server.Dispose();
        }
    }

    [Theory]
    [InlineData(60, 60, 0)]
    [InlineData(40, 140, 10)]
    public void Every_message_is_held_its_latency_and_the_reliable_channel_stays_whole_and_in_order(int min, int max, int loss)
    {
        using var pair = new Pair(new NetSimulation(min, max, loss, seed: 7));
        const int N = 200;
        for (int i = 0; i < N; i++)
        {
            pair.Send(i, NetChannel.ReliableOrdered);
            pair.Send(i, NetChannel.UnreliableSequenced);
            pair.Pump();
        }
        Assert.True(pair.Until(() => pair.Numbers(NetChannel.ReliableOrdered).Count == N), "the reliable messages did not all come");
        for (int i = 0; i < 2 * max / 10; i++) pair.Pump();

        Assert.Equal(Enumerable.Range(0, N), pair.Numbers(NetChannel.ReliableOrdered));
        // Never sooner than the least latency; later only by what the machine adds, generously.
        Assert.All(pair.got, g => Assert.InRange(g.ms, min, max + 500));
        // Late ones older than one already handed on are dropped, as the sequenced channel does.
        var unreliable = pair.Numbers(NetChannel.UnreliableSequenced);
        Assert.Equal(unreliable.Order().Distinct(), unreliable);
        Assert.InRange(unreliable.Count, 1, N * (100 - loss + 5) / 100);
        if (min != max)
        {
            // Drawn over the range, not all alike.
            var ms = pair.got.Select(g => g.ms).ToList();
            Assert.True(ms.Max() - ms.Min() > (max - min) / 2.0, $"latencies from {ms.Min()} to {ms.Max()}");
        }
    }

    [Fact]
    public void The_unreliable_channel_loses_near_the_chance_set_and_the_same_ones_for_the_same_seed()
    {
        List<int> Run(int seed)
        {
            using var pair = new Pair(new NetSimulation(20, 20, 10, seed));
            for (int i = 0; i < 400; i++)
            {
                pair.Send(i, NetChannel.UnreliableSequenced);
                if (i % 4 == 3) pair.Pump();
            }
            // A reliable one last: once it is in, every unreliable one sent before it that was not lost is in too.
            pair.Send(-1, NetChannel.ReliableOrdered);
            Assert.True(pair.Until(() => pair.Numbers(NetChannel.ReliableOrdered).Count == 1));
            for (int i = 0; i < 10; i++) pair.Pump();
            return pair.Numbers(NetChannel.UnreliableSequenced);
        }

        var first = Run(3);
        Assert.InRange(first.Count, 330, 385);
        Assert.Equal(first, Run(3));
        Assert.NotEqual(first, Run(4));
    }

    [Fact]
    public void A_disconnect_comes_after_what_was_sent_before_it_and_a_join_before_what_follows()
    {
        var bad = new NetSimulation(50, 150, 0, seed: 1);
        using var pair = new Pair(bad, bad, sayAtOnce: true);
        Assert.True(pair.Until(() => pair.events.Count == 2));
        Assert.Equal(["joined", "server got 3"], pair.events);

        for (int i = 0; i < 20; i++) pair.Send(i, NetChannel.ReliableOrdered);
        // A kick drops what the transport has not sent yet; what has reached the client but is held must come first.
        var sent = Stopwatch.StartNew();
        while (sent.ElapsedMilliseconds < 40) pair.Pump();
        pair.server.Kick(pair.id, "the test is over.");
        Assert.True(pair.Until(() => pair.client.isClosed));
        Assert.Equal(Enumerable.Range(0, 20), pair.Numbers(NetChannel.ReliableOrdered));
        Assert.Equal("closed after 20: the test is over.", pair.events[^1]);
    }

    [Fact]
    public void A_given_clock_holds_each_message_until_it_has_run_the_latency_whatever_real_time_passes()
    {
        // Real time while it connects, then stood still and stepped by hand.
        long now = -1;
        using var pair = new Pair(new NetSimulation(100, 100, 0, seed: 1,
            clockMs: () => Volatile.Read(ref now) is var t && t >= 0 ? t : Environment.TickCount64));
        Volatile.Write(ref now, Environment.TickCount64);
        long start = now;
        pair.Send(1, NetChannel.ReliableOrdered);
        pair.Send(2, NetChannel.UnreliableSequenced);
        for (int i = 0; i < 150; i++) pair.Pump();
        Assert.Empty(pair.got);
        Volatile.Write(ref now, start + 99);
        for (int i = 0; i < 5; i++) pair.Pump();
        Assert.Empty(pair.got);
        Volatile.Write(ref now, start + 100);
        Assert.True(pair.Until(() => pair.got.Count == 2));
        Assert.Equal([1, 2], pair.got.Select(g => g.n));
    }
}
