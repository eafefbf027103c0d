using Blockhaven.Game;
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

    public GameRun(HostOptions options, IAudioBackend audio, TextWriter error)
    {
        _options = options;
        Application.platform = options.platform;
        PreferenceStore prefs;
        try
        {
            prefs = new PreferenceStore(options.prefsPath, error, exclusive: true);
        }
        catch (Exception e) when (e is IOException and not StoreInUseException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot use preference file '{options.prefsPath}': {e.Message}");
        }
        IAdService? ads = Application.isMobile ? new SimulatedAdService() : null;
        engine = new Engine(prefs, audio, ads, options.seed);
        _game = GameSetup.Register(engine);
        _game.notificationShown += _notifications.Add;
        if (!engine.HasScene(options.scene))
            throw new UsageException($"there is no scene named '{options.scene}' (try Menu, Level or Demo).");
        engine.LoadScene(options.scene);
        // Opened last, so a run that cannot start leaves no recording behind.
        if (options.record != null) recorder = new Recorder(options.record, options);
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
    }
}
