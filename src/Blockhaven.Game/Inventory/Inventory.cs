using System.Globalization;
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The player's 29 slots. Slots change only through the methods here; <see cref="slotChanged"/> tells what
/// draws them which slot changed, and <see cref="selectionChanged"/> when what the selected slot offers may have.</summary>
public sealed class Inventory : Behaviour
{
    public const int SlotCount = 29;
    public const string Coal = "coal";

    private static readonly Color Dimmed = new(1, 1, 1, 0.3f);

    public SlotList slots { get; private set; } = new(SlotCount);
    public InventoryMover globalMover = new();

    /// <summary>Raised with a slot's number after its stack changed.</summary>
    public event Action<int>? slotChanged
    {
        add => slots.changed += value;
        remove => slots.changed -= value;
    }

    /// <summary>Raised when the selected slot was chosen anew.</summary>
    public event Action? selectionChanged;

    public SlotColumn<string> invName => slots.names;
    public SlotColumn<int> invSize => slots.sizes;
    public SlotColumn<int> invIndex => slots.indices;

    public Slot this[int i] => slots[i];

    private Player? _owner;

    /// <summary>The player whose slots these are, on the same object.</summary>
    private Player? owner => _owner ??= GetComponent<Player>();

    /// <summary>The slot in hand: the owner's.</summary>
    public int selected => owner is { } p ? p.selectedSlot : Controller.globalInvSelect;

    /// <summary>Only the local player's slots are on the HUD; another player's change without drawing.</summary>
    private bool onHud => owner is not { isLocal: false };

    public bool Add(string name, int size) => slots.Add(name, size);

    public bool Take(int slot, int n) => slots.Take(slot, n);

    public void Set(int slot, Slot value) => slots.Set(slot, value);

    public void Clear(int slot) => slots.Clear(slot);

    // A clone holds its own copy of the slots, and nothing listens to it yet.
    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        slots = slots.Copy();
    }

    /// <summary>Adds to the first stack of that name anywhere, else to the first empty slot. The index is the name's.</summary>
    public bool InputItemInInventory(string name, int size, int index) => Add(name, size);

    public int CountSingleItem(string nam) => slots.CountOf(nam);

    /// <summary>Takes from the selected slot.</summary>
    public bool MinusItemInInventory(int sizeMinus) => Take(selected, sizeMinus);

    /// <summary>Asks what draws the slot to draw it again; the index is the slot's own.</summary>
    public void RefreshItem(int invNum, int index) => slots.Announce(invNum);

    public void SetSelectedForButtonUI() => selectionChanged?.Invoke();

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
        slots.TakeAll(itemsName, sizes);
        if (loadCrafting) LoadCraftingItems();
        else LoadFurnaceItems();
    }

    public void LoadCraftingItems() => LoadRecipes(onHud ? Controller.main?.craftingInventory : null);

    public void LoadFurnaceItems()
    {
        var panel = onHud ? Controller.main?.furnaceInventory : null;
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
        int s = selected;
        if (!slots.InRange(s) || slots[s].count <= 0) return;
        var c = Controller.main;
        // Thrown from the owner's own object.
        var man = owner != null ? gameObject : c?.player;
        if (c?.itemsOri == null || man == null) return;
        var p = man.position;
        bool right = man.localScale.X > 0;
        var item = GameObject.Instantiate(c.itemsOri.GetChild(slots[s].index), new Vector3(p.X + (right ? 0.8f : -0.8f), p.Y + 0.5f, 0));
        item.SetActive(true);
        if (item.GetComponent<Egg>() is { } egg) egg.dropped = true;
        item.GetComponent<Rigidbody>()?.AddForce(new Vector2(right ? 170 : -170, 300));
        Take(s, 1);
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
