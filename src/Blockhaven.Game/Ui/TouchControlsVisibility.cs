using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// The joystick, jump and ladder buttons: always there on the phones; on the desktop, where keys walk, jump and
/// climb, only when the TOUCH CONTROLS setting asks for them.
/// </summary>
public sealed class TouchControlsVisibility : Behaviour
{
    public GameObject?[] controls = Array.Empty<GameObject?>();

    public static bool Shown => Application.isMobile || GameSettings.current.touchControls;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        bool show = Shown;
        foreach (var o in controls)
            if (o != null && o.activeSelf != show) o.SetActive(show);
    }
}
