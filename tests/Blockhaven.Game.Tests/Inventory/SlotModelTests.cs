/*
 * Runs random slot operations on a plain array model and on SlotList side by side, and compares
 * both after each step. OldSlots is the reference: its methods state the rules for merging,
 * splitting, taking and crafting. The generator picks an operation, an item, a count, stores and
 * slots; the test turns these into valid calls, skipping a step whose precondition fails. Two
 * further tests check which slots raise the changed event and that the hud redraws just those
 * buttons.
 */
using Blockhaven.Game.Control;
using CsCheck;

namespace Blockhaven.Game.Tests.Inventory;

/// <summary>
/// The slot row against the parallel arrays it replaced: the same operations over random sequences leave the same
/// names, counts and item indices in the inventory and the chest.
/// </summary>
public class SlotModelTests
{
    /// <summary>The inventory as it was: three parallel arrays written in step by hand.</summary>
    private sealed class OldSlots(int n)
    {
        /// <summary>
        /// An empty slot is "", 0 and 0 in the three arrays; Clear restores all three together.
        /// </summary>
        public readonly string[] name = Enumerable.Repeat("", n).ToArray();
        public readonly int[] size = new int[n];
        public readonly int[] index = new int[n];

        public void Clear(int i) { name[i] = ""; size[i] = 0; index[i] = 0; }

        /// <summary>
        /// First looks for a stack of the same name with room, then for the first empty slot, and
        /// returns false if neither exists. The index is stored just for a new stack.
        /// </summary>
        public bool Input(string nm, int n2, int ix)
        {
            for (int i = 0; i < name.Length; i++)
            {
                // The room test subtracts instead of adding, so it cannot overflow itself. With n2
                // = 10, a stack of 2147483640 is above 2147483637 and is passed over, so a second
                // stack of that name can start.
                if (name[i] != nm || size[i] > int.MaxValue - n2) continue;
                size[i] += n2;
                return true;
            }
            for (int i = 0; i < name.Length; i++)
            {
                if (name[i] != "") continue;
                name[i] = nm; size[i] = n2; index[i] = ix;
                return true;
            }
            return false;
        }

        public int Count(string nm)
        {
            int total = 0;
            for (int i = 0; i < name.Length; i++) if (name[i] == nm) total += size[i];
            return total;
        }

        /// <summary>
        /// Refuses without change when the slot holds too little. Taking 0 from an empty slot
        /// succeeds and leaves it empty.
        /// </summary>
        public bool Minus(int s, int n2)
        {
            if (size[s] - n2 < 0) return false;
            size[s] -= n2;
            if (size[s] < 1) Clear(s);
            return true;
        }

        /// <summary>
        /// Takes the named amounts from the lowest slots upward. Needing 4 with stacks of 3 and 4,
        /// it empties the first, takes 1 from the second and leaves 3. A shortage is not reported,
        /// so Check has to come first.
        /// </summary>
        public void MinusItems(string[] names, int[] sizes)
        {
            var taken = new int[names.Length];
            var done = new bool[names.Length];
            for (int i = 0; i < name.Length; i++)
                for (int j = 0; j < names.Length; j++)
                {
                    if (name[i] != names[j] || done[j]) continue;
                    int still = sizes[j] - taken[j];
                    // A stack equal to the rest is cleared without setting done; a later stack of
                    // that name then loses 0 and sets it.
                    if (size[i] > still) { size[i] -= still; taken[j] = sizes[j]; done[j] = true; }
                    else { taken[j] += size[i]; Clear(i); }
                }
        }

        /// <summary>
        /// Tells how many times a recipe can be made: the smallest of held divided by needed,
        /// rounded down. Holding 7 and 5 against needs of 3 and 4 gives min(2, 1) = 1. An empty
        /// recipe or a need of 0 gives 0.
        /// </summary>
        public int Check(string[] names, int[] sizes)
        {
            if (names.Length == 0) return 0;
            int result = int.MaxValue;
            for (int j = 0; j < names.Length; j++) result = Math.Min(result, sizes[j] == 0 ? 0 : Count(names[j]) / sizes[j]);
            return result;
        }

