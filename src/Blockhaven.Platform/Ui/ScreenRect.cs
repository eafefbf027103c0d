using System.Numerics;

namespace Blockhaven.Platform.Ui;

/// <summary>A screen rectangle in window pixels, y down.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
}
