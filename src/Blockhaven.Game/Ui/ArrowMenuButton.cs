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
        var previews = Controller.main?.skinUI is { childCount: > 4 } panel ? panel.GetChild(4) : null;
        if (Controller.globalSkin is 0 or 1)
        {
            int next = 1 - Controller.globalSkin;
            if (previews is { childCount: >= 2 })
            {
                previews.GetChild(0).SetActive(next == 0);
                previews.GetChild(1).SetActive(next == 1);
            }
            Controller.globalSkin = next;
        }
        Prefs.SetInt("globalSkin", Controller.globalSkin);
        Prefs.Save();
    }
}
