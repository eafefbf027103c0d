using System.Numerics;

namespace Blockhaven.Platform.Animation;

/// <summary>A key of a child's pose: time, local position and rotation in degrees.</summary>
public readonly record struct PoseKey(float time, Vector2 position, float rotation);
