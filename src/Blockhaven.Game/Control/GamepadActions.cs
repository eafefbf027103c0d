using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// What the gamepad does beyond the actions it shares with keys: B closes the topmost panel, and plugging or
/// unplugging it is said in a notification. On the camera of both scenes, beside the key actions.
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
        if (keys.keysPanel?.GetComponent<KeysPanelView>() is { capturing: true }) return;
        if (pad.GetButtonDown(PadButton.B)) keys.CloseTopmost(c);
    }
}
