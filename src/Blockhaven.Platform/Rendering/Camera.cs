using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along +z. At the 1280 x 720 reference screen it shows
/// 2 x orthographicSize units of height; in other windows it keeps the user interface's scale,
/// so a bigger window shows more of the world around the same centre.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 7.2f;
    public Color backgroundColor { get; set; } = new(0.35f, 0.6f, 0.9f);

    public static Camera? main => Scene.current?.mainCamera;

    /// <summary>Window pixels per world unit.</summary>
    public float pixelsPerUnit => Screen.uiScale * Screen.referenceHeight / (2f * orthographicSize);

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = gameObject.position;
        float ppu = pixelsPerUnit;
        return new Vector3(c.X + (screen.X - Screen.width / 2f) / ppu, c.Y - (screen.Y - Screen.height / 2f) / ppu, 0);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = gameObject.position;
        float ppu = pixelsPerUnit;
        return new Vector2(Screen.width / 2f + (world.X - c.X) * ppu, Screen.height / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>The world rectangle in view: min x, min y, max x, max y.</summary>
    public (float minX, float minY, float maxX, float maxY) viewRect
    {
        get
        {
            var c = gameObject.position;
            float hw = Screen.width / 2f / pixelsPerUnit, hh = Screen.height / 2f / pixelsPerUnit;
            return (c.X - hw, c.Y - hh, c.X + hw, c.Y + hh);
        }
    }

    internal override void Activate()
    {
        var scene = gameObject.scene;
        if (scene.mainCamera == null && gameObject.tag == "MainCamera") scene.mainCamera = this;
    }

    internal override void Deactivate()
    {
        var scene = gameObject.scene;
        if (scene.mainCamera == this) scene.mainCamera = null;
    }
}

/// <summary>Draws a sprite at its object's position, tinted, in depth order (then sortingOrder, then creation order).</summary>
public sealed class SpriteRenderer : Component
{
    private int _slot = -1;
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
        _slot = -1;
        index = null;
        indexDirty = false;
        indexSlot = -1;
    }

    internal override void Activate()
    {
        if (_slot < 0) _slot = gameObject.scene.renderers.Add(this);
        if (index == null) gameObject.scene.spriteIndex.Add(this);
    }

    internal override void Deactivate()
    {
        gameObject.scene.renderers.Remove(_slot);
        _slot = -1;
        index?.Remove(this);
    }

    internal override void TransformChanged() => index?.MarkDirty(this);
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Text drawn in the world, centred on its object; characterSize is the line height in world units.</summary>
public sealed class WorldText : Component
{
    private int _slot = -1;

    public string text { get; set; } = "";
    public float characterSize { get; set; } = 0.3f;
    public Color color { get; set; } = Color.white;
    public int sortingOrder { get; set; } = 100;
    public bool drawOverUi { get; set; }

    protected override void ResetAfterClone() => _slot = -1;

    internal override void Activate()
    {
        if (_slot < 0) _slot = gameObject.scene.worldTexts.Add(this);
    }

    internal override void Deactivate()
    {
        gameObject.scene.worldTexts.Remove(_slot);
        _slot = -1;
    }
}
