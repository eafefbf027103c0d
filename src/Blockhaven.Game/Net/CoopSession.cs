using System.Security.Cryptography;
using Blockhaven.Game.Worlds;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// This engine's shared game, started from the menu: the client, and the world it hosts if it does. Once the world
/// has arrived the level starts on it; leaving the level, or losing the server, ends it all and gives the engine
/// back the store it had (the hosted world saved).
/// </summary>
public sealed class CoopSession
{
    public const string NameKey = "playerName", SecretKey = "playerSecret";

    public static CoopSession Of(Engine engine) => engine.Service(e => new CoopSession(e));

    private readonly Engine _engine;
    private PreferenceStore? _before;
    private WorldInfo? _hostedWorld;
    private bool _entered, _attached;

    private CoopSession(Engine engine)
    {
        _engine = engine;
        engine.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>The port a hosted world asks for first; tests take any free one (0).</summary>
    public int hostPort { get; set; } = Protocol.DefaultPort;

    /// <summary>Where a world hosted from here records its shared game (the run's --record asks for it); null records nothing.</summary>
    public string? recordHostTo { get; set; }

    public GameClient? client { get; private set; }
    public HostedServer? hosted { get; private set; }

    /// <summary>What the PLAY TOGETHER panel says about the last try: connecting, refused, hosting on a port.</summary>
    public string status { get; private set; } = "";

    public bool inLevel => _attached;

    /// <summary>The player's name as stored; PLAYER before one is given.</summary>
    public static string StoredName() => Protocol.CleanName(Prefs.GetString(NameKey, ""));

    /// <summary>
    /// Where a player's secret was kept for one server before it had one for every server (the command line's join
    /// kept one per address): still sent along, so that server gives back the things kept under it.
    /// </summary>
    public const string FormerSecretPrefix = "coopSecret.";

    public static string FormerSecretKey(string host, int port) =>
        FormerSecretPrefix + host.ToLowerInvariant() + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A secret kept under a key of a store, or null when there is none or it is damaged.</summary>
    public static byte[]? KeptSecret(PreferenceStore store, string key)
    {
        string hex = store.GetString(key, "");
        return hex.Length == Protocol.SecretBytes * 2 && hex.All(Uri.IsHexDigit) ? Convert.FromHexString(hex) : null;
    }

    /// <summary>The one secret this player is known by to every server, made the first time; true in made when new.</summary>
    public static byte[] Secret(PreferenceStore store, out bool made)
    {
        made = false;
        if (KeptSecret(store, SecretKey) is { } kept) return kept;
        var secret = RandomNumberGenerator.GetBytes(Protocol.SecretBytes);
        store.SetString(SecretKey, Convert.ToHexString(secret));
        made = true;
        return secret;
    }

    /// <summary>The secret this player is known by to servers, made once and kept with the settings.</summary>
    public static byte[] Secret()
    {
        var secret = Secret(Prefs.store, out bool made);
        if (made) Prefs.Save();
        return secret;
    }

    /// <summary>Opens a world to the network and joins it; false with the status saying why not.</summary>
    public bool Host(WorldInfo? world, string name, string password)
    {
        End();
        // Read before the store changes hands: with a store of the run's own, it is the world the server takes.
        var secret = Secret();
        var lib = WorldPlay.library;
        PreferenceStore store;
        int seed;
        if (lib != null && world != null)
        {
            if (lib.current?.file == world.file) store = _engine.UseStore(lib.Detached());
            else
            {
                if (lib.current != null) _engine.UseStore(lib.Detached()).Dispose();
                try
                {
                    store = lib.Open(world);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    status = "CANNOT OPEN THE WORLD: " + Social.CleanChat(e.Message);
                    return false;
                }
            }
            _hostedWorld = world;
            seed = world.seed;
        }
        else
        {
            // The run's own store is the world: the server has it while it runs.
            store = _engine.UseStore(new PreferenceStore());
            seed = Scenes.LevelScene.worldSeed ?? 0;
        }
        string serverName = _hostedWorld?.name.ToUpperInvariant() ?? name + "'S WORLD";
        hosted = new HostedServer(store, seed, hostPort, password, Protocol.CleanName(serverName), secret, recordHostTo);
        if (!hosted.WaitReady(TimeSpan.FromSeconds(20)))
        {
            status = "THE WORLD COULD NOT BE OPENED: " + Social.CleanChat(hosted.problem ?? "it took too long");
            End();
            return false;
        }
        if (!Join("127.0.0.1", hosted.port, name, password, keepHosted: true, secret)) return false;
        status = $"OPEN ON PORT {hosted.port}" + (recordHostTo == null ? "" : hosted.recordProblem == null ? ", RECORDING" : ", NOT RECORDED");
        return true;
    }

    /// <summary>Connects to a server; the level starts once the world is in.</summary>
    public bool Join(string host, int port, string name, string password) => Join(host, port, name, password, keepHosted: false);

    private bool Join(string host, int port, string name, string password, bool keepHosted, byte[]? secret = null)
    {
        if (!keepHosted) End();
        try
        {
            client = new GameClient(host, port, name, password, secret ?? Secret(), KeptSecret(Prefs.store, FormerSecretKey(host, port)));
        }
        catch (NetException e)
        {
            status = Social.CleanChat(e.Message);
            End();
            return false;
        }
        status = $"JOINING {Social.CleanChat(host)}:{port}";
        return true;
    }

    /// <summary>Each frame, in the menu and in the level: reads the network, starts the level when the world is in.</summary>
    public void Tick()
    {
        if (client is not { } c) return;
        c.Tick();
        if (c.closedReason is { } why)
        {
            bool wasIn = _entered;
            End();
            status = Social.CleanChat(why);
            if (wasIn) SceneManager.LoadScene(GameSetup.MenuScene);
            return;
        }
        if (_entered || c.world is not { } world) return;
        _entered = true;
        if (WorldPlay.library is { } lib) world.Share(lib.settings, WorldLibrary.IsSetting);
        _before = _engine.UseStore(world);
        SceneManager.LoadScene(GameSetup.LevelScene);
    }

    private void OnSceneLoaded(string scene)
    {
        if (client == null || !_entered) return;
        if (scene == GameSetup.LevelScene && !_attached)
        {
            _attached = true;
            client.Attach(_engine);
        }
        else if (scene != GameSetup.LevelScene && _attached) End();
    }

    /// <summary>Leaves the shared game: the client closed, the hosted world saved and stopped, the old store back.</summary>
    public void End()
    {
        client?.Dispose();
        client = null;
        _entered = _attached = false;
        SocialLog.Of(_engine).roster.Clear();
        if (_before != null) _engine.UseStore(_before).Dispose();
        _before = null;
        if (hosted is { } h)
        {
            hosted = null;
            h.Dispose();
            if (WorldPlay.library is { } lib && _hostedWorld != null)
            {
                h.store.Dispose();
                try
                {
                    _engine.UseStore(lib.Open(_hostedWorld)).Dispose();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    status = "THE WORLD WAS SAVED BUT CANNOT BE REOPENED: " + Social.CleanChat(e.Message);
                }
            }
            else _engine.UseStore(h.store).Dispose();
        }
        _hostedWorld = null;
    }
}
