using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The small corner label on a HUD button naming the first key of its action.</summary>
public sealed class KeyLabel : Behaviour
{
    public GameAction action;
    private int _shown = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (KeyActions.bindings.version != _shown) Refresh();
    }

    private void Refresh()
    {
        var b = KeyActions.bindings;
        _shown = b.version;
        if (GetComponent<UiText>() is { } text) text.text = b.FirstLabel(action);
    }
}
