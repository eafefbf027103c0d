/*
 * Loads the menu whether or not an interstitial could be shown.
 */
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

public sealed class NextButton : Behaviour
{
    public void ButtonNext()
    {
        Admob.Find()?.ShowInterstitial();
        SceneManager.LoadScene(Controller.MenuSceneName);
    }
}
