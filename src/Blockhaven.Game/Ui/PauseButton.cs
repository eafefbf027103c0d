using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The pause button, the back-to-menu button, the pause panel's background "BG" and its RESUME button.</summary>
public sealed class PauseButton : Behaviour
{
    public void ButtonPause()
    {
        Admob.Find()?.ShowInterstitial();
        Controller.main?.pauseUI?.SetActive(true);
        GameTime.timeScale = 0;
    }

    /// <summary>MAIN MENU: saves as closing the window would, then leaves; the scene change waits for the write.</summary>
    public void BackPauseButton()
    {
        Controller.SaveOnLeaving();
        GameTime.timeScale = 1;
        SceneManager.LoadScene(Controller.MenuSceneName);
    }

    public static void Resume()
    {
        Controller.main?.pauseUI?.SetActive(false);
        GameTime.timeScale = 1;
    }

    private bool _resumeAtFrameEnd;

    /// <summary>RESUME: like the tap on the background, it resumes after this frame's updates.</summary>
    public void ButtonResume() => _resumeAtFrameEnd = true;

    // The tap that resumes must not also reach the world: the panel closes after this frame's updates.
    protected override void OnPointerUp(PointerEvent e)
    {
        if (gameObject.name == "BG") _resumeAtFrameEnd = true;
    }

    protected override void LateUpdate()
    {
        if (!_resumeAtFrameEnd) return;
        _resumeAtFrameEnd = false;
        Resume();
    }

    protected override void OnPointerDown(PointerEvent e) { }
}
