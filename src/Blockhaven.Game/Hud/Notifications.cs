using Blockhaven.Platform.Animation;

namespace Blockhaven.Game;

/// <summary>The one way a message reaches the player: the host hears of it, and the HUD's notification shows and fades it.</summary>
public sealed class Notifications
{
    private readonly Hud _hud;

    public Notifications(Hud hud) => _hud = hud;

    public void Push(string message, int fontSize)
    {
        GameSetup.RaiseNotification(message);
        if (_hud.errorNotificationUI is not { } panel) return;
        if (_hud.notificationText is { } text)
        {
            text.text = message;
            text.fontSize = fontSize;
        }
        panel.GetComponent<Animator>()?.SetTrigger("fade");
    }
}
