using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

/// <summary>Starts an engine with one scene built by the test, and runs frames of 1/60 s.</summary>
internal sealed class SceneFixture
{
    public SceneFixture(Action<Scene> build, string name = "Test")
    {
        engine = new Engine(new PreferenceStore(), seed: 1);
        engine.RegisterScene(name, build);
        engine.LoadScene(name);
    }

    public Engine engine { get; }
    public Scene scene => engine.activeScene!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Input.InputState.BeginFrame();
            engine.Tick(1f / 60f);
        }
    }
}
