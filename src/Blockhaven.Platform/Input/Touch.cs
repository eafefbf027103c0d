using System.Numerics;

namespace Blockhaven.Platform.Input;

/// <summary>One finger on the screen in this frame; position in window pixels, y down.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
