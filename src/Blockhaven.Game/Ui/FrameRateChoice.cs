using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The FRAME RATE button: shows the chosen rate and steps to the next on a press.</summary>
public sealed class FrameRateChoice : Behaviour
{
    public UiText? valueText;

    protected override void OnEnable() => Show();

    public void Next()
    {
        GameSettings.current.NextFrameRate();
        Show();
    }

    private void Show()
    {
        if (valueText != null) valueText.text = GameSettings.FrameRateTitle(GameSettings.current.frameRate);
    }
}
