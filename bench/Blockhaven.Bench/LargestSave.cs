using Blockhaven.Game;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Bench;

/// <summary>A store holding the largest generated save, in a folder of its own that goes with it.</summary>
public sealed class LargestSave : IDisposable
{
    private readonly string _dir;
    private readonly List<PreferenceStore> _opened = new();

    public LargestSave(string name)
    {
        _dir = Path.Combine(Path.GetTempPath(), $"blockhaven-{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(_dir);
        path = Path.Combine(_dir, "prefs.json");
        var prefs = new PreferenceStore(path);
        SaveMaker.Fill(prefs, 187);
        prefs.Flush();
        Application.platform = PlatformIdentity.Desktop;
    }

    public string path { get; }

    /// <summary>An engine on a fresh store of the save, the level asked for; its first frame is the caller's.</summary>
    public Engine Continue(out PreferenceStore store)
    {
        store = new PreferenceStore(path);
        _opened.Add(store);
        var engine = new Engine(store, seed: 3);
        GameSetup.Register(engine);
        engine.LoadScene(Controller.LevelSceneName);
        return engine;
    }

    public void Dispose()
    {
        // A write still in flight would put files back into the folder while it goes.
        foreach (var store in _opened) store.WaitForWrites();
        Directory.Delete(_dir, recursive: true);
    }
}
