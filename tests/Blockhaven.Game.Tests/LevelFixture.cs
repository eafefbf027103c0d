using System.Numerics;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Ads;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests;

/// <summary>Runs the real game scenes headless at 1/60 s per frame, with input set between frames.</summary>
internal sealed class GameFixture
{
    public const float Dt = 1f / 60f;

    public GameFixture(string scene = Controller.LevelSceneName, PreferenceStore? prefs = null, int worldSeed = 7, PlatformIdentity platform = PlatformIdentity.Desktop,
        IAdService? ads = null, IAudioBackend? audio = null, Action<Engine>? beforeScene = null)
    {
        Application.platform = platform;
        Screen.width = Screen.referenceWidth;
        Screen.height = Screen.referenceHeight;
        Screen.worldScaleLimit = float.PositiveInfinity;
        this.prefs = prefs ?? new PreferenceStore();
        engine = new Engine(this.prefs, audio, ads, seed: 3);
        LevelScene.worldSeed = worldSeed;
        game = GameSetup.Register(engine);
        beforeScene?.Invoke(engine);
        engine.LoadScene(scene);
    }

    public Engine engine { get; }

    /// <summary>What the game hands this engine's host: its notifications, the save before quitting, the state dump.</summary>
    public GameServices game { get; }
    public PreferenceStore prefs { get; }
    public Scene scene => engine.activeScene!;
    public Controller controller => Controller.main!;
    public GameObject player => controller.player!;

    /// <summary>Runs frames; the action, if any, sets the input of the first of them.</summary>
    public void Frames(int n, Action? input = null)
    {
        for (int i = 0; i < n; i++)
        {
            InputState.BeginFrame();
            if (i == 0) input?.Invoke();
            engine.Tick(Dt);
        }
    }

    public void Seconds(float s, Action? input = null) => Frames((int)MathF.Ceiling(s / Dt), input);

    public Vector2 WorldToScreen(Vector2 world) => Platform.Rendering.Camera.main!.WorldToScreenPoint(new Vector3(world, 0));

    /// <summary>A left click at a world point, down and up in the same frame.</summary>
    public void ClickWorld(Vector2 world)
    {
        var p = WorldToScreen(world);
        Frames(1, () => { InputState.MouseDown(p); InputState.MouseUp(p); });
    }

    /// <summary>A right click at a world point, down and up in the same frame.</summary>
    public void RightClickWorld(Vector2 world)
    {
        var p = WorldToScreen(world);
        Frames(1, () => { InputState.MoveMouse(p); InputState.RightDown(p); InputState.RightUp(p); });
    }
}
