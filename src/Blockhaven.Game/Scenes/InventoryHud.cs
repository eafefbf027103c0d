using Blockhaven.Game.Art;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Scenes;

/// <summary>The inventory's widgets: the short bar, the long panel, chest, crafting and furnace panels, the tooltip and the dragged icon.</summary>
public static class InventoryHud
{
    public static void Build(Controller c, GameArt art, GameObject hud)
    {
        c.invButtons = new GameObject?[Inventory.SlotCount];
        c.cheButtons = new GameObject?[Chest.SlotCount - 1];
    }
}
