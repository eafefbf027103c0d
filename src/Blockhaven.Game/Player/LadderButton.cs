using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>Lifts the player along a ladder while held.</summary>
public sealed class LadderButton : Behaviour
{
    public const float ClimbSpeed = 6f;

    public bool canGo;

    protected override void OnPointerDown(PointerEvent e) => canGo = true;

    protected override void OnPointerUp(PointerEvent e) => canGo = false;

    protected override void Update()
    {
        if (canGo) Climb();
    }

    /// <summary>One frame of climbing while the player touches a ladder; the climb keys call it too, so both go at one speed.</summary>
    public static void Climb()
    {
        if (Controller.main?.playerScript is { } player) Climb(player);
    }

    /// <summary>One frame of climbing for this player, the local one or one a server moves for its client.</summary>
    public static void Climb(Player player)
    {
        if (player.ladderCol == null) return;
        player.climbCount++;
        var rb = player.GetComponent<Rigidbody>();
        if (rb == null) return;
        // The physics step takes gravity's share off the velocity before it moves the body; giving that share
        // back makes the player rise at the climbing speed itself rather than about a quarter slower.
        float gravityShare = -PhysicsWorld.gravity.Y * rb.gravityScale * GameTime.fixedDeltaTime;
        rb.velocity = new Vector2(rb.velocity.X, ClimbSpeed + gravityShare);
    }
}
