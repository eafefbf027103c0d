using System.Globalization;
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The player's 29 slots: parallel arrays of item names, counts and item indices.</summary>
public sealed class Inventory : Behaviour
{
    public const int SlotCount = 29;
    public const string Coal = "coal";

    private static readonly Color Dimmed = new(1, 1, 1, 0.3f);

    public string[] invName = Enumerable.Repeat("", SlotCount).ToArray();
    public int[] invSize = new int[SlotCount];
    public int[] invIndex = new int[SlotCount];
    public InventoryMover globalMover = new();

    /// <summary>Adds to the first stack of that name anywhere, else to the first empty slot.</summary>
    public bool InputItemInInventory(string name, int size, int index)
    {
        for (int i = 0; i < invName.Length; i++)
        {
            // A full stack at the integer limit takes no more; the item goes to the next stack or an empty slot.
            if (invName[i] != name || invSize[i] > int.MaxValue - size) continue;
            invSize[i] += size;
            RefreshItem(i, index);
            SetSelectedForButtonUI();
            return true;
        }
        for (int i = 0; i < invName.Length; i++)
        {
            if (invName[i] != "") continue;
            invName[i] = name;
            invSize[i] = size;
            invIndex[i] = index;
            RefreshItem(i, index);
            SetSelectedForButtonUI();
            return true;
        }
        return false;
    }

    public int CountSingleItem(string nam)
    {
        int total = 0;
        for (int i = 0; i < invName.Length; i++)
            if (invName[i] == nam) total += invSize[i];
        return total;
    }

    /// <summary>Takes from the selected slot; callers update the eat button themselves.</summary>
    public bool MinusItemInInventory(int sizeMinus)
    {
        int s = Controller.globalInvSelect;
        if (invSize[s] - sizeMinus < 0) return false;
        invSize[s] -= sizeMinus;
        if (invSize[s] < 1) Clear(s);
        RefreshItem(s, invIndex[s]);
        return true;
    }

    /// <summary>Redraws one slot button; the icon comes from the given index, which callers keep in step with the slot.</summary>
    public void RefreshItem(int invNum, int index)
    {
        var c = Controller.main;
        if (c == null || invNum < 0 || invNum >= c.invButtons.Length) return;
        DrawSlot(c, c.invButtons[invNum], invSize[invNum], index);
    }

    public void SetSelectedForButtonUI()
    {
        var c = Controller.main;
        if (c == null) return;
        bool food = Array.IndexOf(EatButton.foodNames, invName[Controller.globalInvSelect]) >= 0;
        c.hud.eatButton?.SetActive(food);
    }

    /// <summary>How many times the recipe can be made: the smallest whole quotient over its requirements.</summary>
    public int CheckCraftItemsInInventory(string[] itemsName, int[] sizes)
    {
        if (itemsName.Length == 0) return 0;
        int result = int.MaxValue;
        for (int j = 0; j < itemsName.Length; j++)
        {
            int times = sizes[j] == 0 ? 0 : CountSingleItem(itemsName[j]) / sizes[j];
            result = Math.Min(result, times);
        }
        return result;
    }

    /// <summary>Takes a recipe's requirements from the lowest slots first, then redraws the open station panel.</summary>
    public void MinusItemsInInventory(string[] itemsName, int[] sizes, bool loadCrafting)
    {
        var taken = new int[itemsName.Length];
        var done = new bool[itemsName.Length];
        for (int i = 0; i < invName.Length; i++)
        {
            for (int j = 0; j < itemsName.Length; j++)
            {
                if (invName[i] != itemsName[j] || done[j]) continue;
                int still = sizes[j] - taken[j];
                if (invSize[i] > still)
                {
                    invSize[i] -= still;
                    taken[j] = sizes[j];
                    done[j] = true;
                }
                else
                {
                    taken[j] += invSize[i];
                    Clear(i);
                }
                RefreshItem(i, invIndex[i]);
            }
        }
        if (loadCrafting) LoadCraftingItems();
        else LoadFurnaceItems();
    }

    public void LoadCraftingItems() => LoadRecipes(Controller.main?.craftingInventory);

    public void LoadFurnaceItems()
    {
        var panel = Controller.main?.furnaceInventory;
        LoadRecipes(panel);
        if (panel?.GetComponent<StationView>() is not { } view) return;
        if (view.coalIcon != null) view.coalIcon.color = Color.white;
        if (view.coalCount != null) view.coalCount.text = Digits(CountSingleItem(Coal));
    }

    private void LoadRecipes(GameObject? panel)
    {
        if (panel?.GetComponent<StationView>() is not { } view) return;
        foreach (var entry in view.recipes)
        {
            var button = entry.button;
            var info = button?.GetComponent<CraftInventoryInfo>();
            if (info == null) continue;
            int n = CheckCraftItemsInInventory(info.requirementsName, info.requirementsValue);
            var image = button!.GetComponent<UiImage>();
            if (image != null) image.color = n <= 0 ? Dimmed : Color.white;
            if (entry.count != null) entry.count.text = n <= 0 ? "" : Digits(n);
            entry.ready?.SetActive(n > 0);
        }
    }

    /// <summary>Throws one item of the selected slot in front of the player.</summary>
    public void DropItem()
    {
        int s = Controller.globalInvSelect;
        if (invSize[s] <= 0) return;
        var c = Controller.main;
        if (c?.itemsOri == null || c.player == null) return;
        var p = c.player.position;
        bool right = c.player.localScale.X > 0;
        var item = GameObject.Instantiate(c.itemsOri.GetChild(invIndex[s]), new Vector3(p.X + (right ? 0.8f : -0.8f), p.Y + 0.5f, 0));
        item.SetActive(true);
        if (item.GetComponent<Egg>() is { } egg) egg.dropped = true;
        item.GetComponent<Rigidbody>()?.AddForce(new Vector2(right ? 170 : -170, 300));
        MinusItemInInventory(1);
        SetSelectedForButtonUI();
        RefreshItem(s, invIndex[s]);
    }

    private void Clear(int i)
    {
        invName[i] = "";
        invSize[i] = 0;
        invIndex[i] = 0;
    }

    internal static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The item picture of an index: the sprite of item template k.</summary>
    internal static Sprite? ItemSprite(Controller c, int index)
    {
        if (c.itemsOri == null || index < 0 || index >= c.itemsOri.childCount) return null;
        return c.itemsOri.GetChild(index).GetComponent<SpriteRenderer>()?.sprite;
    }

    /// <summary>Draws a slot button (icon child 0, count child 1) for a count and an item index.</summary>
    internal static void DrawSlot(Controller c, GameObject? button, int size, int index)
    {
        if (button?.GetComponent<SlotView>() is not { } view) return;
        var icon = view.icon;
        var text = view.count;
        if (icon != null) icon.sprite = size <= 0 ? c.transparentSprite : ItemSprite(c, index);
        if (text != null) text.text = size <= 0 ? "" : Digits(size);
    }
}
