using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The two arrows of the skin panel (in the menu, and over the game on the desktop); either switches to the other skin.</summary>
public sealed class ArrowMenuButton : Behaviour
{
    public void LeftArrowButton() => OtherSkin();
    public void RightArrowButton() => OtherSkin();

    private static void OtherSkin()
    {
        if (Controller.globalSkin is 0 or 1)
        {
            int next = 1 - Controller.globalSkin;
            Controller.main?.hud.ShowSkin(next);
            Controller.globalSkin = next;
            // In the level the player changes at once, and in a shared world the others see it too.
            Controller.main?.ChangePlayerSkin(next);
            Net.NetLink.client?.SendSkin(next);
        }
        Prefs.SetInt("globalSkin", Controller.globalSkin);
        Prefs.Save();
    }
}
