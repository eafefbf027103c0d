using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>One recipe button of the crafting or furnace panel.</summary>
public sealed class CraftInventoryInfo : Behaviour
{
    // Block code 12 is the coal ore; its block picture would look like a stone, so the coal item is shown instead.
    private const int CoalOre = 12;

    public string[] requirementsName = Array.Empty<string>();
    public int[] requirementsValue = Array.Empty<int>();
    public int[] requirementsIndex = Array.Empty<int>();
    public string createName = "";
    public int createSize;
    public int createIndex;
    public bool over;

    public void CraftButton() => Make(true);

    public void FurnaceButton() => Make(false);

    private void Make(bool crafting)
    {
        var c = Controller.main;
        var inv = c?.inventory;
        if (c == null || inv == null) return;
        if (inv.CheckCraftItemsInInventory(requirementsName, requirementsValue) <= 0) return;
        if (Net.NetLink.client is { } client)
        {
            var book = crafting ? Recipes.crafting : Recipes.furnace;
            int recipe = Array.FindIndex(book, r => r.createName == createName);
            if (recipe >= 0) client.Crafted(!crafting, recipe);
        }
        // The product goes in first, so a full inventory refuses a new kind even if the recipe would free a slot.
        if (inv.InputItemInInventory(createName, createSize, createIndex))
        {
            inv.MinusItemsInInventory(requirementsName, requirementsValue, crafting);
            HudSound.Play(c, Audio.SoundBank.Craft);
        }
        else c.PushNotification(Controller.NoFreeSpaceMessage, 28);
    }

    protected override void OnPointerEnter(PointerEvent e)
    {
        var c = Controller.main;
        var tip = c?.tutorialCraft;
        if (c == null || tip == null) return;
        over = true;
        // The mouse gets the fuller tooltip of PointerTips; the world one is for a finger.
        if (!Application.isMobile) return;
        int n = requirementsName.Length;
        var view = tip.GetComponent<TooltipView>();
        if (view == null) return;
        for (int i = 0; i < view.slots.Length; i++)
        {
            var slot = view.slots[i];
            if (i >= n)
            {
                slot.SetActive(false);
                continue;
            }
            slot.SetActive(true);
            var r = slot.GetComponent<SpriteRenderer>();
            if (r != null)
            {
                r.sprite = RequirementSprite(c, requirementsIndex[i]);
                Scenes.InventoryHud.FitRequirement(slot, view.counts[i].gameObject, r.sprite);
            }
            view.counts[i].text = Inventory.Digits(requirementsValue[i]);
        }
        if (view.background != null) view.background.localScale = new Vector3(0.75f + 0.625f * (n - 1), 0.75f, 0);
        tip.SetActive(true);
        c.tutorialOver = gameObject;
    }

    protected override void OnPointerExit(PointerEvent e)
    {
        over = false;
        var c = Controller.main;
        if (c == null) return;
        c.tutorialCraft?.SetActive(false);
        c.tutorialOver = null;
    }

    private static Sprite? RequirementSprite(Controller c, int index)
    {
        if (index != CoalOre && c.blocksOri != null && index >= 0 && index < c.blocksOri.childCount
            && c.blocksOri.GetChild(index).GetComponent<SpriteRenderer>()?.sprite is { } block)
            return block;
        return Inventory.ItemSprite(c, index);
    }
}