        // The drag: the copy taken at the press, then merged whole or swapped.
        public static void Move(OldSlots from, int s, OldSlots to, int d)
        {
            string mName = from.name[s]; int mSize = from.size[s], mIndex = from.index[s];
            if (from.name[s] == to.name[d] && to.size[d] <= int.MaxValue - mSize)
            {
                from.name[s] = ""; from.size[s] = 0; from.index[s] = 0;
                to.size[d] += mSize;
            }
            else
            {
                from.name[s] = to.name[d]; from.size[s] = to.size[d]; from.index[s] = to.index[d];
                to.name[d] = mName; to.size[d] = mSize; to.index[d] = mIndex;
            }
        }

        /// <summary>
        /// Moves n2 items, or nothing if the target would overflow. The caller makes sure that the
        /// target is empty or of the same kind and that the source holds n2.
        /// </summary>
        public static void Carry(OldSlots from, int s, OldSlots to, int d, int n2)
        {
            if (to.size[d] > int.MaxValue - n2) return;
            if (to.size[d] <= 0) { to.name[d] = from.name[s]; to.index[d] = from.index[s]; to.size[d] = 0; }
            to.size[d] += n2;
            from.size[s] -= n2;
            if (from.size[s] <= 0) { from.name[s] = ""; from.size[s] = 0; from.index[s] = 0; }
        }
    }

    private enum Op { Add, Take, Drag, Split, ShiftMove, Craft, Eat, Drop }

    private static readonly string[] Kinds = { "dirt", "stone", "wood", "wood2", "apple", "coal", "grass", "chickenCooked" };

    /// <summary>
    /// Shift moves leave out the chest's last slot, both as source and as target; drags and splits
    /// may still use it.
    /// </summary>
    private const int ChestRoom = Chest.SlotCount - 1;

    // (op, a kind or a recipe, a count, two store choices, two slots); counts near the integer limit now and then.
    private static readonly Gen<(Op op, int kind, int n, bool chestA, bool chestB, int a, int b)[]> Runs =
        Gen.Select(Gen.Enum<Op>(), Gen.Int[0, 99], Gen.Frequency((6, Gen.Int[1, 70]), (1, Gen.Int[int.MaxValue - 80, int.MaxValue])),
                Gen.Bool, Gen.Bool, Gen.Int[0, Chest.SlotCount - 1], Gen.Int[0, Game.Inventory.SlotCount - 1])
            .Array[1, 80];

