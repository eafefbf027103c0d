/*
 * Turns test steps into player input: widgets are looked up by name in the scene tree, then tapped
 * at their centre on screen or given key presses through InputState, so the game's own input
 * handling runs.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Menu;

internal static class Pointer
{
    /// <summary>A tap on a widget through the event system: down and up at its centre (two frames, for touches).</summary>
    public static void Tap(GameFixture f, GameObject widget) => TapAt(f, widget.GetComponent<UiRect>()!.screenRect.center);

    public static void TapAt(GameFixture f, Vector2 p) => f.Frames(2, () => { InputState.MoveMouse(p); InputState.MouseDown(p); InputState.MouseUp(p); });

    public static GameObject Find(GameFixture f, string name) =>
        All(f.scene.rootObjects).FirstOrDefault(o => o.name == name) ?? throw new InvalidOperationException($"no object {name}");

    /// <summary>
    /// Depth first, parent before children, so Find returns the first match in that order.
    /// </summary>
    private static IEnumerable<GameObject> All(IEnumerable<GameObject> roots)
    {
        foreach (var r in roots)
        {
            yield return r;
            foreach (var c in All(r.children)) yield return c;
        }
    }

    /// <summary>
    /// Press and release get separate frames, so the game can see the key held.
    /// </summary>
    public static void Key(GameFixture f, Key k)
    {
        f.Frames(1, () => InputState.KeyDown(k));
        f.Frames(1, () => InputState.KeyUp(k));
    }
}
