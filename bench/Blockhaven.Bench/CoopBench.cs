/*
 * Measures a shared world under load: a server and several bot clients run in one process, each
 * with its own engine and thread, talking over loopback. Run checks the arguments, starts the
 * server, lets the bots join one at a time, and takes counters before and after a timed window,
 * from which Report prints the tables. Other threads reach a running engine through its Mailbox,
 * whose work is done between frames. Figures cross threads under locks, as interlocked copies, or
 * as fields written before a ready or joined event is set, so that event must be waited for before
 * they are read.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Blockhaven.Game;
using Blockhaven.Game.Control;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Bench;

/// <summary>
/// A shared 35k world on this machine: the server on its own engine and thread at 60 frames a second of real time,
/// and N bot players, each a real client on an engine and thread of its own over loopback sockets, joining one after
/// another while the earlier ones play. The bots walk to and fro by a chest, jump, mine and place in reach and move
/// items in and out of the chest. Figures: the server's frames, each client's bytes a second, each join's time.
/// </summary>
public static class CoopBench
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Returns 0 after a full run, 1 when the server or a bot failed and 2 for bad arguments. A bot
    /// that stops during the window still leaves a printed report, but the result is then 1.
    /// </summary>
    public static int Run(string[] args)
    {
        int players = 8;
        double seconds = 60;
        int latency = 0, loss = 0;
        // --latency MS and --loss PERCENT: a bad network under what every endpoint receives, both ways.
        var plain = new List<string>();
        // Takes the two network options out wherever they stand, so what is left in plain is
        // purely positional: `4 --loss 5 30` becomes 4 players and 30 seconds with 5 percent loss.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--latency" or "--loss")
            {
                int most = args[i] == "--latency" ? 2000 : 100;
                // NumberStyles.None accepts digits only, so "-5" or "+5" already fails to parse
                // and just the upper bound needs a test of its own.
                if (i + 1 >= args.Length || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) || v > most)
                {
                    Console.Error.WriteLine($"coop: {args[i]} needs a whole number from 0 to {most}.");
                    return 2;
                }
                if (args[i] == "--latency") latency = v;
                else loss = v;
                // Steps over the value as well, or it would be taken for the number of players or
                // seconds.
                i++;
            }
            else plain.Add(args[i]);
        }
        args = plain.ToArray();
        // With no argument the default of 8 stays, because TryParse, which overwrites players even
        // when it fails, is not reached.
        if (args.Length > 0 && (!int.TryParse(args[0], out players) || players < 1 || players > Protocol.MaxPlayers))
        {
            Console.Error.WriteLine($"coop: the number of players must be 1 to {Protocol.MaxPlayers}, not '{args[0]}'.");
            return 2;
        }
        if (args.Length > 1 && (!double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out seconds) || seconds is < 1 or > 3600))
        {
            Console.Error.WriteLine($"coop: the seconds of play must be 1 to 3600, not '{args[1]}'.");
            return 2;
        }
        if (args.Length > 2)
        {
            Console.Error.WriteLine("coop: use `coop [players] [seconds] [--latency MS] [--loss PERCENT]`.");
            return 2;
        }
        // Null when both figures are zero, so a plain run passes no simulation at all. The server
        // is given seed 1 and bot k seed 100 + k, so the endpoints do not share one random
        // sequence.
        NetSimulation? Bad(int seed) => latency > 0 || loss > 0 ? new NetSimulation(latency, latency, loss, seed) : null;

        var store = new PreferenceStore();
        int blocks = SaveMaker.Fill(store, 187);
        // Declared outside the try, so it is disposed after the finally block has stopped the
        // bots: the clients go first, then the server they talk to.
        using var server = new ServerLoop(store, players, Bad(1));
        // The event is set on failure too, so a wait that succeeds proves nothing until problem
        // has been looked at.
        if (!server.ready.Wait(TimeSpan.FromSeconds(60)) || server.problem != null)
        {
            Console.Error.WriteLine("coop: the server did not start: " + (server.problem ?? "it took over a minute"));
            return 1;
        }
        // A second of frames before anyone comes, as a server that has been up a while.
        Thread.Sleep(1000);

        var bots = new List<Bot>();
        try
        {
            // The next bot is made only when the last one has joined, stands at its place and has
            // played for half a second, so the join time of bot k is taken with k others at play.
            for (int k = 0; k < players; k++)
            {
                // Chests are dealt out in turn: with 3 chests, bots 0, 3 and 6 share the first
                // one.
                var bot = new Bot(k, server.port, server.chests[k % server.chests.Count], Bad(100 + k));
                bots.Add(bot);
                if (!bot.joined.Wait(TimeSpan.FromSeconds(60)) || bot.problem != null)
                {
                    Console.Error.WriteLine($"coop: bot {k} did not join: " + (bot.problem ?? "it took over a minute"));
                    return 1;
                }
                // Put by its chest on the server, which moves players by their inputs alone; the client takes the server's
                // word as any client does (a far one at once), so a correction never straddles a move made on both sides.
                var spot = bot.home;
                int id = bot.id;
                // Handed to the server's thread, since the player object belongs to an engine that
                // is running there. Do returns after the move has been made.
                server.Do(() =>
                {
                    if (server.net!.PlayerOf(id) is { } p) p.gameObject.position = new Vector3(spot, 0);
                });
                var there = Stopwatch.StartNew();
                bool arrived = false;
                while (!arrived && there.Elapsed < TimeSpan.FromSeconds(10))
                {
                    // Read on the bot's own thread, from the client's view of the player. Arrival
                    // means within one cell, as the player may settle a little off the exact spot.
                    bot.Do(() => arrived = Vector2.Distance(new Vector2(Controller.main!.player!.position.X, Controller.main.player.position.Y), spot) < BlockCursor.Cell);
                    if (!arrived) Thread.Sleep(20);
                }
                if (!arrived)
                {
                    Console.Error.WriteLine($"coop: bot {k} was not put by its chest in 10 s.");
                    return 1;
                }
                // Input starts only now: keys pressed earlier would walk the bot away from the
                // spot while the loop above still waits for it to get there.
                bot.busy = true;
                Thread.Sleep(500);
            }
            Thread.Sleep(2000);

            // Counters run from the start of each bot and are never reset, so the window's share
            // is the difference of two readings. Joining and being put by the chest fall out of it
            // that way.
            var before = bots.Select(b => b.Counters()).ToList();
            long serverSent0 = server.Sent(), serverReceived0 = server.Received();
            var clock = Stopwatch.StartNew();
            server.recording = true;
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            server.recording = false;
            // The measured time, not the time asked for, is what the rates are divided by, since a
            // sleep may run over.
            double window = clock.Elapsed.TotalSeconds;
            var after = bots.Select(b => b.Counters()).ToList();
            long serverSent = server.Sent() - serverSent0, serverReceived = server.Received() - serverReceived0;

            foreach (var b in bots) if (b.problem != null) Console.Error.WriteLine($"coop: bot {b.index} stopped: {b.problem}");
            if (latency > 0 || loss > 0) Console.WriteLine($"a bad network under every endpoint: {latency} ms each way, {loss}% of the unreliable channel lost");
            Report(players, blocks, window, server, bots, before, after, serverSent, serverReceived);
            return bots.Any(b => b.problem != null) ? 1 : 0;
        }
        finally
        {
            // Reached by the early returns as well, so the bots that had joined are stopped when a
            // later one fails.
            foreach (var b in bots) b.Dispose();
        }
    }

    /// <summary>
    /// Turns the raw lists and counter pairs into the printed tables. Rates are bytes over the
    /// window in thousands: 600,000 bytes in 60 s print as 10.0 kB/s.
    /// </summary>
    private static void Report(int players, int blocks, double window, ServerLoop server, List<Bot> bots,
        List<Bot.Count> before, List<Bot.Count> after, long serverSent, long serverReceived)
    {
        List<double> ticks, nets, frames;
        // The server is still running here and may be adding the frame during which recording was
        // switched off, so the lists are copied under its gate.
        lock (server.gate)
        {
            ticks = server.ticks.ToList();
            nets = server.nets.ToList();
        }
        // The two lists are filled together, so equal indexes are the same frame and may be
        // summed. The percentiles are then taken over the sums, as the slowest tick and the
        // slowest network step need not share a frame.
        frames = ticks.Zip(nets, (a, b) => a + b).ToList();
        var received = bots.Select((b, i) => (after[i].received - before[i].received) / window / 1000).ToList();
        var sent = bots.Select((b, i) => (after[i].sent - before[i].sent) / window / 1000).ToList();
        var both = received.Zip(sent, (r, s) => r + s).ToList();
        var worlds = bots.Select(b => b.worldMs).ToList();
        var joins = bots.Select(b => b.joinMs).ToList();
        var acts = bots.Select((b, i) => after[i] - before[i]).ToList();

        // The tick is held to its goal by the median, while traffic and joins are held to theirs
        // by the worst client, so a single slow bot is enough for "NOT met".
        double tickMedian = Pct(ticks, 0.5), worstBoth = both.Max(), worstJoin = joins.Max();
        string Met(bool ok) => ok ? "met" : "NOT met";
        Console.WriteLine($"{players} bot players, {blocks:N0} blocks, {window:0} s of server frames ({ticks.Count:N0} frames at 60 Hz), Release: {IsRelease()}");
        Console.WriteLine();
        Console.WriteLine("| figure | median | 99th pct | worst | goal |");
        Console.WriteLine("|---|---:|---:|---:|---|");
        Console.WriteLine($"| server frame: the engine's Tick | {tickMedian:0.000} ms | {Pct(ticks, 0.99):0.000} ms | {ticks.Max():0.00} ms | ≤ 1 ms median: {Met(tickMedian <= 1)} |");
        Console.WriteLine($"| server frame: GameServer.Tick (network in and out) | {Pct(nets, 0.5):0.000} ms | {Pct(nets, 0.99):0.000} ms | {nets.Max():0.00} ms | |");
        Console.WriteLine($"| server frame: both | {Pct(frames, 0.5):0.000} ms | {Pct(frames, 0.99):0.000} ms | {frames.Max():0.00} ms | |");
        Console.WriteLine($"| per client: received | {Pct(received, 0.5):0.0} kB/s | | {received.Max():0.0} kB/s | |");
        Console.WriteLine($"| per client: sent | {Pct(sent, 0.5):0.0} kB/s | | {sent.Max():0.0} kB/s | |");
        Console.WriteLine($"| per client: both ways | {Pct(both, 0.5):0.0} kB/s | | {worstBoth:0.0} kB/s | ≤ 20 kB/s: {Met(worstBoth <= 20)} |");
        Console.WriteLine($"| join: connect to the whole world received | {Pct(worlds, 0.5):0} ms | | {worlds.Max():0} ms | |");
        Console.WriteLine($"| join: connect to the level running | {Pct(joins, 0.5):0} ms | | {worstJoin:0} ms | ≤ 1 s: {Met(worstJoin <= 1000)} |");
        Console.WriteLine();
        Console.WriteLine($"server: {serverSent / window / 1000:0.0} kB/s sent, {serverReceived / window / 1000:0.0} kB/s received in all; bytes are LiteNetLib's count (its headers and resends, not UDP/IP's).");
        Console.WriteLine($"first join (the client code's first run in this process): world {worlds[0]:0} ms, level running {joins[0]:0} ms.");
        Console.WriteLine();
        Console.WriteLine("| bot | received | sent | world in | level running | walked (units) | jumps | minings (kept) | placings (kept) | chest moves sent |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        for (int i = 0; i < bots.Count; i++)
            Console.WriteLine($"| {i} | {received[i]:0.0} kB/s | {sent[i]:0.0} kB/s | {worlds[i]:0} ms | {joins[i]:0} ms | {acts[i].walked:0} | {acts[i].jumps} | {acts[i].mined} ({acts[i].minedKept}) | {acts[i].placed} ({acts[i].placedKept}) | {acts[i].chestMoves} |");
        Console.WriteLine();
        Console.WriteLine($"server log: {server.LogCount()} lines (joins and saves); no leave before the end: {server.NoLeaves()}");
        // What the slow frames had in them: a collection (any engine's allocations, one process) or the world's save.
        List<int> gens;
        List<bool> saves;
        // A second copy under the lock can hold a frame more than the first, hence the Math.Min
        // below before the lists are indexed together.
        lock (server.gate)
        {
            gens = server.collected.ToList();
            saves = server.saved.ToList();
        }
        // At 3,600 frames the threshold is the sorted value at index 3,564, so at least 36 frames
        // count as slow.
        double slow = Pct(frames, 0.99);
        var slowFrames = Enumerable.Range(0, Math.Min(frames.Count, gens.Count)).Where(i => frames[i] >= slow).ToList();
        // A frame with both a collection and a save is counted in both shares, so the shares can
        // add up to more than the whole.
        string Share(Func<int, bool> f) => $"{slowFrames.Count(f)}/{slowFrames.Count}";
        Console.WriteLine($"frames at or over the 99th percentile ({slow:0.00} ms): with a gen0 collection {Share(i => gens[i] == 0)}, gen1 {Share(i => gens[i] == 1)}, "
            + $"gen2 {Share(i => gens[i] == 2)}, a save {Share(i => saves[i])}, none of these {Share(i => gens[i] < 0 && !saves[i])}");
        // Each frame is counted once, under the highest generation seen in it, so a gen2 frame is
        // not among the gen0 or gen1 figures here.
        Console.WriteLine($"all frames: {gens.Count(g => g >= 0)} with a collection ({gens.Count(g => g == 2)} gen2), {saves.Count(x => x)} with a save; "
            + $"collections in the process over the window: gen0 {gens.Count(g => g == 0)}, gen1 {gens.Count(g => g == 1)}, gen2 {gens.Count(g => g == 2)}");
        // Looks for work that comes round at a fixed beat: slow frames that pile up on one
        // remainder point to something done every m frames. Indexes count recorded frames, so
        // index 63 falls under 3 for m = 60.
        foreach (int m in new[] { 2, 4, 6, 15, 60 })
            Console.WriteLine($"slow frames by frame % {m}: " + string.Join(" ", slowFrames.GroupBy(i => i % m).OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Key}:{g.Count()}")));
        Console.WriteLine("slow frames (index: tick + net ms): " + string.Join(" ", slowFrames.Take(20).Select(i => $"{i}:{ticks[i]:0.0}+{nets[i]:0.0}")));
        int worst = frames.IndexOf(frames.Max());
        if (worst >= 0 && worst < gens.Count) Console.WriteLine($"worst frame {frames[worst]:0.00} ms: collection gen {gens[worst]}, save {saves[worst]}");
    }

    /// <summary>
    /// Judged by the path the bench runs from, which works as long as the build's folder name holds
    /// the configuration.
    /// </summary>
    private static bool IsRelease() => AppContext.BaseDirectory.Contains("Release");

    /// <summary>
    /// The value at rank count × p of the sorted copy, without interpolation: for 8 values and p =
    /// 0.5 that is index 4, the upper of the middle two. The Math.Min keeps p = 1 inside the list,
    /// and an empty list gives NaN.
    /// </summary>
    private static double Pct(List<double> xs, double p)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)(s.Count * p))];
    }

    private static double Ms(long t0) => Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

    /// <summary>Work handed to an engine's thread, done between its frames.</summary>
    private sealed class Mailbox
    {
        private readonly ConcurrentQueue<(Action a, ManualResetEventSlim done)> _work = new();

        /// <summary>
        /// Blocks the caller until the engine's thread has run the action, so values the action
        /// captures can be read right after. It must not be called from that engine's own thread,
        /// which would wait for itself until the timeout.
        /// </summary>
        public void Do(Action a)
        {
            using var done = new ManualResetEventSlim();
            _work.Enqueue((a, done));
            if (!done.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("an engine's thread did not take its work");
        }

        /// <summary>
        /// Called by the engine's thread at the top of each frame. If an action throws, the finally
        /// still releases the waiting caller, and the exception goes on up through the engine's
        /// loop, which ends and keeps it in problem.
        /// </summary>
        public void Run()
        {
            while (_work.TryDequeue(out var w))
            {
                try { w.a(); }
                finally { w.done.Set(); }
            }
        }
    }

    /// <summary>The world's server, as a hosted world runs it: a level on its own engine and thread, 60 frames a second.</summary>
    private sealed class ServerLoop : IDisposable
    {
        private readonly Thread _thread;
        private readonly Mailbox _mail = new();
        private readonly List<string> _log = new();
        /// <summary>
        /// Set by the disposing thread and read once per frame by the loop, hence volatile.
        /// </summary>
        private volatile bool _stop;
        public readonly ManualResetEventSlim ready = new();
        /// <summary>
        /// Guards ticks, nets, collected and saved. One frame adds one entry to each within a
        /// single lock, which keeps their indexes in step.
        /// </summary>
        public readonly object gate = new();
        public readonly List<double> ticks = new(), nets = new();
        /// <summary>Per recorded frame: the highest generation collected during it (-1 none), and whether the world saved.</summary>
        public readonly List<int> collected = new();
        public readonly List<bool> saved = new();
        /// <summary>
        /// Filled before ready is set and left alone afterwards, so it is read without a lock once
        /// the wait is over. The same order makes port readable.
        /// </summary>
        public readonly List<Vector2> chests = new();
        public volatile bool recording;
        /// <summary>
        /// Null while all is well. It is written before the finally sets ready, so whoever wakes
        /// from a failed start finds the reason here.
        /// </summary>
        public volatile string? problem;
        public GameServer? net;
        public int port;

        /// <summary>
        /// Returns at once, while the world is still loading on the new thread; net, port and
        /// chests are not usable until ready is set.
        /// </summary>
        public ServerLoop(PreferenceStore store, int players, NetSimulation? bad)
        {
            _thread = new Thread(() => Loop(store, players, bad)) { IsBackground = true, Name = "server" };
            _thread.Start();
        }

        public void Do(Action a) => _mail.Do(a);
        /// <summary>
        /// Reads the copy the loop publishes after each frame, so other threads never touch the
        /// GameServer for it and the figure is at most about a frame old.
        /// </summary>
        public long Sent() => Interlocked.Read(ref _sent);
        public long Received() => Interlocked.Read(ref _received);
        private long _sent, _received;

        public int LogCount()
        {
            lock (_log) return _log.Count;
        }

        /// <summary>
        /// Goes by the text of the log lines, so it depends on the server's wording for a departure
        /// containing " left".
        /// </summary>
        public bool NoLeaves()
        {
            lock (_log) return !_log.Any(l => l.Contains(" left"));
        }

        /// <summary>
        /// The whole life of the server's engine, from building it to its last frame, stays on this
        /// one thread. An exception anywhere in it ends the loop and becomes problem.
        /// </summary>
        private void Loop(PreferenceStore store, int players, NetSimulation? bad)
        {
            try
            {
                Application.platform = PlatformIdentity.Desktop;
                Screen.width = Screen.referenceWidth;
                Screen.height = Screen.referenceHeight;
                Screen.worldScaleLimit = float.PositiveInfinity;
                var e = new Engine(store, new SilentAudio(), ads: null, seed: 3);
                GameSetup.Register(e);
                e.LoadScene(Controller.LevelSceneName);
                InputState.BeginFrame();
                e.Tick(Dt);
                // Read after one frame has run on the loaded level. The bots' places and their
                // chest moves hang on these positions, so a world without a chest ends the start.
                foreach (var o in Controller.main!.blocksCreated!.children)
                    if (BlockCatalogue.KindOf(o) == BlockCatalogue.Chest) chests.Add(new Vector2(o.position.X, o.position.Y));
                if (chests.Count == 0) throw new InvalidOperationException("the bench world has no chest");
                // Port 0 leaves the choice to the system, so the real number is read back from net
                // for the bots to connect to.
                net = new GameServer(e, 0, players, "", line => { lock (_log) _log.Add(line); }, bad);
                port = net.port;
                // Comes after chests, net and port are in place, because the main thread uses them
                // as soon as it wakes.
                ready.Set();
                var clock = Stopwatch.StartNew();
                long frame = 0;
                int savesSeen = 0;
                GameServices.Of(e).notificationShown += m =>
                {
                    if (m == Controller.GameSavedMessage) savesSeen++;
                };
                while (!_stop)
                {
                    // Mailbox work runs ahead of the two timed stretches, so what other threads
                    // ask for does not show in the frame's figures.
                    _mail.Run();
                    InputState.BeginFrame();
                    // Starting values for this frame; comparing against them at its end tells
                    // whether a collection or a save fell inside it.
                    int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2), s0 = savesSeen;
                    long n0 = Stopwatch.GetTimestamp();
                    // Timed apart from the engine's Tick, so network cost and game cost can be
                    // told from each other in the report.
                    net.Tick();
                    double netMs = Ms(n0);
                    long t0 = Stopwatch.GetTimestamp();
                    e.Tick(Dt);
                    double tickMs = Ms(t0);
                    Interlocked.Exchange(ref _sent, net.bytesSent);
                    Interlocked.Exchange(ref _received, net.bytesReceived);
                    if (recording)
                        lock (gate)
                        {
                            ticks.Add(tickMs);
                            nets.Add(netMs);
                            // Tested from the highest generation down, because a collection also
                            // raises the counts of the generations below it: a gen1 collection
                            // moves counts 0 and 1, and must be noted as 1.
                            collected.Add(GC.CollectionCount(2) != g2 ? 2 : GC.CollectionCount(1) != g1 ? 1 : GC.CollectionCount(0) != g0 ? 0 : -1);
                            saved.Add(savesSeen != s0);
                        }
                    frame++;
                    // Each frame is due at a fixed time from the start, not a fixed time after the
                    // last one, so sleeping errors do not add up. Frame 60 is due at 1.0 s: at
                    // 0.99 s the loop sleeps 10 ms, at 1.05 s it goes straight on until it has
                    // caught up.
                    var ahead = TimeSpan.FromSeconds(frame * (double)Dt) - clock.Elapsed;
                    if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
                }
                net.Dispose();
            }
            catch (Exception ex)
            {
                problem = ex.ToString();
            }
            finally
            {
                ready.Set();
            }
        }

        public void Dispose()
        {
            _stop = true;
            // The loop sets ready once more on its way out, so the event may be disposed only
            // after the thread has ended.
            _thread.Join();
            ready.Dispose();
        }
    }

    /// <summary>
    /// One bot player: a client on its own engine and thread. It joins (timed), then plays at 60 frames a second:
    /// to and fro beside its chest, a jump now and then, a mining and a placing in reach in turn, and a stack
    /// carried out of the chest and back.
    /// </summary>
    private sealed class Bot : IDisposable
    {
        /// <summary>
        /// Running totals of one bot. The value is immutable and replaced whole under _countGate,
        /// so a reader never sees half of an update.
        /// </summary>
        public readonly record struct Count(long sent, long received, float walked, int jumps, int mined, int placed, int chestMoves, int minedKept = 0, int placedKept = 0)
        {
            public static Count operator -(Count a, Count b) =>
                new(a.sent - b.sent, a.received - b.received, a.walked - b.walked, a.jumps - b.jumps, a.mined - b.mined, a.placed - b.placed, a.chestMoves - b.chestMoves,
                    a.minedKept - b.minedKept, a.placedKept - b.placedKept);
        }

        private readonly Thread _thread;
        private readonly Mailbox _mail = new();
        private readonly Random _rng;
        private readonly Vector2 _chest;
        private volatile bool _stop;
        private GameClient? _client;
        private Count _count;
        private readonly object _countGate = new();
        /// <summary>
        /// Set when the level has run its first frame, and again when the loop ends for whatever
        /// reason, so a waiter must check problem too. worldMs, joinMs and id are written before
        /// it.
        /// </summary>
        public readonly ManualResetEventSlim joined = new();
        public readonly int index;
        public volatile bool busy;
        public volatile string? problem;
        public double worldMs, joinMs;
        public int id;

        public Bot(int index, int port, Vector2 chest, NetSimulation? bad)
        {
            this.index = index;
            _chest = chest;
            // A fixed seed per bot gives each its own sequence of draws, the same one in each run.
            _rng = new Random(100 + index);
            // Beside the chest, spread out a little, standing on the ground above it.
            home = new Vector2(chest.X + ((index / 2) % 4 - 1.5f) * 0.5f * BlockCursor.Cell, chest.Y + BlockCursor.Cell);
            // Started last, since the loop uses the chest, the home and the random source set
            // above.
            _thread = new Thread(() => Loop(port, bad)) { IsBackground = true, Name = "bot " + index };
            _thread.Start();
        }

        /// <summary>
        /// Two bots share each of four places, half a cell apart: indexes 0 and 1 stand 0.75 cell
        /// left of the chest's middle, 2 and 3 at 0.25 left, 4 and 5 at 0.25 right, 6 and 7 at 0.75
        /// right. One cell is added to the height so the player is not put inside the chest.
        /// </summary>
        public Vector2 home { get; }

        public void Do(Action a) => _mail.Do(a);

        public Count Counters()
        {
            lock (_countGate) return _count;
        }

        /// <summary>
        /// Two stages on one thread: first the client alone is ticked until the world has come in,
        /// then an engine is built on that world and both are ticked each frame. Both join times
        /// run from before the client is made.
        /// </summary>
        private void Loop(int port, NetSimulation? bad)
        {
            try
            {
                Application.platform = PlatformIdentity.Desktop;
                Screen.width = Screen.referenceWidth;
                Screen.height = Screen.referenceHeight;
                Screen.worldScaleLimit = float.PositiveInfinity;
                long t0 = Stopwatch.GetTimestamp();
                var client = _client = new GameClient("127.0.0.1", port, "bot" + index, "", new byte[Protocol.SecretBytes], simulation: bad);
                // There is no engine yet, so nothing else drives the network. The sleep of 1 ms
                // keeps the wait from using a whole core, at the price of a little rounding in the
                // measured time.
                while (client.world == null)
                {
                    if (client.closedReason != null) throw new InvalidOperationException(client.closedReason);
                    if (Stopwatch.GetElapsedTime(t0) > TimeSpan.FromSeconds(60)) throw new TimeoutException("no world in a minute");
                    client.Tick();
                    Thread.Sleep(1);
                }
                worldMs = Ms(t0);
                var e = new Engine(client.world, new SilentAudio(), ads: null, seed: 3);
                GameSetup.Register(e);
                e.LoadScene(Controller.LevelSceneName);
                // Tied to the engine and ticked once before the level's first frame; joinMs is
                // taken after that frame, so it covers loading the scene as well.
                client.Attach(e);
                client.Tick();
                InputState.BeginFrame();
                e.Tick(Dt);
                joinMs = Ms(t0);
                id = client.id;
                joined.Set();

                var clock = Stopwatch.StartNew();
                long frame = 0;
                // Distance walked is the sum of sideways steps between frames. The jump to the
                // chest counts too, but happens before the first reading and so cancels out of the
                // window.
                float lastX = Controller.main!.player!.position.X;
                while (!_stop)
                {
                    _mail.Run();
                    client.Tick();
                    if (client.closedReason != null) throw new InvalidOperationException("the server ended the bot: " + client.closedReason);
                    InputState.BeginFrame();
                    // Input goes in between BeginFrame and the engine's Tick, so the frame about
                    // to run is the one that sees it.
                    if (busy) Play(client, frame);
                    e.Tick(Dt);
                    float x = Controller.main!.player!.position.X;
                    // The byte counts are the client's own totals and simply copied, while walked
                    // is added to; the other counts are kept by the `with`.
                    lock (_countGate) _count = _count with { sent = client.bytesSent, received = client.bytesReceived, walked = _count.walked + MathF.Abs(x - lastX) };
                    lastX = x;
                    frame++;
                    var ahead = TimeSpan.FromSeconds(frame * (double)Dt) - clock.Elapsed;
                    if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
                }
            }
            catch (Exception ex)
            {
                problem = ex.Message;
            }
            finally
            {
                // Done on the bot's own thread, after a failure as well as a normal stop. The
                // field is still null if making the client threw.
                _client?.Dispose();
                joined.Set();
            }
        }

        private bool _right = true, _walking;
        /// <summary>
        /// The chest slot a stack was taken from and the inventory slot it went to; -1 means no
        /// stack is out.
        /// </summary>
        private int _chestFrom = -1, _chestTo = -1;

        /// <summary>This frame's input; each bot keeps its own beat so they do not all act in the same frame.</summary>
        private void Play(GameClient client, long frame)
        {
            var player = Controller.main!.player!;
            float x = player.position.X;
            float span = 2f * BlockCursor.Cell;
            // The bot turns once it is more than two cells from home on the side it is walking to.
            // The first call only starts it off to the right, without a turn, and the old
            // direction's key is let go before the new one is pressed.
            if (!_walking || (_right ? x > home.X + span : x < home.X - span))
            {
                if (_walking) _right = !_right;
                _walking = true;
                InputState.KeyUp(_right ? Key.Left : Key.Right);
                InputState.KeyDown(_right ? Key.Right : Key.Left);
            }
            // Each bot runs 7 frames ahead of the one before: bot 0 jumps at frame 90, bot 1 at
            // frame 83.
            long beat = frame + index * 7;
            // The key is held for one frame and let go on the next, where the jump is counted. It
            // counts presses, whether or not the player left the ground.
            if (beat % 90 == 0) InputState.KeyDown(Key.Space);
            else if (beat % 90 == 1)
            {
                InputState.KeyUp(Key.Space);
                Add(c => c with { jumps = c.jumps + 1 });
            }
            // One second's round: mine at 15, check the hole at 44, place at 45, check the block
            // at 14 of the next round. The check at 44 has to come before the placing, which
            // clears _mined.
            if (beat % 60 == 15 && Mine()) Add(c => c with { mined = c.mined + 1 });
            if (beat % 60 == 45 && Place()) Add(c => c with { placed = c.placed + 1 });
            // Half a second on, long enough for the server's word: a press it refused has been put back by then.
            if (beat % 60 == 44 && _mined is { } m && BlockAt(m) == null) Add(c => c with { minedKept = c.minedKept + 1 });
            if (beat % 60 == 14 && _placed is { } q && BlockAt(q) != null) Add(c => c with { placedKept = c.placedKept + 1 });
            // Forgotten after its one check, so a round in which nothing is placed does not count
            // the old block as kept again.
            if (beat % 60 == 14) _placed = null;
            if (beat % 40 == 30 && MoveInChest(client)) Add(c => c with { chestMoves = c.chestMoves + 1 });
        }

        private void Add(Func<Count, Count> f)
        {
            lock (_countGate) _count = f(_count);
        }

        /// <summary>
        /// The cells of the ground row by the chest (the world's surface) around the player, in reach, nearest first
        /// with a little shuffle: holes there are one deep, walked over or jumped out of, and nothing is built into
        /// anyone's way.
        /// </summary>
        private IEnumerable<Vector2> CellsInReach()
        {
            // Looks at seven columns, three to each side. The key is the distance plus a draw from
            // 0 up to 2, so a cell one away can fall behind one two away but not behind one three
            // away.
            var p = Controller.main!.player!.position;
            var cells = new List<(float key, Vector2 at)>();
            float ground = BlockCursor.Snap(_chest.Y);
            for (int dx = -3; dx <= 3; dx++)
            {
                var w = new Vector2(BlockCursor.Snap(p.X + dx * BlockCursor.Cell), ground);
                if (TouchControl.InReach(w)) cells.Add((MathF.Abs(dx) + (float)_rng.NextDouble() * 2, w));
            }
            return cells.OrderBy(c => c.key).Select(c => c.at);
        }

        private Vector2? _mined, _placed;

        private static GameObject? BlockAt(Vector2 w)
        {
            // Being a direct child of blocksCreated is what marks a world block. Null means the
            // cell holds none, which the checks in Play read as a mining that held or a placing
            // that did not.
            var c = Controller.main!;
            // The block itself, not a player or a loose item lying on it.
            return Physics2D.OverlapPointAll(w).Select(h => h.gameObject).FirstOrDefault(o => !o.destroyed && o.parent == c.blocksCreated);
        }

        /// <summary>A block of the ground beside the player, never the column it stands on.</summary>
        private bool Mine()
        {
            var c = Controller.main!;
            float column = BlockCursor.Snap(c.player!.position.X);
            foreach (var w in CellsInReach())
            {
                // The cells are snapped to the grid, so the margin of 0.1 only takes up rounding
                // between two figures for the same column.
                if (MathF.Abs(w.X - column) < 0.1f) continue;
                var hit = BlockAt(w);
                if (hit == null || !TouchControl.Minable(hit)) continue;
                // The chest lies in this same ground row, and the bot's home and its chest moves
                // depend on it staying there.
                if (BlockCatalogue.KindOf(hit) == BlockCatalogue.Chest) continue;
                Click(w, right: false);
                // Kept for the check half a second later and for Place, which fills this hole
                // first. True means a click was made, not that the server let it stand.
                _mined = w;
                return true;
            }
            return false;
        }

        /// <summary>Something held put back where the last block came out, else in any hole the placing lets in.</summary>
        private bool Place()
        {
            var inv = Controller.main!.inventory!;
            // Made into a list so each slot tries the same cells in the same order; going through
            // the query again would sort it anew for every slot.
            var cells = (_mined is { } m ? CellsInReach().Prepend(m) : CellsInReach()).ToList();
            _mined = null;
            // Each kind held in turn: some go only on certain ground.
            for (int slot = 0; slot < inv.slots.Length; slot++)
            {
                // Not a chest, nor TNT out of the chest: a blast would take the chest and the ground with it.
                int kind = inv[slot].index;
                if (inv[slot].count <= 0 || BlockCatalogue.IsItemOnly(kind) || kind is BlockCatalogue.Chest or BlockCatalogue.Tnt or BlockCatalogue.Lava) continue;
                // PlaceRefusal is handed only the cell, so the slot has to be selected before it
                // is asked, and it stays selected for the click that follows.
                Controller.globalInvSelect = slot;
                foreach (var w in cells)
                {
                    if (TouchControl.PlaceRefusal(w, out _) != null) continue;
                    Click(w, right: true);
                    _placed = w;
                    return true;
                }
            }
            return false;
        }

        /// <summary>
        /// Moves the pointer, then presses and releases within one frame, all ahead of the engine's
        /// Tick. The world point goes through the camera, so the click lands on the cell wherever
        /// the view has moved.
        /// </summary>
        private static void Click(Vector2 world, bool right)
        {
            var p = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
            InputState.MoveMouse(p);
            if (right)
            {
                InputState.RightDown(p);
                InputState.RightUp(p);
            }
            else
            {
                InputState.MouseDown(p);
                InputState.MouseUp(p);
            }
        }

        /// <summary>A stack out of the chest into a free slot, and next time back; only when standing at the chest.</summary>
        private bool MoveInChest(GameClient client)
        {
            var at = Controller.main!.player!.position;
            // Keeps to the reach GameServer itself names, measured from the client's view of the
            // player.
            if (Vector2.Distance(new Vector2(at.X, at.Y), _chest) > GameServer.ChestReach) return false;
            Chest? chest = null;
            foreach (var hit in Physics2D.OverlapPointAll(_chest))
                if (hit.gameObject.GetComponent<Chest>() is { } ch) chest = ch;
            var inv = Controller.main.inventory!;
            if (chest == null) return false;
            if (_chestFrom < 0)
            {
                int s = -1, d = -1;
                // The search starts at a slot that depends on the bot and wraps round, so bots at
                // one chest tend to take different stacks: bot 2 begins at slot 10, modulo the
                // slot count.
                for (int i = 0; i < Controller.SavedChestSlots && s < 0; i++)
                    if (chest.slots[(i + index * 5) % Controller.SavedChestSlots].count > 0) s = (i + index * 5) % Controller.SavedChestSlots;
                // Searched from the end, so the stack lands in the last empty slot. With no stack
                // to take or no room for it, nothing is sent or counted.
                for (int i = inv.slots.Length - 1; i >= 0 && d < 0; i--)
                    if (inv[i].count == 0) d = i;
                if (s < 0 || d < 0) return false;
                client.MovedSlot(true, s, false, d, chest.slots[s], 0, _chest);
                (_chestFrom, _chestTo) = (s, d);
                return true;
            }
            // The way back, 40 frames or more later: it is sent only if the stack is still held
            // and its old chest slot is still empty, as others may have changed either. The pair
            // is forgotten in both cases, so the next call starts afresh with a new stack.
            var held = inv[_chestTo];
            bool back = held.count > 0 && chest.slots[_chestFrom].count == 0;
            if (back) client.MovedSlot(false, _chestTo, true, _chestFrom, held, 0, _chest);
            _chestFrom = _chestTo = -1;
            return back;
        }

        public void Dispose()
        {
            _stop = true;
            // Waits for the loop to dispose its client and set joined a last time, so the event
            // must outlive the thread.
            _thread.Join();
            joined.Dispose();
        }
    }
}
