using System.Numerics;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.Game.Tests.Net;

/// <summary>A server's level and its clients' levels, each engine on its own thread, over real sockets on the loopback.</summary>
internal sealed class SharedWorld : IDisposable
{
    private readonly List<(EngineThread thread, GameClient client, GameFixture? fixture)> _clients = new();
    public readonly EngineThread serverThread = new("server");
    public readonly GameFixture server;
    public readonly GameServer net;
    public readonly List<string> log = new();
    private readonly Dictionary<GameClient, Action> _inputs = new();

    /// <summary>Input for the client's next frame (a key pressed or let go), given in the next round.</summary>
    public void Input(GameClient client, Action input) => _inputs[client] = input;

    /// <param name="recorder">Made for the server before its first frame: a recorded server runs its first frames with it.</param>
    /// <param name="port">The server's port; 0 for any free one.</param>
    /// <param name="simulation">A bad network under what the server receives, from every client.</param>
    public SharedWorld(int maxPlayers = 8, string password = "", Func<GameFixture, ServerRecorder>? recorder = null, int port = 0,
        NetSimulation? simulation = null)
    {
        simulation = Paced(simulation);
        (server, net) = serverThread.Run(() =>
        {
            var f = new GameFixture(prefs: new PreferenceStore());
            if (recorder == null) f.Frames(30);
            var s = new GameServer(f.engine, port, maxPlayers, password, line => { lock (log) log.Add(line); }, simulation);
            if (recorder != null)
            {
                s.recorder = recorder(f);
                for (int i = 0; i < 30; i++)
                {
                    s.Tick();
                    f.Frames(1);
                }
            }
            return (f, s);
        });
    }

    /// <summary>The milliseconds a round stands for on a simulated bad network.</summary>
    public const int RoundMs = 4;

    private long _clockMs;

    // A simulated delay counts rounds, not real time: a round takes next to none, and a busy machine would
    // otherwise turn the same delay into a different number of frames each run.
    private NetSimulation? Paced(NetSimulation? simulation) =>
        simulation is null ? null : simulation with { clockMs = () => Interlocked.Read(ref _clockMs) };

    /// <summary>One round: the server's frame, then each client's; a little real time for the packets.</summary>
    public void Round()
    {
        Interlocked.Add(ref _clockMs, RoundMs);
        serverThread.Run(() =>
        {
            net.Tick();
            server.Frames(1);
        });
        foreach (var (thread, client, fixture) in _clients)
        {
            _inputs.Remove(client, out var input);
            thread.Run(() =>
            {
                client.Tick();
                fixture?.Frames(1, input);
            });
        }
        Thread.Sleep(2);
    }

    /// <summary>Rounds until the condition holds, at most n; true when it held.</summary>
    public bool RoundsUntil(Func<bool> done, int n = 500)
    {
        for (int i = 0; i < n; i++)
        {
            if (done()) return true;
            Round();
        }
        return done();
    }

    private int _quiet;

    /// <summary>
    /// Rounds until everything the clients and the server have sent so far has been read. Each client says a line
    /// after what it sent, and the server passes the line to all after what it did for it, on the one ordered
    /// channel: once every client has heard every client's line, nothing sent before is still on its way.
    /// </summary>
    public void Quiet(int n = 600)
    {
        string line = $"QUIET {++_quiet}";
        var playing = _clients.Where(c => c.fixture != null).ToList();
        foreach (var (thread, client, _) in playing) thread.Run(() => client.Say(line));
        bool Heard((EngineThread thread, GameClient client, GameFixture? fixture) at) => at.thread.Run(() =>
            playing.All(o => SocialLog.Of(at.fixture!.engine).lines.Any(l => l.text == line && l.name == o.client.name)));
        if (!RoundsUntil(() => playing.All(Heard), n))
            throw new TimeoutException($"the clients did not all hear '{line}' within {n} rounds");
    }

    /// <summary>A client connects; with a world received, its level is started on that world.</summary>
    /// <param name="settings">The player's own settings, read and written instead of the world's as the menu's saved worlds do.</param>
    public (GameClient client, GameFixture? level) Join(string name, string password = "", NetSimulation? simulation = null, byte[]? secret = null,
        byte[]? former = null, PreferenceStore? settings = null)
    {
        var thread = new EngineThread(name);
        simulation = Paced(simulation);
        var client = thread.Run(() => new GameClient("127.0.0.1", net.port, name, password, secret ?? new byte[Protocol.SecretBytes], former, simulation));
        int slot = _clients.Count;
        _clients.Add((thread, client, null));
        RoundsUntil(() => client.world != null || client.closedReason != null);
        if (client.world == null) return (client, null);
        var level = thread.Run(() =>
        {
            if (settings != null) client.world.Share(settings, Blockhaven.Game.Worlds.WorldLibrary.IsSetting);
            var f = new GameFixture(prefs: client.world);
            client.Attach(f.engine);
            return f;
        });
        _clients[slot] = (thread, client, level);
        for (int i = 0; i < 30; i++) Round();
        return (client, level);
    }

    /// <summary>A client goes away at once, as a closed game does, and the server is given the rounds to notice.</summary>
    public void Leave(GameClient client)
    {
        int i = _clients.FindIndex(c => c.client == client);
        var (thread, _, _) = _clients[i];
        _clients.RemoveAt(i);
        int before = net.remotes.Count;
        thread.Run(client.Dispose);
        thread.Dispose();
        RoundsUntil(() => net.remotes.Count < before);
    }

    /// <summary>
    /// Puts a client's player somewhere at once, as the test's own setting: the server moves players by their inputs
    /// alone, so its body for the client is put there too, and the client's own player with it.
    /// </summary>
    public void Teleport(GameClient client, GameFixture level, Vector3 at)
    {
        serverThread.Run(() =>
        {
            if (net.PlayerOf(client.id) is { } p) p.gameObject.position = at;
        });
        On(client, () => level.player.position = at);
    }

        public T On<T>(GameClient client, Func<T> f) => _clients.First(c => c.client == client).thread.Run(f);

    public void Dispose()
    {
        foreach (var (thread, client, _) in _clients)
        {
            thread.Run(client.Dispose);
            thread.Dispose();
        }
        serverThread.Run(net.Dispose);
        serverThread.Dispose();
    }
}
