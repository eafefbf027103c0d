using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Input;

/// <summary>
/// One engine's input of the current frame, written by the host before each frame and read by game code.
/// Presses and releases are kept per frame, so a down and an up in the same frame are both seen.
/// Screen positions are window pixels with y down.
/// </summary>
public sealed class InputFrame
{
    internal readonly HashSet<Key> held = new();
    internal readonly HashSet<Key> pressed = new();
    internal readonly HashSet<Key> released = new();
    internal readonly List<Touch> touchList = new();
    private readonly HashSet<int> FingersThisFrame = new();

    public Vector2 mousePosition { get; private set; }
    public bool mouseHeld { get; private set; }
    public bool mouseDownThisFrame { get; private set; }
    public bool mouseUpThisFrame { get; private set; }
    public float wheel { get; private set; }
    public bool rightHeld { get; private set; }
    public bool rightDownThisFrame { get; private set; }
    public bool rightUpThisFrame { get; private set; }

    /// <summary>On a phone platform the mouse acts as finger 0.</summary>
    public bool mouseActsAsTouch => Application.isMobile;

    public Gamepad pad { get; } = new();

    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>The characters typed this frame, in order (text fields read them; keys still arrive as keys).</summary>
    public string typed => _typed.ToString();

    /// <summary>Adds typed text to this frame; control characters are left out.</summary>
    public void Type(string text)
    {
        foreach (char ch in text)
            if (!char.IsControl(ch)) _typed.Append(ch);
    }

    public void Reset()
    {
        held.Clear(); pressed.Clear(); released.Clear(); touchList.Clear();
        FingersThisFrame.Clear(); pendingEnds.Clear();
        mousePosition = Vector2.Zero;
        mouseHeld = mouseDownThisFrame = mouseUpThisFrame = false;
        rightHeld = rightDownThisFrame = rightUpThisFrame = false;
        wheel = 0;
        _typed.Clear();
        pad.Reset();
    }

    /// <summary>Starts a new frame: forgets this frame's presses, releases and ended touches.</summary>
    public void BeginFrame()
    {
        pressed.Clear();
        released.Clear();
        mouseDownThisFrame = mouseUpThisFrame = false;
        rightDownThisFrame = rightUpThisFrame = false;
        wheel = 0;
        _typed.Clear();
        // Fingers that stay down become stationary unless moved again this frame.
        for (int i = touchList.Count - 1; i >= 0; i--)
        {
            var t = touchList[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) touchList.RemoveAt(i);
            else touchList[i] = t with { phase = TouchPhase.Stationary };
        }
        FingersThisFrame.Clear();
        ApplyPendingEnds();
        pad.BeginFrame();
    }

    public void MoveMouse(Vector2 p)
    {
        mousePosition = p;
        if (mouseActsAsTouch && mouseHeld) TouchMove(0, p);
    }

    public void MouseDown(Vector2 p)
    {
        mousePosition = p;
        mouseHeld = true;
        mouseDownThisFrame = true;
        if (mouseActsAsTouch) TouchDown(0, p);
    }

    public void MouseUp(Vector2 p)
    {
        mousePosition = p;
        mouseHeld = false;
        mouseUpThisFrame = true;
        if (mouseActsAsTouch) TouchUp(0, p);
    }

    /// <summary>The right button; it never acts as a finger.</summary>
    public void RightDown(Vector2 p)
    {
        mousePosition = p;
        rightHeld = true;
        rightDownThisFrame = true;
    }

    public void RightUp(Vector2 p)
    {
        mousePosition = p;
        rightHeld = false;
        rightUpThisFrame = true;
    }

    public void Scroll(float notches) => wheel += notches;

    public void KeyDown(Key k)
    {
        if (held.Add(k)) pressed.Add(k);
    }

    public void KeyUp(Key k)
    {
        if (held.Remove(k)) released.Add(k);
    }

    public void TouchDown(int finger, Vector2 p) => SetTouch(finger, p, TouchPhase.Began);

    public void TouchMove(int finger, Vector2 p)
    {
        int i = touchList.FindIndex(t => t.fingerId == finger);
        if (i < 0) return;
        var phase = touchList[i].phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        touchList[i] = new Touch(finger, p, phase);
    }

    public void TouchUp(int finger, Vector2 p)
    {
        int i = touchList.FindIndex(t => t.fingerId == finger);
        if (i < 0) return;
        // A touch that began in this same frame ends in a later one, so both phases are seen.
        if (touchList[i].phase == TouchPhase.Began) { pendingEnds.Add((finger, p)); return; }
        touchList[i] = new Touch(finger, p, TouchPhase.Ended);
    }

    public void TouchCancel(int finger)
    {
        int i = touchList.FindIndex(t => t.fingerId == finger);
        if (i >= 0) touchList[i] = touchList[i] with { phase = TouchPhase.Canceled };
    }

    private readonly List<(int finger, Vector2 p)> pendingEnds = new();

    private void ApplyPendingEnds()
    {
        if (pendingEnds.Count == 0) return;
        var list = pendingEnds.ToArray();
        pendingEnds.Clear();
        foreach (var (finger, p) in list) TouchUp(finger, p);
    }

    private void SetTouch(int finger, Vector2 p, TouchPhase phase)
    {
        int i = touchList.FindIndex(t => t.fingerId == finger);
        if (i >= 0) touchList[i] = new Touch(finger, p, phase);
        else touchList.Add(new Touch(finger, p, phase));
    }
}
