/*
 * Lets game code read input without touching the host's side: each member forwards to InputState,
 * which picks the current engine's InputFrame, or the thread's own when no engine runs. Nothing is
 * stored here, so an answer holds only until the host feeds another event or begins a frame.
 */
using System.Numerics;

namespace Blockhaven.Platform.Input;

/// <summary>Game-side reading of the frame's input.</summary>
public static class Input
{
    public static Vector2 mousePosition => InputState.mousePosition;

    /// <summary>The left (0) or right (1) button went down during this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button switch { 0 => InputState.mouseDownThisFrame, 1 => InputState.rightDownThisFrame, _ => false };
    public static bool GetMouseButtonUp(int button) => button switch { 0 => InputState.mouseUpThisFrame, 1 => InputState.rightUpThisFrame, _ => false };
    public static bool GetMouseButton(int button) => button switch { 0 => InputState.mouseHeld, 1 => InputState.rightHeld, _ => false };

    /// <summary>The keys that went down during this frame.</summary>
    public static IReadOnlyCollection<Key> keysDown => InputState.pressed;
    public static float mouseScrollDelta => InputState.wheel;

    public static bool GetKeyDown(Key k) => InputState.pressed.Contains(k);
    public static bool GetKeyUp(Key k) => InputState.released.Contains(k);
    public static bool GetKey(Key k) => InputState.held.Contains(k);

    public static int touchCount => InputState.touchList.Count;
    /// <summary>
    /// The live list, not a copy: BeginFrame drops ended touches from it.
    /// </summary>
    public static IReadOnlyList<Touch> touches => InputState.touchList;
    /// <summary>
    /// A place in the list, not a fingerId; outside 0 to touchCount - 1 it throws.
    /// </summary>
    public static Touch GetTouch(int index) => InputState.touchList[index];

    public static Gamepad gamepad => InputState.pad;
}
