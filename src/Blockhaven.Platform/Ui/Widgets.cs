using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Ui;

/// <summary>A screen rectangle in window pixels, y down.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
}

/// <summary>
/// Places a widget inside its parent's rectangle, in pixels of the 1280 x 720 reference screen scaled to the window.
/// anchor picks a point of the parent (0,0 top-left, 1,1 bottom-right), offset moves from it (y down),
/// pivot picks the widget's own point that lands there. The object's local scale multiplies the size.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 offset { get; set; }
    public Vector2 size { get; set; } = new(100, 100);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Covers the parent's whole rectangle (a canvas covers the window), whatever its proportions.</summary>
    public bool fillParent { get; set; }

    /// <summary>The widget's rectangle in window pixels.</summary>
    public ScreenRect screenRect
    {
        get
        {
            ScreenRect parentRect = ParentRect();
            if (fillParent) return parentRect;
            float scale = Screen.uiScale;
            var ls = gameObject.localScale;
            float w = size.X * scale * MathF.Abs(ls.X), h = size.Y * scale * MathF.Abs(ls.Y);
            float px = parentRect.x + anchor.X * parentRect.width + offset.X * scale;
            float py = parentRect.y + anchor.Y * parentRect.height + offset.Y * scale;
            return new ScreenRect(px - pivot.X * w, py - pivot.Y * h, w, h);
        }
    }

    private ScreenRect ParentRect()
    {
        var p = gameObject.parent?.GetComponent<UiRect>();
        return p?.screenRect ?? new ScreenRect(0, 0, Screen.width, Screen.height);
    }

    /// <summary>Puts the widget's pivot on a window pixel.</summary>
    public void MoveTo(Vector2 screenPoint)
    {
        ScreenRect parentRect = ParentRect();
        float scale = Screen.uiScale;
        offset = new Vector2((screenPoint.X - parentRect.x - anchor.X * parentRect.width) / scale,
            (screenPoint.Y - parentRect.y - anchor.Y * parentRect.height) / scale);
    }
}

/// <summary>The root of a user interface drawn over the world; widgets are its descendants, drawn in tree order.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder { get; set; }

    internal override void Activate()
    {
        var list = gameObject.scene.canvases;
        if (!list.Contains(this))
        {
            list.Add(this);
            list.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        }
    }

    internal override void Deactivate() => gameObject.scene.canvases.Remove(this);
}

/// <summary>Opacity for a widget and everything under it.</summary>
public sealed class UiGroup : Component
{
    public float alpha { get; set; } = 1f;
}

/// <summary>A picture on the user interface; stretched over its rectangle (nine-sliced when its sprite has a border).</summary>
public sealed class UiImage : Component
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    /// <summary>Takes pointer events (and blocks those behind it).</summary>
    public bool raycastTarget { get; set; } = true;
    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect { get; set; }
    /// <summary>Shown instead of sprite while the mouse rests on the widget, when set.</summary>
    public Sprite? hoverSprite { get; set; }
    /// <summary>Shown instead of sprite while a press on the widget is held, when set.</summary>
    public Sprite? pressedSprite { get; set; }

    /// <summary>The picture to draw now: pressed over hovered over plain; a button that cannot be pressed shows its plain picture.</summary>
    public Sprite? ShownSprite(EventSystem events)
    {
        if (gameObject.GetComponent<Button>() is { interactable: false }) return sprite;
        if (pressedSprite != null && events.IsPressed(gameObject)) return pressedSprite;
        if (hoverSprite != null && events.hovered == gameObject) return hoverSprite;
        return sprite;
    }
}

public sealed class UiText : Component
{
    public string text { get; set; } = "";
    public int fontSize { get; set; } = 28;
    public Color color { get; set; } = Color.white;
    public TextAlign align { get; set; } = TextAlign.Center;
    /// <summary>A dark copy drawn under the text, one texel down and right, so it reads over any picture.</summary>
    public bool shadow { get; set; } = true;
}

/// <summary>A pressable widget: a press and a release on it call onClick.</summary>
public sealed class Button : Component
{
    public Action? onClick { get; set; }
    public bool interactable { get; set; } = true;
    public bool isHovered { get; internal set; }
    public bool isPressed { get; internal set; }

    protected override void ResetAfterClone()
    {
        isHovered = isPressed = false;
    }

    /// <summary>Presses the button as a tap would.</summary>
    public void Click()
    {
        if (interactable && gameObject.activeInHierarchy) onClick?.Invoke();
    }
}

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

/// <summary>Where and how the pointer acted on a widget.</summary>
public sealed class PointerEvent
{
    public PointerEvent(int pointerId, Vector2 position)
    {
        this.pointerId = pointerId;
        this.position = position;
    }

    /// <summary>-1 for the mouse, else the finger id.</summary>
    public int pointerId { get; }
    public Vector2 position { get; }
}
