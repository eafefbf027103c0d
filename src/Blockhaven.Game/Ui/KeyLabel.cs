using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The small corner label on a HUD button naming the first key of its action.</summary>
public sealed class KeyLabel : KeyBindingsView
{
    public GameAction action;

    protected override void Show(KeyBindings b)
    {
        if (GetComponent<UiText>() is { } text) text.text = b.FirstLabel(action);
    }
}
