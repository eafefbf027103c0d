using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Rendering;

/// <summary>Draws a sprite at its object's position, tinted, in depth order (then sortingOrder, then creation order).</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? _sprite;
    private bool _flipX;

    // Kept by the scene's sprite index: the cached culling centre, reach and depth, and where it is filed.
    internal SpriteIndex? index;
    internal bool indexDirty;
    internal long indexCell;
    internal int indexSlot = -1;
    internal float cullX, cullY, cullReach, depth;

    public Sprite? sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; index?.MarkDirty(this); } }
    }

    public Color color { get; set; } = Color.white;
    /// <summary>The drawing switch: a disabled renderer draws nothing while its object stays active.</summary>
    public bool enabled { get; set; } = true;
    public int sortingOrder { get; set; }

    public bool flipX
    {
        get => _flipX;
        set { if (_flipX != value) { _flipX = value; index?.MarkDirty(this); } }
    }

    /// <summary>Drawn after the user interface (a dragged icon, a tooltip) instead of with the world.</summary>
    public bool drawOverUi { get; set; }

    protected override void ResetAfterClone()
    {
        index = null;
        indexDirty = false;
        indexSlot = -1;
    }

    internal override bool resettable => true;

    internal override void ResetFrom(Component template)
    {
        var t = (SpriteRenderer)template;
        _sprite = t._sprite;
        _flipX = t._flipX;
        index = t.index;
        indexDirty = t.indexDirty;
        indexCell = t.indexCell;
        indexSlot = t.indexSlot;
        cullX = t.cullX;
        cullY = t.cullY;
        cullReach = t.cullReach;
        depth = t.depth;
        color = t.color;
        enabled = t.enabled;
        sortingOrder = t.sortingOrder;
        drawOverUi = t.drawOverUi;
        ResetAfterClone();
    }

    internal override void Activate()
    {
        if (index == null) gameObject.scene.spriteIndex.Add(this);
    }

    internal override void Deactivate()
    {
        index?.Remove(this);
    }

    internal override void TransformChanged() => index?.MarkDirty(this);
}
