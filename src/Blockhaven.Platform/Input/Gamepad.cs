using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Input;

/// <summary>
/// The first gamepad as the host or a script sees it this frame: connected or not, buttons pressed, held and
/// released, sticks and triggers. The right stick drives the mouse pointer, the right trigger is its left button and
/// the left trigger its right button, so everything the mouse does a pad does through the same events.
/// </summary>
public sealed class Gamepad
{
    /// <summary>Sticks rest a little off centre; nothing under this counts.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>Reference pixels a second the pointer travels at full deflection.</summary>
    public const float PointerSpeed = 900f;

    // Apart, so a trigger resting near one point does not chatter between click and release.
    public const float TriggerPress = 0.5f;
    public const float TriggerRelease = 0.3f;

    private static readonly int AxisCount = Enum.GetValues<PadAxis>().Length;

    private readonly HashSet<PadButton> _held = new();
    private readonly HashSet<PadButton> _pressed = new();
    private readonly HashSet<PadButton> _released = new();
    private readonly float[] _axes = new float[AxisCount];
    private readonly float[] _axesBefore = new float[AxisCount];
    private bool _triggerHolding, _leftTriggerHolding;

    public bool connected { get; private set; }
    public bool connectedThisFrame { get; private set; }
    public bool disconnectedThisFrame { get; private set; }

    /// <summary>Whether the right stick moved the pointer in the last frame, so a host can move its own cursor along.</summary>
    public bool pointerMoved { get; private set; }

    public IReadOnlyCollection<PadButton> held => _held;

    internal void Reset()
    {
        _held.Clear(); _pressed.Clear(); _released.Clear();
        Array.Clear(_axes); Array.Clear(_axesBefore);
        connected = connectedThisFrame = disconnectedThisFrame = pointerMoved = _triggerHolding = _leftTriggerHolding = false;
    }

    internal void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        connectedThisFrame = disconnectedThisFrame = false;
        Array.Copy(_axes, _axesBefore, AxisCount);
    }

    public void Connect()
    {
        if (connected) return;
        connected = true;
        connectedThisFrame = true;
    }

    /// <summary>Unplugged: every held button is let go and every axis returns to rest, so nothing stays pressed.</summary>
    public void Disconnect()
    {
        if (!connected) return;
        foreach (var b in _held) _released.Add(b);
        _held.Clear();
        Array.Clear(_axes);
        connected = false;
        disconnectedThisFrame = true;
    }

    public void ButtonDown(PadButton b)
    {
        if (connected && _held.Add(b)) _pressed.Add(b);
    }

    public void ButtonUp(PadButton b)
    {
        if (_held.Remove(b)) _released.Add(b);
    }

    public void SetAxis(PadAxis a, float value)
    {
        if (!connected || !float.IsFinite(value)) return;
        _axes[(int)a] = Math.Clamp(value, AxisLow(a), 1);
    }

    /// <summary>An axis's lowest value: a trigger rests at 0, a stick reaches -1.</summary>
    public static float AxisLow(PadAxis a) => a is PadAxis.LeftTrigger or PadAxis.RightTrigger ? 0 : -1;

    public bool GetButton(PadButton b) => _held.Contains(b);
    public bool GetButtonDown(PadButton b) => _pressed.Contains(b);
    public bool GetButtonUp(PadButton b) => _released.Contains(b);

    /// <summary>The axis as last set.</summary>
    public float GetAxis(PadAxis a) => _axes[(int)a];

    /// <summary>The axis as it stood when this frame began, for telling when a stick was pushed or let go.</summary>
    public float GetAxisBefore(PadAxis a) => _axesBefore[(int)a];

    /// <summary>The axis with the dead zone taken out: 0 inside it, then rising from 0 to 1 over the rest of the travel.</summary>
    public static float Shape(float v)
    {
        float m = MathF.Abs(v);
        return m <= DeadZone ? 0 : MathF.Sign(v) * (m - DeadZone) / (1 - DeadZone);
    }

    /// <summary>Moves the pointer by the right stick and turns the triggers into the mouse's buttons; once a frame, before the pointer is read.</summary>
    internal void DrivePointer(float dt)
    {
        pointerMoved = false;
        float x = Shape(GetAxis(PadAxis.RightX)), y = Shape(GetAxis(PadAxis.RightY));
        if (x != 0 || y != 0)
        {
            // Squared, so a slight push creeps for aiming at one block and a full one crosses the screen.
            var v = new Vector2(x * MathF.Abs(x), y * MathF.Abs(y)) * (PointerSpeed * Screen.uiScale * dt);
            var p = InputState.mousePosition + v;
            p = new Vector2(Math.Clamp(p.X, 0, MathF.Max(0, Screen.width - 1)), Math.Clamp(p.Y, 0, MathF.Max(0, Screen.height - 1)));
            if (p != InputState.mousePosition)
            {
                InputState.MoveMouse(p);
                pointerMoved = true;
            }
        }
        float trigger = GetAxis(PadAxis.RightTrigger);
        if (!_triggerHolding && trigger >= TriggerPress)
        {
            _triggerHolding = true;
            InputState.MouseDown(InputState.mousePosition);
        }
        else if (_triggerHolding && trigger <= TriggerRelease)
        {
            _triggerHolding = false;
            InputState.MouseUp(InputState.mousePosition);
        }
        float left = GetAxis(PadAxis.LeftTrigger);
        if (!_leftTriggerHolding && left >= TriggerPress)
        {
            _leftTriggerHolding = true;
            InputState.RightDown(InputState.mousePosition);
        }
        else if (_leftTriggerHolding && left <= TriggerRelease)
        {
            _leftTriggerHolding = false;
            InputState.RightUp(InputState.mousePosition);
        }
    }
}
