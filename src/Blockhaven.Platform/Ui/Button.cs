using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Ui;

/// <summary>A pressable widget: a press and a release on it call onClick.</summary>
public sealed class Button : Component
{
    public Action? onClick { get; set; }
    public bool interactable { get; set; } = true;
    public bool isHovered { get; internal set; }
    public bool isPressed { get; internal set; }

    protected override void ResetAfterClone()
    {
        isHovered = isPressed = false;
    }

    /// <summary>Presses the button as a tap would.</summary>
    public void Click()
    {
        if (interactable && gameObject.activeInHierarchy) onClick?.Invoke();
    }
}
