using System.Numerics;

namespace Blockhaven.Platform.Rendering;

/// <summary>
/// A picture cut from a texture. The pivot is the point of the region that sits on the object's
/// position, in fractions of the region, (0, 0) top-left and (1, 1) bottom-right.
/// World size = region size / pixelsPerUnit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectInt rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; }
    public Texture texture { get; }
    public RectInt rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>Texels at the left, top, right and bottom that keep their size when the sprite is stretched (nine-slice); zero for none.</summary>
    public (int left, int top, int right, int bottom) border { get; init; }

    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public override string ToString() => name;
}