    [Fact]
    public void Every_sequence_of_slot_operations_leaves_the_arrays_the_old_inventory_left()
    {
        Runs.Sample(run =>
        {
            var oldInv = new OldSlots(Game.Inventory.SlotCount);
            var oldChest = new OldSlots(Chest.SlotCount);
            var inv = new SlotList(Game.Inventory.SlotCount);
            var chest = new SlotList(Chest.SlotCount);
            foreach (var (op, kind, n, chestA, chestB, a, b) in run)
            {
                // The model and the real store are picked as a pair, so both sides act on the same
                // place.
                var (oa, na) = chestA ? (oldChest, chest) : (oldInv, inv);
                var (ob, nb) = chestB ? (oldChest, chest) : (oldInv, inv);
                // The slot numbers are drawn without knowing the store, so the remainder brings
                // them into its range.
                int s = a % oa.size.Length, d = b % ob.size.Length;
                string name = Kinds[kind % Kinds.Length];
                // Selection is limited to the first eight slots, the short bar.
                int selected = b % 8;
                switch (op)
                {
                    case Op.Add:
                        // The model needs the item index passed in, while SlotList has to find it
                        // from the name.
                        Assert.Equal(oldInv.Input(name, n, Array.IndexOf(BlockCatalogue.ItemNames, name)), inv.Add(name, n));
                        break;
                    case Op.Take:
                        // Amounts run from 0 to 4, so taking nothing and taking more than a small
                        // stack holds both occur.
                        Assert.Equal(oldInv.Minus(selected, n % 5), inv.Take(selected, n % 5));
                        break;
                    case Op.Drag:
                        // A press on a stack and a release on another slot.
                        if (oa.size[s] < 1 || (ReferenceEquals(oa, ob) && s == d)) break;
                        OldSlots.Move(oa, s, ob, d);
                        SlotList.Move(na, s, nb, d);
                        break;
                    case Op.Split:
                        // A right drag: half, rounded up, onto an empty slot or one of the same kind.
                        if (oa.size[s] <= 0 || (ReferenceEquals(oa, ob) && s == d)) break;
                        if (ob.size[d] > 0 && (ob.name[d] != oa.name[s] || ob.index[d] != oa.index[s])) break;
                        // Five items send 3 and keep 2; a single item moves whole and empties its
                        // slot.
                        OldSlots.Carry(oa, s, ob, d, (oa.size[s] + 1) / 2);
                        SlotList.Split(na, s, nb, d);
                        break;
                    case Op.ShiftMove:
                    {
                        // Shift with a click: the whole stack to the first of its kind on the other side, else its first empty slot.
                        var (of, ot, nf, nt) = chestA ? (oldChest, oldInv, chest, inv) : (oldInv, oldChest, inv, chest);
                        int i = a % (chestA ? ChestRoom : Game.Inventory.SlotCount);
                        if (of.size[i] <= 0) break;
                        int room = chestA ? Game.Inventory.SlotCount : ChestRoom;
                        int to = -1;
                        // The first stack of the same kind is chosen even if it has no room. Carry
                        // then changes nothing, and no empty slot is tried instead.
                        for (int k = 0; k < room && to < 0; k++) if (ot.size[k] > 0 && ot.name[k] == of.name[i] && ot.index[k] == of.index[i]) to = k;
                        for (int k = 0; k < room && to < 0; k++) if (ot.size[k] <= 0) to = k;
                        if (to < 0) break;
                        OldSlots.Carry(of, i, ot, to, of.size[i]);
                        SlotList.Carry(nf, i, nt, to, nf[i].count);
                        break;
                    }
                    case Op.Craft:
                    {
                        var recipes = Recipes.crafting.Concat(Recipes.furnace).ToArray();
                        var r = recipes[kind % recipes.Length];
                        // The model decides whether the recipe can be paid for, since TakeAll
                        // relies on enough being held.
                        if (oldInv.Check(r.requirementsName, r.requirementsValue) <= 0) break;
                        // The product goes in before the ingredients come out, so a full inventory
                        // refuses the craft even if paying would have freed a slot.
                        bool made = oldInv.Input(r.createName, r.createSize, r.createIndex);
                        Assert.Equal(made, inv.Add(r.createName, r.createSize));
                        if (!made) break;
                        oldInv.MinusItems(r.requirementsName, r.requirementsValue);
                        inv.TakeAll(r.requirementsName, r.requirementsValue);
                        break;
                    }
                    case Op.Eat:
                        if (EatButton.HealthOf(oldInv.name[selected]) <= 0) break;
                        Assert.Equal(oldInv.Minus(selected, 1), inv.Take(selected, 1));
                        break;
                    case Op.Drop:
                        if (oldInv.size[selected] <= 0) break;
                        Assert.Equal(oldInv.Minus(selected, 1), inv.Take(selected, 1));
                        break;
                }
                // Comparing after each step makes a failure point to the first operation that
                // diverged, in either store.
                Same(oldInv, inv);
                Same(oldChest, chest);
                foreach (var k in Kinds) Assert.Equal(oldInv.Count(k), inv.CountOf(k));
            }
        }, iter: 400);
    }

