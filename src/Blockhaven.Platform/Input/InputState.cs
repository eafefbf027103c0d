using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Input;

/// <summary>
/// The input of the current frame of this thread's engine, written by the host before each frame and read by game
/// code. Each engine has its own <see cref="InputFrame"/>; this forwards to it, so one host window needs no engine
/// handle. Screen positions are window pixels with y down.
/// </summary>
public static class InputState
{
    [ThreadStatic] private static InputFrame? _loose;

    /// <summary>The current engine's input, or this thread's own while no engine runs on it.</summary>
    public static InputFrame frame => Engine.current?.input ?? (_loose ??= new InputFrame());

    internal static HashSet<Key> held => frame.held;
    internal static HashSet<Key> pressed => frame.pressed;
    internal static HashSet<Key> released => frame.released;
    internal static List<Touch> touchList => frame.touchList;

    public static Vector2 mousePosition => frame.mousePosition;
    public static bool mouseHeld => frame.mouseHeld;
    public static bool mouseDownThisFrame => frame.mouseDownThisFrame;
    public static bool mouseUpThisFrame => frame.mouseUpThisFrame;
    public static float wheel => frame.wheel;
    public static bool rightHeld => frame.rightHeld;
    public static bool rightDownThisFrame => frame.rightDownThisFrame;
    public static bool rightUpThisFrame => frame.rightUpThisFrame;
    public static bool mouseActsAsTouch => frame.mouseActsAsTouch;
    public static Gamepad pad => frame.pad;
    public static string typed => frame.typed;
    public static void Type(string text) => frame.Type(text);

    public static void Reset() => frame.Reset();
    public static void BeginFrame() => frame.BeginFrame();
    public static void MoveMouse(Vector2 p) => frame.MoveMouse(p);
    public static void MouseDown(Vector2 p) => frame.MouseDown(p);
    public static void MouseUp(Vector2 p) => frame.MouseUp(p);
    public static void RightDown(Vector2 p) => frame.RightDown(p);
    public static void RightUp(Vector2 p) => frame.RightUp(p);
    public static void Scroll(float notches) => frame.Scroll(notches);
    public static void KeyDown(Key k) => frame.KeyDown(k);
    public static void KeyUp(Key k) => frame.KeyUp(k);
    public static void TouchDown(int finger, Vector2 p) => frame.TouchDown(finger, p);
    public static void TouchMove(int finger, Vector2 p) => frame.TouchMove(finger, p);
    public static void TouchUp(int finger, Vector2 p) => frame.TouchUp(finger, p);
    public static void TouchCancel(int finger) => frame.TouchCancel(finger);
}
