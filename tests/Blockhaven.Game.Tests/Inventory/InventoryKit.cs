/*
 * Starts a level for inventory tests and gives them direct access to its controller, inventory and
 * player. Construction runs one frame, on the given fixture or a new one, before any test touches
 * a slot. Writes go through the slot list, while reads come from the inventory's name, size and
 * index arrays.
 */
using Blockhaven.Game.Control;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Inventory;

/// <summary>A started level and short ways to set and read slots.</summary>
internal sealed class InventoryKit
{
    public InventoryKit(GameFixture? fixture = null)
    {
        f = fixture ?? new GameFixture();
        f.Frames(1);
    }

    public GameFixture f { get; }
    public Controller c => f.controller;
    public Game.Inventory inv => c.inventory!;
    public Player player => c.playerScript!;

    /// <summary>Puts a stack of a catalogue item into a slot.</summary>
    public void Put(int slot, string name, int size)
    {
        // The stack carries no item index, so the index that Slot(i) later reports has to follow
        // from the name.
        inv.slots.Set(slot, new Slot(name, size));
    }

    public (string name, int size, int index) Slot(int i) => (inv.invName[i], inv.invSize[i], inv.invIndex[i]);

    public static string CountText(GameObject button) => button.GetComponent<SlotView>()!.count!.text;
    public static Platform.Rendering.Sprite? Icon(GameObject button) => button.GetComponent<SlotView>()!.icon!.sprite;

    /// <summary>
    /// Subscribes at the call and leaves the handler attached, so call it before the action whose
    /// messages matter; the returned list keeps filling afterwards.
    /// </summary>
    public List<string> Notifications()
    {
        var list = new List<string>();
        f.game.notificationShown += list.Add;
        return list;
    }

    public static IEnumerable<GameObject> LooseItems(string name) =>
        GameObject.FindGameObjectsWithTag("item").Where(o => o.activeInHierarchy && o.name == name);
}
