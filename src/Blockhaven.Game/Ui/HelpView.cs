/*
 * Fills the help overlay's texts from the bindings that the base class passes to Show, on enabling
 * and after a version change.
 */
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>Writes the current keys into the help overlay whenever it shows or the bindings change.</summary>
public sealed class HelpView : KeyBindingsView
{
    public readonly List<UiText> keyTexts = new();
    public UiText? stations;
    public UiText? close;

    protected override void Show(KeyBindings b)
    {
        // Paired by position: keyTexts must follow the order of KeyBindings.actions and hold no
        // more entries than it.
        for (int i = 0; i < keyTexts.Count; i++) keyTexts[i].text = b.LabelOf(KeyBindings.actions[i]);
        string more = b.FirstLabel(GameAction.More);
        if (stations != null) stations.text = "STAND AT A CHEST, CRAFTING TABLE OR FURNACE AND PRESS " + (more == "" ? "THE ... BUTTON" : more) + " TO OPEN IT";
        string help = b.FirstLabel(GameAction.Help), esc = b.FirstLabel(GameAction.CloseOrPause);
        // An empty label drops out together with its OR: "H" and "" give "H CLOSES THIS".
        if (close != null) close.text = string.Join(" OR ", new[] { help, esc }.Where(s => s != "")) + " CLOSES THIS";
    }
}
