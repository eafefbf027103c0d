/*
 * Turns raylib's polled state into events on InputState by comparing each frame with what this
 * class remembers from the one before. The host calls Feed once per frame, after
 * InputState.BeginFrame and before the script and the game's tick; Feed handles the mouse, then
 * keys, touches and the gamepad. FollowPadPointer runs after the tick, when the pad moved the
 * pointer, and shares _lastMouse with Feed so that the cursor's jump is not reported as mouse
 * movement.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Raylib_cs;

namespace Blockhaven.Host;

/// <summary>Copies raylib's mouse, keys and touches into the input layer once per frame.</summary>
internal sealed class DesktopInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    /// <summary>
    /// Keys whose press came from this keyboard and has not been released yet; a key held by a
    /// script alone is absent, so FeedKeys does not release it.
    /// </summary>
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<KeyboardKey> _tapped = new();
    /// <summary>
    /// Last known position of each finger still down, by raylib's touch id; a lifted finger is no
    /// longer reported, so its release takes the position from here.
    /// </summary>
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _gone = new();
    private readonly DesktopGamepad _pad = new();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.F11, KeyboardKey.F11),
            (Key.F12, KeyboardKey.F12), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadSubtract, KeyboardKey.KpSubtract),
        };
        // These loops rely on both enums numbering each run consecutively and in the same order.
        // This one covers F1 to F10; F11 and F12 are in the list above.
        for (int i = 0; i < 10; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    private System.Numerics.Vector2? _lastMouse;

    public void Feed()
    {
        // Only a real movement moves the pointer, so a script's pointer stays where the script put it.
        var mouse = Raylib.GetMousePosition();
        // _lastMouse starts as null, which differs from any position, so the first call reports
        // the pointer even if the mouse has not moved.
        if (_lastMouse != mouse) InputState.MoveMouse(mouse);
        _lastMouse = mouse;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) InputState.MouseDown(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) InputState.MouseUp(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) InputState.RightDown(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonReleased(MouseButton.Right)) InputState.RightUp(Raylib.GetMousePosition());
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) InputState.Scroll(wheel);
        FeedKeys();
        FeedTouches();
        _pad.Feed();
    }

    /// <summary>The right stick moved the pointer: the system cursor goes along, and that is not a mouse movement.</summary>
    public void FollowPadPointer()
    {
        var p = InputState.mousePosition;
        Raylib.SetMousePosition((int)p.X, (int)p.Y);
        // Read back instead of storing p, because the casts drop fractions: with p.X at 100.7 the
        // cursor goes to 100, and remembering 100.7 would make the next Feed see a movement.
        _lastMouse = Raylib.GetMousePosition();
    }

    private void FeedKeys()
    {
        // The queue catches taps shorter than a frame, which IsKeyPressed can miss.
        _tapped.Clear();
        // Zero marks an empty queue, so both loops drain theirs completely. The range test below
        // matters because ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _tapped.Add((KeyboardKey)k);
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) InputState.Type(char.ConvertFromUtf32(ch));
        foreach (var (key, rk) in Keys)
        {
            bool down = Raylib.IsKeyDown(rk);
            bool pressed = Raylib.IsKeyPressed(rk) || _tapped.Contains(rk);
            if (pressed || (down && !_held.Contains(key)))
            {
                // A key already in _held is sent again only if the input layer no longer has it
                // down. A tap that ended within the frame has pressed true and down false: it is
                // added and sent here, then removed and released just below, in the same pass.
                if (_held.Add(key) || !Input.GetKey(key)) InputState.KeyDown(key);
            }
            // Only keys this keyboard pressed are let go here; scripted keys stay held.
            if (!down && _held.Remove(key)) InputState.KeyUp(key);
        }
    }

    private void FeedTouches()
    {
        int count = Raylib.GetTouchPointCount();
        // With no fingers now but some remembered, the method must go on, or their releases would
        // not be sent.
        if (count == 0 && _touches.Count == 0) return;
        _gone.Clear();
        // Starts with every remembered id and strikes out those still reported. With 1 and 2
        // remembered and 2 and 3 reported, 2 moves, 3 goes down and 1 is left to be lifted.
        _gone.AddRange(_touches.Keys);
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            Vector2 p = Raylib.GetTouchPosition(i);
            if (_touches.ContainsKey(id)) InputState.TouchMove(id, p);
            else InputState.TouchDown(id, p);
            _touches[id] = p;
            _gone.Remove(id);
        }
        foreach (int id in _gone)
        {
            InputState.TouchUp(id, _touches[id]);
            _touches.Remove(id);
        }
    }
}
