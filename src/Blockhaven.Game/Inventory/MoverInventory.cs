/*
 * Keeps the dragged icon under the pointer that started the drag. FollowTouch or FollowMouse picks
 * the source, places the icon and shows its sprite; Update then moves it each frame while follow
 * is set. Screen positions pass through the main camera to reach the world.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The dragged-item icon: follows the mouse or the finger that started the drag.</summary>
public sealed class MoverInventory : Behaviour
{
    public bool followMouse = true;
    public Touch touchInfo;
    public bool follow;

    public void FollowTouch(Touch touch, Vector2 setPos)
    {
        followMouse = false;
        follow = true;
        // Update matches on the fingerId alone and takes the position from the current touches;
        // once that finger is gone, the icon stays where it last was.
        touchInfo = touch;
        MoveTo(setPos);
        SetDrawing(true);
    }

    public void FollowMouse(Vector2 setPos)
    {
        follow = true;
        followMouse = true;
        MoveTo(setPos);
        SetDrawing(true);
    }

    protected override void Update()
    {
        if (!follow) return;
        if (followMouse)
        {
            MoveTo(Input.mousePosition);
            return;
        }
        // Other fingers may be down too; only the one that picked the stack up moves it.
        foreach (var t in Input.touches)
        {
            if (t.fingerId != touchInfo.fingerId) continue;
            MoveTo(t.position);
            return;
        }
    }

    /// <summary>
    /// Leaves follow as it was; here only FollowTouch and FollowMouse turn the sprite on again.
    /// </summary>
    protected override void OnDisable() => SetDrawing(false);

    private void MoveTo(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(screen);
        gameObject.position = new Vector3(w.X, w.Y, 0);
    }

    private void SetDrawing(bool on)
    {
        var r = gameObject.GetComponent<SpriteRenderer>();
        if (r != null) r.enabled = on;
    }
}
