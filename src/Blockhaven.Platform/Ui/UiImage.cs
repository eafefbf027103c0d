using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Ui;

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