    private static void Same(OldSlots old, SlotList now)
    {
        Assert.Equal(old.name, now.names);
        Assert.Equal(old.size, now.sizes);
        Assert.Equal(old.index, now.indices);
    }

    [Fact]
    public void Each_operation_announces_exactly_the_slots_it_changed()
    {
        var a = new SlotList(6);
        var b = new SlotList(6);
        var heard = new List<string>();
        a.changed += i => heard.Add("a" + i);
        b.changed += i => heard.Add("b" + i);
        // Clears the log, runs one action and compares the events in order, so a repeated or
        // swapped announcement fails. The calls below build on each other's state.
        void Expect(Action act, params string[] slots)
        {
            heard.Clear();
            act();
            Assert.Equal(slots, heard);
        }
        Expect(() => a.Add("dirt", 3), "a0");
        Expect(() => a.Add("stone", 2), "a1");
        Expect(() => a.Add("dirt", 1), "a0");
        Expect(() => a.Take(5, 0));                       // an empty slot stays as it was
        Expect(() => SlotList.Move(a, 1, b, 4), "a1", "b4");
        // Slot 0 holds 3 + 1 = 4 dirt here, so 2 stay and 2 go to slot 3.
        Expect(() => SlotList.Split(a, 0, a, 3), "a0", "a3");
        Expect(() => SlotList.Move(a, 3, a, 0), "a3", "a0");
        // The merge brought slot 0 back to 4, so taking 4 empties that one slot.
        Expect(() => a.TakeAll(new[] { "dirt" }, new[] { 4 }), "a0");
        // Slot 0 of a is now empty and slot 4 of b holds the stone, so the swap changes both.
        Expect(() => SlotList.Swap(a, 0, b, 4), "a0", "b4");
        Expect(() => SlotList.Swap(a, 2, b, 2));           // two empty slots: nothing changed
    }

    [Fact]
    public void The_hud_redraws_the_buttons_of_the_changed_slots_only_and_the_eat_button_with_the_selected_slot()
    {
        var k = new InventoryKit();
        var buttons = k.c.invButtons.Select(b => b!).ToArray();
        var eat = k.c.hud.eatButton!;
        // The selection is static and could carry over from another test; the eat button checks
        // below need slot 0.
        Controller.globalInvSelect = 0;
        // Overwrites each count text with "x", so a button that still shows it afterwards was not
        // redrawn.
        void Mark() { foreach (var b in buttons) b.GetComponent<SlotView>()!.count!.text = "x"; }
        string[] Texts() => buttons.Select(InventoryKit.CountText).ToArray();
        string[] Marked(params (int slot, string text)[] drawn)
        {
            var t = Enumerable.Repeat("x", buttons.Length).ToArray();
            foreach (var (slot, text) in drawn) t[slot] = text;
            return t;
        }

        // With the whole row empty, the apples are sure to land in slot 0, the selected one.
        for (int i = 0; i < buttons.Length; i++) k.inv.Clear(i);
        Mark();
        Assert.True(k.inv.Add("apple", 3));
        Assert.Equal(Marked((0, "3")), Texts());
        Assert.True(eat.activeSelf);

        Mark();
        // Two buttons are redrawn, and the eat button goes because the selected slot lost its
        // food.
        SlotList.Move(k.inv.slots, 0, k.inv.slots, 12);
        Assert.Equal(Marked((0, ""), (12, "3")), Texts());
        Assert.False(eat.activeSelf);
        Assert.Same(Game.Inventory.ItemSprite(k.c, BlockCatalogue.Apple), InventoryKit.Icon(buttons[12]));

        Mark();
        // Dirt fills the empty slot 0, but it is not food, so the button stays hidden.
        Assert.True(k.inv.Add("dirt", 2));
        Assert.Equal(Marked((0, "2")), Texts());
        Assert.False(eat.activeSelf);
    }
}
