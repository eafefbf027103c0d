using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>Jumps when the pointer goes down on it.</summary>
public sealed class JumpButton : Behaviour
{
    protected override void OnPointerDown(PointerEvent e) => Press();

    /// <summary>What a press does; the jump keys call it too.</summary>
    public static void Press() => Controller.main?.playerScript?.Jump();
}
