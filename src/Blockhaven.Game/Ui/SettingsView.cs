/*
 * Polls the live settings on enabling and again on every update, and copies them into the panel's
 * widgets, so no setter has to notify the panel of a change.
 */
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>Keeps the settings panel's switches showing the state they stand for, whoever changed it (a key, another panel).</summary>
public sealed class SettingsView : Behaviour
{
    /// <summary>
    /// Each widget is optional: one left null is skipped.
    /// </summary>
    public UiImage? sound, autoSave, touchControls, fullScreen, shake;
    public UiText? zoom;
    public UiText? mouse;

    public static string MouseText(bool oneButton) => oneButton ? "ONE BUTTON" : "TWO BUTTONS";

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var onOff = Controller.main?.onOff;
        // Without a controller holding both sprites, on first and off second, the whole refresh is
        // skipped, the mouse and zoom texts included.
        if (onOff is not { Length: >= 2 }) return;
        Show(sound, Controller.globalSound, onOff);
        Show(autoSave, Controller.globalAutoSave, onOff);
        Show(touchControls, GameSettings.current.touchControls, onOff);
        Show(fullScreen, Screen.fullScreen, onOff);
        Show(shake, Controller.cameraShake, onOff);
        if (mouse != null) mouse.text = MouseText(GameSettings.current.oneButton);
        if (zoom != null) zoom.text = ZoomText(GameSettings.current.zoom);
    }

    // Cached per value, so the panel's frame allocates nothing.
    private static readonly Dictionary<int, string> ZoomTexts = GameSettings.ZoomSteps.ToDictionary(p => p, p => p + "%");

    /// <summary>
    /// A percentage outside ZoomSteps still gets its text, built anew on each call.
    /// </summary>
    private static string ZoomText(int percent) => ZoomTexts.TryGetValue(percent, out var t) ? t : percent + "%";

    private static void Show(UiImage? image, bool on, Sprite[] onOff)
    {
        if (image == null) return;
        var wanted = on ? onOff[0] : onOff[1];
        // Runs for each switch every frame, so the sprite is assigned only when the state has
        // changed.
        if (image.sprite != wanted) image.sprite = wanted;
    }
}
