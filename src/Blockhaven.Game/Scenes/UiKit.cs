using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// Small builders for widgets. Positions are pixels of the 1280 x 720 reference screen: anchor picks a point of
/// the parent (0,0 top-left .. 1,1 bottom-right), offset moves from it (y down), and the widget is centred there
/// unless a pivot is given.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    // Far beyond the reference screen, so a dim covers a window of any shape.
    private static readonly Vector2 FullScreen = new(Screen.referenceWidth * 3, Screen.referenceHeight * 3);

    /// <summary>A panel over everything: the screen dimmed, a box in the middle, dropped by this many pixels. Children 0 dim, 1 box.</summary>
    public static GameObject Overlay(string name, GameObject parent, Vector2 boxSize, float drop = 0, float dim = 0.86f)
    {
        var panel = Rect(name, parent, Center, new Vector2(0, drop), new Vector2(Screen.referenceWidth, Screen.referenceHeight));
        Image("Dim", panel, Center, Vector2.Zero, FullScreen, null, new Color(0.02f, 0.03f, 0.06f, dim), raycast: true);
        Panel("Box", panel, Center, Vector2.Zero, boxSize);
        return panel;
    }

    /// <summary>A button pressing one of the menu's handlers, with the click.</summary>
    public static GameObject MenuAction(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Sprite? icon, string? label,
        int labelSize, Func<MenuButton, Action> handler)
    {
        var o = Button(name, parent, anchor, offset, size, icon, null, label, labelSize);
        var script = o.AddComponent(new MenuButton());
        o.AddComponent(new Button { onClick = ButtonClick.Clicking(handler(script)) });
        return o;
    }

    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var o = new GameObject(name);
        o.AddComponent(new Canvas { sortingOrder = sortingOrder });
        o.AddComponent(new UiRect { anchor = Vector2.Zero, pivot = Vector2.Zero, size = new Vector2(Screen.referenceWidth, Screen.referenceHeight), fillParent = true });
        return o;
    }

    public static GameObject Rect(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var o = new GameObject(name, parent);
        o.AddComponent(new UiRect { anchor = anchor, offset = offset, size = size, pivot = pivot ?? Center });
        return o;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static GameObject Fill(string name, GameObject parent) => Rect(name, parent, TopLeft, Vector2.Zero, ParentSize(parent), TopLeft);

    private static Vector2 ParentSize(GameObject parent) => parent.GetComponent<UiRect>()?.size ?? new Vector2(Screen.referenceWidth, Screen.referenceHeight);

    public static GameObject Image(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var o = Rect(name, parent, anchor, offset, size);
        o.AddComponent(new UiImage { sprite = sprite, color = color ?? Color.white, raycastTarget = raycast });
        return o;
    }

    public static UiText Text(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, string text, int fontSize, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var o = Rect(name, parent, anchor, offset, size);
        return o.AddComponent(new UiText { text = text, fontSize = fontSize, align = align, color = color ?? Color.white });
    }

    /// <summary>A button with a framed base, an icon and an optional label under or beside it.</summary>
    public static GameObject Button(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Sprite? icon, Action? onClick, string? label = null, int labelSize = 20)
    {
        var art = GameAssets.art;
        var o = Rect(name, parent, anchor, offset, size);
        o.AddComponent(new UiImage { sprite = art.Get("button"), hoverSprite = art.Get("buttonHover"), pressedSprite = art.Get("buttonPressed"), raycastTarget = true });
        if (onClick != null) o.AddComponent(new Button { onClick = onClick });
        if (icon != null)
        {
            float side = MathF.Min(size.X, size.Y) * (label == null ? 0.62f : 0.5f);
            var iconOffset = label == null ? Vector2.Zero : new Vector2(-size.X / 2 + side / 2 + 14, 0);
            if (label != null && size.X < size.Y * 1.8f) iconOffset = new Vector2(0, -size.Y * 0.14f);
            var img = Image("Icon", o, Center, iconOffset, new Vector2(side, side), icon);
            img.GetComponent<UiImage>()!.preserveAspect = true;
        }
        if (label != null)
        {
            bool wide = size.X >= size.Y * 1.8f;
            var textOffset = wide ? new Vector2(icon == null ? 0 : 20, 0) : new Vector2(0, size.Y * 0.3f);
            Text("Label", o, Center, textOffset, new Vector2(size.X, labelSize + 4), label, labelSize);
        }
        return o;
    }

    /// <summary>A dark translucent panel with a light frame.</summary>
    public static GameObject Panel(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, bool raycast = true) =>
        Image(name, parent, anchor, offset, size, GameAssets.art.Get("panel"), raycast: raycast);
}
