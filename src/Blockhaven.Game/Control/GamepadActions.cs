using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// What the gamepad does beyond the actions it shares with keys: B closes the topmost panel, plugging or unplugging
/// it is said in a notification, and while the right stick aims the block cursor marks the cell under the pointer
/// (a mouse shows its own arrow; a pad player has only this). On the camera of both scenes, beside the key actions.
/// </summary>
public sealed class GamepadActions : Behaviour
{
    public const string ConnectedMessage = "GAMEPAD CONNECTED";
    public const string DisconnectedMessage = "GAMEPAD DISCONNECTED";

    public KeyActions? keys;

    protected override void Update()
    {
        var c = Controller.main;
        var pad = Input.gamepad;
        if (c == null) return;
        if (pad.connectedThisFrame) c.PushNotification(ConnectedMessage, 28);
        if (pad.disconnectedThisFrame) c.PushNotification(DisconnectedMessage, 28);
        if (keys == null || !pad.connected) return;
        if (!pad.GetButtonDown(PadButton.B)) return;
        // Waiting for a key, B cancels the wait as Escape does; a pad has no key to give.
        if (keys.keysPanel?.GetComponent<KeysPanelView>() is { capturing: true } view) view.Cancel();
        else keys.CloseTopmost(c);
    }

    private bool _aiming, _shown;
    private Vector2 _aimedAt;

    /// <summary>After the touch control, which owns the cursor while a button is held.</summary>
    protected override void LateUpdate()
    {
        var c = Controller.main;
        var cursor = c?.blockCursor?.GetComponent<BlockCursor>();
        var drawing = cursor?.GetComponent<SpriteRenderer>();
        if (c == null || cursor == null || drawing == null) return;
        var pad = Input.gamepad;
        var pointer = Input.mousePosition;
        if (pad.pointerMoved) { _aiming = true; _aimedAt = pointer; }
        // The mouse moved on its own, the pad went, or the world is not live: the aim is over.
        if (pointer != _aimedAt || !pad.connected || !KeyActions.WorldKeysLive(c)) _aiming = false;
        if (cursor.follow) { _shown = false; return; }
        bool show = false;
        if (_aiming && Camera.main is { } cam && c.player != null)
        {
            var w = cam.ScreenToWorldPoint(pointer);
            var centre = new Vector2(c.player.position.X, c.player.position.Y + TouchControl.ReachCentreHeight);
            show = Vector2.Distance(centre, new Vector2(w.X, w.Y)) < TouchControl.CursorDistance;
            if (show) cursor.SetPosition(pointer);
        }
        if (show != _shown || (show && !drawing.enabled)) drawing.enabled = show;
        _shown = show;
    }
}
