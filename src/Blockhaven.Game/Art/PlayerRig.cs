using System.Numerics;

namespace Blockhaven.Game.Art;

/// <summary>
/// Where the player's six puppet parts sit, in world units relative to the player's position
/// (the centre of the 3.2-unit figure, y up), listed back to front in drawing order.
/// </summary>
public static class PlayerRig
{
    public static readonly Vector2 backArm = new(-0.1f, 0.49f);
    public static readonly Vector2 backLeg = new(-0.1f, -0.46f);
    public static readonly Vector2 body = new(0f, 0.1f);
    public static readonly Vector2 head = new(0f, 0.6f);
    public static readonly Vector2 frontLeg = new(0.1f, -0.46f);
    public static readonly Vector2 frontArm = new(0.1f, 0.49f);

    /// <summary>The six offsets in drawing order: back arm, back leg, body, head, front leg, front arm.</summary>
    public static readonly Vector2[] drawOrder = { backArm, backLeg, body, head, frontLeg, frontArm };

    public static readonly Vector2 armPivot = new(0.5f, 0.1f);
    public static readonly Vector2 bodyPivot = new(0.5f, 0.5f);
    public static readonly Vector2 headPivot = new(0.5f, 1f);
    public static readonly Vector2 legPivot = new(0.5f, 0.05f);
}
