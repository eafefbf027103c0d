using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along +z. At the 1280 x 720 reference screen it shows
/// 2 x orthographicSize units of height; in other windows it keeps the user interface's scale,
/// so a bigger window shows more of the world around the same centre. A scale limit caps that scale
/// in big windows, and the zoom multiplies the result.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 7.2f;
    public Color backgroundColor { get; set; } = new(0.35f, 0.6f, 0.9f);

    public static Camera? main => Scene.current?.mainCamera;

    /// <summary>Scales the world's picture: above 1 nearer, below 1 farther.</summary>
    public float zoom { get; set; } = 1f;

    /// <summary>The user interface's scale is used up to this much, none by default (see Screen.worldScaleLimit).</summary>
    public float scaleLimit { get; set; } = float.PositiveInfinity;

    /// <summary>Window pixels per world unit.</summary>
    public float pixelsPerUnit => MathF.Min(Screen.uiScale, scaleLimit) * zoom * Screen.referenceHeight / (2f * orthographicSize);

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
