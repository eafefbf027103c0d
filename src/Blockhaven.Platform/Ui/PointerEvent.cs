using System.Numerics;

namespace Blockhaven.Platform.Ui;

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
