using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Ui;

/// <summary>
/// An on-screen stick. A press inside it grabs it; moving away from its centre deflects it up to its
/// radius (reference pixels). Values run -1..1, right and up positive. Works with the mouse and with touches.
/// </summary>
public sealed class Joystick : Component
{
    public float radius { get; set; } = 60;
    /// <summary>The knob's picture, drawn at the stick's deflection over the widget's own image.</summary>
    public Sprite? knobSprite { get; set; }
    public Vector2 knobSize { get; set; } = new(56, 56);
    public float horizontal { get; internal set; }
    public float vertical { get; internal set; }
    public bool held { get; internal set; }
    /// <summary>The knob's offset from the centre in reference pixels, for drawing.</summary>
    public Vector2 knob { get; internal set; }

    internal void Drag(Vector2 screenPoint)
    {
        var rect = gameObject.GetComponent<UiRect>()!.screenRect;
        Vector2 d = (screenPoint - rect.center) / Screen.uiScale;
        if (d.Length() > radius) d = Vector2.Normalize(d) * radius;
        knob = d;
        horizontal = d.X / radius;
        vertical = -d.Y / radius;
    }

    internal void Release()
    {
        held = false;
        knob = Vector2.Zero;
        horizontal = vertical = 0;
    }

    protected override void ResetAfterClone() => Release();
}
