using Blockhaven.Game.Audio;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Eats one of the selected food and restores its health value.</summary>
public sealed class EatButton : Behaviour
{
    // The food list: the names the eat button is offered for, with the health each restores.
    public static readonly string[] foodNames =
        { "wheat", "apple", "egg", "melon", "cookie", "cake", "carrot", "chickenCooked", "bread", "pumpkinPie", "chickenRaw" };
    public static readonly int[] foodValues = { 7, 10, 10, 7, 7, 20, 10, 18, 15, 12, 12 };

    public static int HealthOf(string name)
    {
        int i = Array.IndexOf(foodNames, name);
        return i < 0 ? 0 : foodValues[i];
    }

    public void ButtonEat()
    {
        var c = Controller.main;
        var inv = c?.inventory;
        var player = c?.playerScript;
        if (c == null || inv == null || player == null) return;
        int value = HealthOf(inv.invName[Controller.globalInvSelect]);
        HudSound.Play(c, SoundBank.Eat);
        player.AddHealth(value);
        inv.MinusItemInInventory(1);
        inv.SetSelectedForButtonUI();
    }
}

/// <summary>Throws one item of the selected slot, except while the player sleeps.</summary>
public sealed class DropButton : Behaviour
{
    public void ButtonDrop()
    {
        var c = Controller.main;
        if (c?.playerScript is not { } player || player.sleep) return;
        c.inventory?.DropItem();
    }
}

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

    private static void Open(Controller c)
    {
        c.longInventory!.SetActive(true);
        var player = c.playerScript;
        player?.StopGo("both");
        // A chest wins over a crafting table, a crafting table over a furnace.
        if (Chest.OpenChest(c) is { } chest)
        {
            HudSound.Play(c, SoundBank.ChestOpen);
            chest.LoadItemsOnInventory();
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

/// <summary>The inventory's sounds go through the camera's third source, and only with sound on.</summary>
internal static class HudSound
{
    public static void Play(Controller c, int sound)
    {
        if (!Controller.globalSound || sound >= c.sounds.Length) return;
        var source = c.Source(2);
        source.clip = c.sounds[sound];
        source.Play();
    }

    public static void ShowTimedInterstitial() => Admob.Find()?.ShowInterstitialTimer();
}
