using System.Numerics;
using Blockhaven.Platform.Ui;
using nkast.Aether.Physics2D.Dynamics;

namespace Blockhaven.Platform.Physics;

/// <summary>
/// The hit box of a user-interface widget: not in the physics world, but point queries at a world point
/// return it, before any world collider, when the point lies on the widget on screen.
/// </summary>
public sealed class UiHitBox : Collider
{
    private bool _live;

    public override bool isLive => _live;

    internal override Fixture CreateFixture(Body target, Vector2 center, Vector2 scale) => throw new NotSupportedException();

    internal override void Attach()
    {
        if (_live) return;
        _live = true;
        gameObject.scene.physics.hitBoxes.Add(this);
    }

    internal override void Detach()
    {
        if (!_live) return;
        _live = false;
        gameObject.scene.physics.hitBoxes.Remove(this);
    }

    internal override void TransformChanged() { }

    internal bool ContainsScreenPoint(Vector2 screen)
    {
        var rect = gameObject.GetComponent<UiRect>();
        return rect != null && rect.screenRect.Contains(screen);
    }

    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _live = false;
    }
}
