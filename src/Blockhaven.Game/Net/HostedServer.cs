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

    /// <param name="recordTo">Where to write the shared game as it is played, for a replay; null records nothing.</param>
    public HostedServer(PreferenceStore store, int seed, int port, string password, string name, byte[] hostSecret, string? recordTo = null)
    {
        this.store = store;
        _thread = new Thread(() => Run(seed, port, password, name, hostSecret, recordTo)) { IsBackground = true, Name = "hosted world" };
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

    /// <summary>Why the game is not recorded though it was asked to be; null when it is, or was not asked.</summary>
    public string? recordProblem { get; private set; }

    private void Run(int seed, int wantedPort, string password, string name, byte[] hostSecret, string? recordTo)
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
            ServerRecorder? recorder = null;
            if (recordTo != null)
            {
                try
                {
                    // The store as the level is about to open it: what the replay starts from.
                    recorder = ServerRecorder.Open(recordTo, store, seed, seed, FrameTime);
                    // A replay opens the menu before the level, as every run does, and that draws on the engine's
                    // randomness: so does this one, or the chickens would walk otherwise.
                    e.LoadScene(GameSetup.MenuScene);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    // The game is played all the same; the panel says it is not recorded.
                    recordProblem = ex.Message;
                }
            }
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
            s.recorder = recorder;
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
