using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>A text that names keys: written when it shows and again whenever the bindings change.</summary>
public abstract class KeyBindingsView : Behaviour
{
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
        Show(b);
    }

    /// <summary>Writes the keys as they are bound now.</summary>
    protected abstract void Show(KeyBindings b);
}
