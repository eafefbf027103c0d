using System.Collections;
using Blockhaven.Game.Control;

namespace Blockhaven.Game;

/// <summary>One slot's stack: an item name and how many. The item index follows from the name, so the two never part.</summary>
public readonly record struct Slot(string name, int count)
{
    public static readonly Slot Empty = new("", 0);

    private static readonly Dictionary<string, int> Indices =
        BlockCatalogue.ItemNames.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i);

    /// <summary>The item template the slot shows and drops; an empty slot says 0, as saves always have.</summary>
    public int index => count > 0 ? Math.Max(0, IndexOf(name)) : 0;

    /// <summary>The catalogue index of an item name, or -1 when no item has that name.</summary>
    public static int IndexOf(string? name) => name != null && Indices.TryGetValue(name, out int i) ? i : -1;
}

/// <summary>
/// A row of slots behind the seed's stack operations. Every slot that changes is announced by <see cref="changed"/>;
/// what draws the slots listens to it.
/// </summary>
public sealed class SlotList
{
    private readonly Slot[] _slots;

    public SlotList(int count)
    {
        _slots = Enumerable.Repeat(Slot.Empty, count).ToArray();
        names = new SlotColumn<string>(this, static s => s.name);
        sizes = new SlotColumn<int>(this, static s => s.count);
        indices = new SlotColumn<int>(this, static s => s.index);
    }

    /// <summary>Raised with the slot's number after each slot whose stack changed.</summary>
    public event Action<int>? changed;

    /// <summary>A new row holding the same stacks, with no listeners.</summary>
    public SlotList Copy()
    {
        var copy = new SlotList(_slots.Length);
        _slots.CopyTo(copy._slots, 0);
        return copy;
    }

    public int Length => _slots.Length;
    public Slot this[int i] => _slots[i];

    /// <summary>Read-only columns for callers that read names, counts or item indices.</summary>
    public readonly SlotColumn<string> names;
    public readonly SlotColumn<int> sizes;
    public readonly SlotColumn<int> indices;

    public bool InRange(int i) => i >= 0 && i < _slots.Length;

    public void Set(int i, Slot slot)
    {
        if (_slots[i] == slot) return;
        _slots[i] = slot;
        changed?.Invoke(i);
    }

    public void Clear(int i) => Set(i, Slot.Empty);

    /// <summary>Announces slot i as changed without changing it, for a redraw of what shows it.</summary>
    public void Announce(int i)
    {
        if (InRange(i)) changed?.Invoke(i);
    }

    /// <summary>Adds to the first stack of that name anywhere, else to the first empty slot; false when neither takes it.</summary>
    public bool Add(string name, int count)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            // A full stack at the integer limit takes no more; the item goes to the next stack or an empty slot.
            if (_slots[i].name != name || _slots[i].count > int.MaxValue - count) continue;
            Set(i, _slots[i] with { count = _slots[i].count + count });
            return true;
        }
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].name != "") continue;
            Set(i, new Slot(name, count));
            return true;
        }
        return false;
    }

    /// <summary>Takes n from slot i; a stack that runs out empties the slot. False, taking nothing, when it holds fewer.</summary>
    public bool Take(int i, int n)
    {
        var s = _slots[i];
        if (s.count - n < 0) return false;
        Set(i, s.count - n < 1 ? Slot.Empty : s with { count = s.count - n });
        return true;
    }

    /// <summary>How many of a kind all the slots hold together.</summary>
    public int CountOf(string name)
    {
        int total = 0;
        foreach (var s in _slots)
            if (s.name == name) total += s.count;
        return total;
    }

    /// <summary>Takes a recipe's requirements from the lowest slots first.</summary>
    public void TakeAll(string[] itemsName, int[] sizes)
    {
        var taken = new int[itemsName.Length];
        var done = new bool[itemsName.Length];
        for (int i = 0; i < _slots.Length; i++)
        {
            for (int j = 0; j < itemsName.Length; j++)
            {
                var s = _slots[i];
                if (s.name != itemsName[j] || done[j]) continue;
                int still = sizes[j] - taken[j];
                if (s.count > still)
                {
                    Set(i, s with { count = s.count - still });
                    taken[j] = sizes[j];
                    done[j] = true;
                }
                else
                {
                    taken[j] += s.count;
                    Clear(i);
                }
            }
        }
    }

    /// <summary>
    /// Moves the whole stack of slot s onto slot d of a row (this one or another): merged when both hold the same
    /// name and the sum stays within the integer limit, else the two swap. The source is announced first.
    /// </summary>
    public static void Move(SlotList from, int s, SlotList to, int d)
    {
        if (ReferenceEquals(from, to) && s == d) return;
        var a = from[s];
        var b = to[d];
        // Names decide: item indices would take grass (index 0) for an empty slot.
        if (a.name == b.name && b.count <= int.MaxValue - a.count)
        {
            from.Clear(s);
            to.Set(d, b with { count = b.count + a.count });
        }
        else Swap(from, s, to, d);
    }

    /// <summary>Exchanges two slots' stacks.</summary>
    public static void Swap(SlotList from, int s, SlotList to, int d)
    {
        var a = from[s];
        var b = to[d];
        from.Set(s, b);
        to.Set(d, a);
    }

    /// <summary>
    /// Carries n of slot s onto slot d of another slot (empty, or holding the same kind; the caller checks). A stack
    /// that would pass the integer limit takes nothing. The destination is announced after the source.
    /// </summary>
    public static bool Carry(SlotList from, int s, SlotList to, int d, int n)
    {
        if (ReferenceEquals(from, to) && s == d) return false;
        var a = from[s];
        var b = to[d];
        if (b.count > int.MaxValue - n) return false;
        var landed = new Slot(b.count <= 0 ? a.name : b.name, (b.count <= 0 ? 0 : b.count) + n);
        int left = a.count - n;
        from.Set(s, left <= 0 ? Slot.Empty : a with { count = left });
        to.Set(d, landed);
        return true;
    }

    /// <summary>Half a stack, rounded up: what a split carries.</summary>
    public static int Half(int size) => (size + 1) / 2;

    /// <summary>Splits slot s: half of it, rounded up, goes onto slot d.</summary>
    public static bool Split(SlotList from, int s, SlotList to, int d) => Carry(from, s, to, d, Half(from[s].count));
}

/// <summary>One field of every slot, read-only, indexed and counted like the arrays it stands in for.</summary>
public sealed class SlotColumn<T> : IReadOnlyList<T>
{
    private readonly SlotList _list;
    private readonly Func<Slot, T> _field;

    internal SlotColumn(SlotList list, Func<Slot, T> field)
    {
        _list = list;
        _field = field;
    }

    public T this[int i] => _field(_list[i]);
    public int Length => _list.Length;
    public int Count => _list.Length;

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _list.Length; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
