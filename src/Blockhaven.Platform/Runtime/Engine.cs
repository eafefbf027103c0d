using Blockhaven.Platform.Ads;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Platform.Runtime;

/// <summary>
/// The frame loop shared by both hosts: scenes by name, the objects kept across scene changes, and
/// <see cref="Tick"/>, which runs one frame in the order written on <see cref="Behaviour"/>.
/// </summary>
public sealed class Engine
{
    [ThreadStatic] private static Engine? _current;

    /// <summary>The engine of this thread: the last one made or entered on it. Two threads run two engines.</summary>
    public static Engine? current => _current;

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _requestedScene;
    private float _physicsAccumulator;

    public Engine(PreferenceStore prefs, IAudioBackend? audio = null, IAdService? ads = null, int seed = 0)
    {
        this.prefs = prefs;
        this.audio = audio ?? new SilentAudio();
        this.ads = ads;
        random = new Rng(seed);
        // The window and the platform carry over from what this thread had; time, input and the quit start afresh.
        screen = Screen.info.Copy();
        app = Application.info.Copy();
        _current = this;
        persistentScene = new Scene("DontDestroyOnLoad");
    }

    public FrameClock clock { get; } = new();
    public ScreenInfo screen { get; }
    public AppInfo app { get; }
    public InputFrame input { get; } = new();

    /// <summary>Makes this the engine of the calling thread (a host that runs more than one engine on a thread).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Per-engine state of the layers above, made the first time it is asked for.</summary>
    public T Service<T>(Func<Engine, T> make) where T : class
    {
        lock (_services)
        {
            if (_services.TryGetValue(typeof(T), out var o)) return (T)o;
            var made = make(this);
            _services[typeof(T)] = made;
            return made;
        }
    }

    private readonly Dictionary<Type, object> _services = new();

    public PreferenceStore prefs { get; private set; }

    /// <summary>Makes store the one game code reads and writes (another world's), once the old one's writes are done; returns the old one.</summary>
    public PreferenceStore UseStore(PreferenceStore store)
    {
        var old = prefs;
        old.WaitForWrites();
        prefs = store;
        return old;
    }
    public IAudioBackend audio { get; }
    public IAdService? ads { get; }
    public Rng random { get; }
    public Scene? activeScene { get; private set; }
    internal Scene? buildingScene { get; private set; }
    public Scene persistentScene { get; }
    public EventSystem eventSystem { get; } = new();

    /// <summary>The master volume; set through AudioListener.volume.</summary>
    public float masterVolume { get; internal set; } = 1f;
    internal HashSet<Audio.AudioSource> playingSources { get; } = new();

    /// <summary>A screenshot the game asked for; the host takes it after drawing the frame and answers it.</summary>
    public ScreenshotRequest? screenshotRequest { get; set; }

    /// <summary>Particles and camera shake: drawn by the host, never read by the game.</summary>
    public Effects.WorldEffects effects { get; } = new();

    /// <summary>Raised after a scene was built, with its name; also for the first scene.</summary>
    public event Action<string>? sceneLoaded;

    public void RegisterScene(string name, Action<Scene> build) => _builders[name] = build;

    public bool HasScene(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene: at once when nothing runs yet, else at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));
        if (activeScene == null) LoadNow(name);
        else _requestedScene = name;
    }

    private void LoadNow(string name)
    {
        // A save asked for in the old scene reaches the disk before the next scene reads the store.
        prefs.WaitForWrites();
        activeScene?.Unload();
        eventSystem.Reset();
        effects.Clear();
        var scene = new Scene(name) { building = true };
        buildingScene = scene;
        activeScene = scene;
        Application.drawSlowly = false; // a new scene says for itself whether it is paused
        _physicsAccumulator = 0;
        try
        {
            _builders[name](scene);
        }
        finally
        {
            buildingScene = null;
            scene.FinishBuilding();
        }
        sceneLoaded?.Invoke(name);
    }

    internal void KeepAcrossScenes(GameObject o)
    {
        if (o.scene == persistentScene) return;
        o.scene.RemoveRoot(o);
        o.MoveToScene(persistentScene);
        persistentScene.AddRoot(o);
    }

    internal GameObject? Find(string name) => activeScene?.Find(name) ?? persistentScene.Find(name);

    internal GameObject? FindWithTag(string tag) => activeScene?.FindWithTag(tag) ?? persistentScene.FindWithTag(tag);

    internal List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        activeScene?.CollectWithTag(tag, list);
        persistentScene.CollectWithTag(tag, list);
        return list;
    }

    /// <summary>Runs one frame of dt seconds of real time. Input for the frame must be set before.</summary>
    public void Tick(float dt)
    {
        var scene = activeScene ?? throw new InvalidOperationException("No scene is loaded.");
        _current = this;
        clock.frameCount++;
        clock.unscaledDeltaTime = dt;
        clock.unscaledTime += dt;
        clock.deltaTime = dt * clock.timeScale;
        clock.time += clock.deltaTime;

        persistentScene.RunStarts();
        scene.RunStarts();
        ads?.Update(dt);
        input.pad.DrivePointer(dt);
        eventSystem.Process(scene);

        persistentScene.RunUpdates();
        scene.RunUpdates();

        _physicsAccumulator += GameTime.deltaTime;
        while (_physicsAccumulator >= GameTime.fixedDeltaTime)
        {
            _physicsAccumulator -= GameTime.fixedDeltaTime;
            scene.physics.Step(GameTime.fixedDeltaTime);
        }

        persistentScene.RunRoutines();
        scene.RunRoutines();
        scene.RunAnimators(GameTime.deltaTime);
        persistentScene.RunLateUpdates();
        scene.RunLateUpdates();

        persistentScene.ProcessDestroys();
        scene.ProcessDestroys();
        audio.Update();

        if (_requestedScene != null)
        {
            string next = _requestedScene;
            _requestedScene = null;
            LoadNow(next);
        }
    }
}
