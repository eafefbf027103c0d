using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Ui;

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
