using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

public sealed class SaveButton : Behaviour
{
    public void ButtonSave()
    {
        var c = Controller.main;
        if (c == null) return;
        c.SaveGame();
        c.PushNotification(Controller.GameSavedMessage, 46);
    }
}
