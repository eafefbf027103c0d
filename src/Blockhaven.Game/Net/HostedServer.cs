using System.Diagnostics;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// A world opened to the local network from the menu: its own engine on its own thread, silent, without ads, at 60
/// frames a second of real time, running a <see cref="GameServer"/>. The player who opened it joins it as any other.
/// Stopping saves the world and hands its store back.
/// </summary>
public sealed class HostedServer : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly Thread _thread;
    private readonly ManualResetEventSlim _ready = new();
    private readonly List<string> _log = new();
    private volatile bool _stop;

    public HostedServer(PreferenceStore store, int seed, int port, string password, string name, byte[] hostSecret)
    {
        this.store = store;
        _thread = new Thread(() => Run(seed, port, password, name, hostSecret)) { IsBackground = true, Name = "hosted world" };
        _thread.Start();
    }

    /// <summary>The world's store: the server's while it runs, the caller's again after <see cref="Dispose"/>.</summary>
    public PreferenceStore store { get; }

    /// <summary>The port it listens on; 0 until it is up.</summary>
    public int port { get; private set; }

    /// <summary>Why it could not start or stopped early; null while it is fine.</summary>
    public string? problem { get; private set; }

    public GameServer? server { get; private set; }
    public Engine? engine { get; private set; }

    public IReadOnlyList<string> log
    {
        get { lock (_log) return _log.ToList(); }
    }

    /// <summary>Waits until the server listens (true) or has failed (false).</summary>
    public bool WaitReady(TimeSpan wait) => _ready.Wait(wait) && problem == null && port != 0;

    private void Run(int seed, int wantedPort, string password, string name, byte[] hostSecret)
    {
        try
        {
            Screen.width = Screen.referenceWidth;
            Screen.height = Screen.referenceHeight;
            Screen.worldScaleLimit = float.PositiveInfinity;
            var e = new Engine(store, new SilentAudio(), ads: null, seed);
            Scenes.LevelScene.worldSeed = seed;
            GameSetup.Register(e);
            // The saved world if there is one, else a new one: as CONTINUE or NEW GAME would.
            Prefs.SetInt("globalLoaded", store.GetString("saveData", "") != "" ? 1 : 0);
            e.LoadScene(GameSetup.LevelScene);
            GameServer? s = null;
            // The usual port taken (another game hosts on this machine), the next of the ones a search asks on; all
            // of them taken, any free one, told on the panel.
            for (int p = wantedPort; s == null && wantedPort != 0 && p < wantedPort + Protocol.SearchPorts && p <= 65535; p++)
            {
                try
                {
                    s = Open(e, p, password);
                }
                catch (NetException)
                {
                }
            }
            s ??= Open(e, 0, password);
            s.serverName = name;
            s.hostSecret = hostSecret;
            engine = e;
            server = s;
            port = s.port;
            _ready.Set();
            var clock = Stopwatch.StartNew();
            long frame = 0;
            using (s)
            {
                while (!_stop)
                {
                    InputState.BeginFrame();
                    s.Tick();
                    e.Tick(FrameTime);
                    frame++;
                    var ahead = TimeSpan.FromSeconds(frame * (double)FrameTime) - clock.Elapsed;
                    if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
                }
                e.MakeCurrent();
                Controller.main?.SaveGame();
                store.WaitForWrites();
            }
        }
        catch (Exception ex)
        {
            problem = ex.Message;
        }
        finally
        {
            _ready.Set();
        }
    }

    private GameServer Open(Engine e, int port, string password) =>
        new(e, port, Protocol.MaxPlayers, password, line =>
        {
            lock (_log) _log.Add(line);
            // The terminal the game was started from sees the world's comings and goings, as a server's does.
            Console.Out.WriteLine("blockhaven host: " + SafeTextLine(line));
        });

    private static string SafeTextLine(string line) => Platform.Files.SafeText.Clip(line, 200);

    /// <summary>Saves the world and stops; the store is the caller's from then on.</summary>
    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        _ready.Dispose();
    }
}
