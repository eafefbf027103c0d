using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Throws one item of the selected slot, except while the player sleeps.</summary>
public sealed class DropButton : Behaviour
{
    public void ButtonDrop()
    {
        var c = Controller.main;
        if (c?.playerScript is not { } player || player.sleep) return;
        if (c.inventory is { } inv) Net.NetLink.client?.Dropped(inv.selected);
        c.inventory?.DropItem();
    }
}
