using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The two arrows of the skin panel; either switches to the other skin.</summary>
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
        }
        Prefs.SetInt("globalSkin", Controller.globalSkin);
        Prefs.Save();
    }
}
