using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The settings added beside sound and auto-save, the KEYS button, and the pause panel's SETTINGS button.</summary>
public sealed class SettingsButtons : Behaviour
{
    public GameObject? keysPanel;

    public void TouchControlsSwitch() => GameSettings.current.SetTouchControls(!GameSettings.current.touchControls);

    public void FullScreenSwitch() => Screen.fullScreen = !Screen.fullScreen;

    public void MouseButtonsSwitch() => GameSettings.current.SetOneButton(!GameSettings.current.oneButton);

    public void ShakeSwitch() => Controller.cameraShake = !Controller.cameraShake;

    public void ZoomInButton() => Zoom(1);

    public void ZoomOutButton() => Zoom(-1);

    /// <summary>One zoom step in (+1) or out (-1); the game's view takes it at once, so a click in the same frame lands true.</summary>
    public static void Zoom(int direction)
    {
        GameSettings.current.StepZoom(direction);
        if (Controller.main is { isLevel: true }) FollowCamera.ApplyView(Platform.Rendering.Camera.main);
    }

    public void KeysButton() => keysPanel?.SetActive(true);

    public void ExitKeysButton() => keysPanel?.SetActive(false);

    public void ResetKeysButton() => keysPanel?.GetComponent<KeysPanelView>()?.ResetToDefaults();

    public void PauseSettingsButton() => Controller.main?.settingsUI?.SetActive(true);

    public void PauseSkinButton()
    {
        if (Controller.main is not { skinUI: { } panel } c) return;
        c.hud.ShowSkin(Controller.globalSkin);
        panel.SetActive(true);
    }
}
