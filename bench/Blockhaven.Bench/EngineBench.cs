/*
 * Times an engine's frames over three block grids of growing size, prints a Markdown table row for
 * each, then times building the largest grid four times. Run drives it all: Start makes an engine
 * and registers a scene whose callback is Build, and Frame advances that engine by one fixed step.
 * Each grid gets a new engine with the same seed, so no bodies or blocks carry over from one
 * measurement to the next.
 */
using System.Diagnostics;
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Bench;

/// <summary>
/// Headless frame cost of worlds of static blocks with a player-like body and loose items resting on them,
/// and the time to build the biggest world. Run by hand in Release; a plain Stopwatch harness.
/// </summary>
public static class EngineBench
{
    private const float Cell = 1.6f;
    /// <summary>
    /// At 1/60 s a step these untimed frames cover 5 simulated seconds, in which the player and
    /// items can drop onto the blocks.
    /// </summary>
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 600;

    public static void Run()
    {
        Console.WriteLine("| blocks | median frame (ms) | 95th percentile (ms) |");
        Console.WriteLine("|---:|---:|---:|");
        foreach (var (w, h) in new[] { (100, 20), (200, 40), (250, 140) })
        {
            var engine = Start(w, h);
            for (int i = 0; i < WarmupFrames; i++) Frame(engine);
            var times = new double[MeasuredFrames];
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame(engine);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            // Percentiles are read by position, so the sort comes first: of 600 samples the median
            // is entry 300, the 95th percentile entry 570.
            Array.Sort(times);
            Console.WriteLine($"| {w * h:N0} | {times[MeasuredFrames / 2]:0.000} | {times[MeasuredFrames * 95 / 100]:0.000} |");
        }

        var builds = new double[4];
        for (int i = 0; i < builds.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Start(250, 140);
            builds[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var warm = builds[1..].Order().ToArray();
        Console.WriteLine();
        Console.WriteLine($"building the 35,000-block world: first {builds[0]:0} ms, then median {warm[warm.Length / 2]:0} ms");
    }

    private static void Frame(Engine engine)
    {
        InputState.BeginFrame();
        engine.Tick(1f / 60f);
    }

    private static Engine Start(int width, int depth)
    {
        var engine = new Engine(new PreferenceStore(), seed: 1);
        engine.RegisterScene("World", scene => Build(scene, width, depth));
        engine.LoadScene("World");
        return engine;
    }

    private static void Build(Scene scene, int width, int depth)
    {
        var tex = new Texture(16, 16);
        var sprite = new Sprite("block", tex, new RectInt(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 10);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        scene.mainCamera = cam.AddComponent<Camera>();

        var template = new GameObject("dirt") { tag = "block" };
        // The template stays inactive, so it does not add a block of its own; each clone is
        // switched on once placed and parented.
        template.SetActive(false);
        template.AddComponent(new SpriteRenderer { sprite = sprite });
        template.AddComponent(new BoxCollider { size = new Vector2(Cell, Cell) });

        var world = new GameObject("blocksCreated");
        // The integer division comes first: width 100 gives -50 × 1.6 = -80, so columns run from
        // -80 to 78.4.
        float left = -width / 2 * Cell;
        for (int y = 0; y < depth; y++)
            for (int x = 0; x < width; x++)
            {
                var b = GameObject.Instantiate(template, new Vector3(left + x * Cell, -y * Cell, 0));
                b.SetParent(world);
                b.SetActive(true);
            }

        var player = new GameObject("Player") { tag = "Player" };
        player.localPosition = new Vector3(0, 2, 0);
        player.AddComponent(new SpriteRenderer { sprite = sprite });
        player.AddComponent(new Rigidbody { gravityScale = 3 });
        player.AddComponent(new BoxCollider { size = new Vector2(1.2f, 2.6f), bottomCornerCut = 0.1f });

        for (int i = 0; i < 50; i++)
        {
            var item = new GameObject("item") { tag = "item" };
            // Seven shares no factor with the widths used, so the 50 items land in 50 different
            // columns: at width 100 item 15 takes column 5, x = -72. Heights cycle through 1.5,
            // 2.5 and 3.5.
            item.localPosition = new Vector3(left + (i * 7 % width) * Cell, 1.5f + i % 3, 0);
            item.AddComponent(new SpriteRenderer { sprite = sprite });
            item.AddComponent(new Rigidbody());
            item.AddComponent(new BoxCollider { size = new Vector2(0.5f, 0.5f) });
        }
    }
}
