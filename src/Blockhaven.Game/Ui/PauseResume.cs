using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The pause panel's RESUME button: like the tap on the background, it resumes after this frame's updates,
/// so the click never reaches the world.</summary>
public sealed class PauseResume : Behaviour
{
    private bool _resumeAtFrameEnd;

    public void ButtonResume() => _resumeAtFrameEnd = true;

    protected override void LateUpdate()
    {
        if (!_resumeAtFrameEnd) return;
        _resumeAtFrameEnd = false;
        Resume();
    }

    public static void Resume()
    {
        Controller.main?.pauseUI?.SetActive(false);
        GameTime.timeScale = 1;
    }
}
