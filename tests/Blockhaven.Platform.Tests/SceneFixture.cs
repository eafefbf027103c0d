using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

/// <summary>Starts an engine with one scene built by the test, and runs frames (1/60 s unless told).</summary>
internal sealed class SceneFixture
{
    public SceneFixture(Action<Scene> build, string name = "Test", int seed = 1)
    {
        Application.platform = PlatformIdentity.Desktop;
        Screen.width = Screen.referenceWidth;
        Screen.height = Screen.referenceHeight;
        engine = new Engine(new PreferenceStore(), seed: seed);
        engine.RegisterScene(name, build);
        engine.LoadScene(name);
    }

    /// <summary>An empty scene; objects are made by the test afterwards.</summary>
    public SceneFixture() : this(_ => { }) { }

    public Engine engine { get; }
    public Scene scene => engine.activeScene!;

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Frame(null, dt);
    }

    /// <summary>One frame; input is given between the start of the frame and its tick, as a host does.</summary>
    public void Frame(Action? input = null, float dt = 1f / 60f)
    {
        InputState.BeginFrame();
        input?.Invoke();
        engine.Tick(dt);
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int n) => Frames(n, GameTime.fixedDeltaTime);

    /// <summary>A static solid block of the given size centred at (x, y).</summary>
    public static GameObject Block(float x, float y, float w = 1.6f, float h = 1.6f, string name = "block")
    {
        var o = new GameObject(name) { localPosition = new Vector3(x, y, 0) };
        o.AddComponent(new BoxCollider { size = new Vector2(w, h) });
        return o;
    }

    /// <summary>A dynamic body with a box collider; the rigidbody is added first so the collider moves with it.</summary>
    public static GameObject Body(float x, float y, float w = 1f, float h = 1f, bool trigger = false, float gravityScale = 1f, string name = "body")
    {
        var o = new GameObject(name) { localPosition = new Vector3(x, y, 0) };
        o.AddComponent(new Rigidbody { gravityScale = gravityScale });
        o.AddComponent(new BoxCollider { size = new Vector2(w, h), isTrigger = trigger });
        return o;
    }
}

/// <summary>Writes down every contact callback it gets, in order, as "kind:other".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> events = new();
    public Action<string, Collider>? onEvent;

    public IEnumerable<string> Of(string kind) => events.Where(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    private void Log(string kind, Collider other)
    {
        events.Add(kind + ":" + other.gameObject.name);
        onEvent?.Invoke(kind, other);
    }

    protected internal override void OnTriggerEnter(Collider other) => Log("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Log("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Log("TriggerExit", other);
    protected internal override void OnCollisionEnter(Collision c) => Log("CollisionEnter", c.collider);
    protected internal override void OnCollisionExit(Collision c) => Log("CollisionExit", c.collider);
}
