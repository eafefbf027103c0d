using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Ui;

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
