using Blockhaven.Game;
using Blockhaven.Game.Scenes;
using Blockhaven.Game.Worlds;
using Blockhaven.Platform.Ads;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Host;

/// <summary>What both hosts share: making the engine from the options, the notifications of the run, and the end of the run.</summary>
public sealed class GameRun : IDisposable
{
    private readonly List<string> _notifications = new();
    private readonly HostOptions _options;
    private readonly GameServices _game;

    /// <param name="store">A store of the run's own, as a joined world is: no file and no world list.</param>
    /// <param name="serving">A server shows no ads, whatever the platform.</param>
    public GameRun(HostOptions options, IAudioBackend audio, TextWriter error, PreferenceStore? store = null, bool serving = false)
    {
        _options = options;
        GameAssets.Prepare();
        LoadCompiler.Start();
        Application.platform = options.platform;
        PreferenceStore prefs;
        WorldInfo? world = null;
        if (store != null) prefs = store;
        else if (options.prefsGiven)
        {
            try
            {
                prefs = new PreferenceStore(options.prefsPath, error, exclusive: true);
            }
            catch (Exception e) when (e is IOException and not StoreInUseException or UnauthorizedAccessException)
            {
                throw new UsageException($"cannot use preference file '{options.prefsPath}': {e.Message}");
            }
        }
        else
        {
            string folder = options.worldsFolder ?? WorldLibrary.DefaultFolder();
            try
            {
                _library = new WorldLibrary(folder, options.worldsFolder == null ? options.prefsPath : null, error, serving);
                // Before a world is chosen (or made): the replay chooses it again from the same list.
                if (options.record != null && !serving) _worldsAtStart = Recorder.Snapshot(_library.folder);
                world = ChooseWorld(_library, options);
                prefs = world != null ? _library.Open(world) : _library.Detached();
            }
            catch (Exception e) when (e is IOException and not StoreInUseException or UnauthorizedAccessException)
            {
                _library?.Dispose();
                throw new UsageException($"cannot use the saved worlds in '{folder}': {e.Message}");
            }
            catch
            {
                _library?.Dispose();
                throw;
            }
        }
        IAdService? ads = Application.isMobile && !serving ? new SimulatedAdService() : null;
        engine = new Engine(prefs, audio, ads, options.seed);
        if (_library != null)
        {
            WorldLibrary.Attach(engine, _library);
            if (world != null) WorldPlay.Prepare(world);
        }
        _game = GameSetup.Register(engine);
        // A world hosted from the menu of a recorded run records its shared game beside the run's own recording.
        if (options.record != null && !serving) Game.Net.CoopSession.Of(engine).recordHostTo = Recorder.ServerRecordingPath(options.record);
        _game.notificationShown += _notifications.Add;
        if (!engine.HasScene(options.scene))
            throw new UsageException($"there is no scene named '{options.scene}' (try Menu, Level or Demo).");
        engine.LoadScene(options.scene);
        // Opened last, so a run that cannot start leaves no recording behind.
        if (options.record != null && !serving) recorder = new Recorder(options.record, options, _worldsAtStart);
    }

    private readonly WorldLibrary? _library;
    private readonly List<(string name, byte[] bytes)>? _worldsAtStart;

    /// <summary>--world NAME (made when missing), a new world for a run that starts in the level, else the last played.</summary>
    private static WorldInfo? ChooseWorld(WorldLibrary library, HostOptions o)
    {
        if (o.world != null)
        {
            if (WorldLibrary.Clean(o.world).Length == 0) throw new UsageException("--world needs a name, not an empty one.");
            if (library.Find(o.world) is { } found)
            {
                if (o.worldSize != null || o.worldMode != null)
                    throw new UsageException($"the world '{found.name}' is there already; --world-size and --world-mode apply only when a world is made.");
                return found;
            }
            var size = o.worldSize == "large" ? WorldSize.Large : WorldSize.Normal;
            var mode = o.worldMode == "keep" ? WorldMode.KeepTheWorld : WorldMode.SeedRules;
            // The run's seed, random without --seed: a recording states it, so its replay makes the same world.
            int seed = o.seed;
            return library.Create(o.world, seed, size, mode);
        }
        if (o.scene == GameSetup.LevelScene) return library.Create(library.DefaultName(), o.seed, WorldSize.Normal, WorldMode.SeedRules);
        return library.LastPlayed();
    }

    /// <summary>Writes the run as a replayable script when --record asks for it.</summary>
    public Recorder? recorder { get; }

    public Engine engine { get; }
    public IReadOnlyList<string> notifications => _notifications;
    public int frames { get; set; }

    /// <summary>True once the frame limit is reached or the game asked to quit.</summary>
    public bool limitReached => (_options.frames is { } n && frames >= n) || Application.quitRequested;

    /// <summary>Lets the game save, then writes --dump-state.</summary>
    public void Finish()
    {
        _game.BeforeQuit();
        recorder?.Finish();
        engine.prefs.WaitForWrites();
        if (_options.dumpState is not { } path) return;
        string json = _game.DumpState(_notifications);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot write --dump-state '{path}': {e.Message}");
        }
    }

    public void Dispose()
    {
        _game.notificationShown -= _notifications.Add;
        recorder?.Dispose();
        engine.prefs.Dispose();
        _library?.Dispose();
    }
}
