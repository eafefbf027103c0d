using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The LIGHT button: names the style the world's light is drawn in and moves to the next when pressed.</summary>
public sealed class LightChoice : Behaviour
{
    public UiText? valueText;

    protected override void OnEnable() => Show();

    public void Next()
    {
        GameSettings.current.NextLight();
        Show();
    }

    private void Show()
    {
        if (valueText != null) valueText.text = GameSettings.LightTitle(GameSettings.current.light);
    }
}
