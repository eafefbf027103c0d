/*
 * Toggles the long inventory, taking its own active flag as the record of whether it is open.
 * Opening stops the player and shows at most one station panel beside it. Closing hides the first
 * station panel found active, then the long inventory, and both ways call for the timed
 * interstitial.
 */
using Blockhaven.Game.Audio;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Opens and closes the long inventory, with the panel of the station the player stands at.</summary>
public sealed class MoreButton : Behaviour
{
    public void ButtonMore()
    {
        var c = Controller.main;
        if (c?.longInventory == null) return;
        if (!c.longInventory.activeSelf) Open(c);
        else Close(c);
    }

    /// <summary>
    /// Relies on ButtonMore having checked longInventory for null; at no station, the long
    /// inventory opens alone.
    /// </summary>
    private static void Open(Controller c)
    {
        c.longInventory!.SetActive(true);
        var player = c.playerScript;
        player?.StopGo("both");
        // A chest wins over a crafting table, a crafting table over a furnace.
        if (Chest.OpenChest(c) is { } chest)
        {
            HudSound.Play(c, SoundBank.ChestOpen);
            c.inventoryView?.ShowChest(chest);
            c.chestInventory?.SetActive(true);
        }
        else if (player?.craftingCol != null)
        {
            c.craftingInventory?.SetActive(true);
            c.inventory?.LoadCraftingItems();
        }
        else if (player?.furnaceCol != null)
        {
            c.furnaceInventory?.SetActive(true);
            c.inventory?.LoadFurnaceItems();
        }
        HudSound.ShowTimedInterstitial();
    }

    private static void Close(Controller c)
    {
        // What is showing decides here, not where the player stands, so a panel still closes once
        // its station is out of reach.
        if (c.chestInventory is { activeSelf: true })
        {
            HudSound.Play(c, SoundBank.ChestClose);
            c.chestInventory.SetActive(false);
        }
        else if (c.craftingInventory is { activeSelf: true }) c.craftingInventory.SetActive(false);
        else if (c.furnaceInventory is { activeSelf: true }) c.furnaceInventory.SetActive(false);
        HudSound.ShowTimedInterstitial();
        c.longInventory!.SetActive(false);
    }
}
