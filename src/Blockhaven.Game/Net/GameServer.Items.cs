using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// Items in a shared world: every client's player is a Player of this level with its own inventory, and what a
/// client does with items is done here on those slots, checked first. The slots that change go back to their owner,
/// the chest slots that change to everyone. An item is never only "in the hand": a drag is one message, sent when it
/// ends, so a client that vanishes mid-drag has nothing in flight.
/// </summary>
public sealed partial class GameServer
{
    /// <summary>How far from a chest's centre a player may stand and use it: the chest panel opens on touching it.</summary>
    public const float ChestReach = 2 * BlockCursor.Cell;

    private readonly Dictionary<int, Player> _players = new();
    private readonly Dictionary<int, SortedSet<int>> _dirtySlots = new();
    private readonly Dictionary<Chest, SortedSet<int>> _dirtyChests = new();
    private readonly HashSet<Chest> _watched = new();
    private bool _savingHooked;

    /// <summary>The level's player that stands for a client, made when first asked for.</summary>
    public Player? PlayerOf(int clientId)
    {
        if (_players.TryGetValue(clientId, out var p) && GameObject.IsAlive(p.gameObject)) return p;
        if (!_remotes.TryGetValue(clientId, out var r) || Controller.main is not { } c) return null;
        p = LevelScene.AddPlayer(c, new Vector3(r.at, 0));
        _players[clientId] = p;
        if (p.inventory is { } inv)
        {
            // A new player starts with empty hands, not the host's inventory the template may carry.
            for (int i = 0; i < inv.slots.Length; i++) inv.Clear(i);
            inv.slotChanged += i => Dirty(clientId, i);
        }
        return p;
    }

    /// <summary>The name is free, or this is its owner coming back with the same secret.</summary>
    private string? AdmitName(Protocol.HelloData h)
    {
        if (_remotes.Values.Any(o => o.name == h.name)) return $"{h.name} is playing here now; choose another name.";
        string text = Prefs.GetString(SharedPlayers.Key(h.name), "");
        if (text == "" || SharedPlayers.Read(text, out _) is not { } kept) return null;
        // Known by the secret it came with before, it is the same player: its things are kept under the new one from now.
        return kept.hash == SharedPlayers.Hash(h.name, h.secret) || h.former != null && kept.hash == SharedPlayers.Hash(h.name, h.former)
            ? null
            : $"the name {h.name} is taken here; choose another.";
    }

    /// <summary>A joined client gets its own player: what it kept when it last left, else empty hands where the host stands.</summary>
    private void ItemsJoined(Remote r)
    {
        HookSaving();
        foreach (var chest in AllChests()) Watch(chest);
        var p = PlayerOf(r.id);
        if (p?.inventory is not { } inv) return;
        string text = Prefs.GetString(SharedPlayers.Key(r.name), "");
        var kept = text == "" ? null : SharedPlayers.Read(text, out string? problem);
        if (text != "" && kept == null) _log($"{r.name}: the kept record is damaged and was not used");
        if (kept != null)
        {
            for (int i = 0; i < inv.slots.Length; i++) inv.Set(i, kept.slots[i]);
            p.health = kept.health;
            r.skin = kept.skin;
            r.at = new Vector2(kept.x, kept.y);
            p.gameObject.position = new Vector3(kept.x, kept.y, 0);
            _w.Clear().Byte(ItemMessages.Returned).Float(kept.x).Float(kept.y).Float(kept.health);
            _net.Send(r.id, _w.span, NetChannel.ReliableOrdered);
        }
        // The world sent carries the host's inventory: every slot is told as this player has it.
        TellAllSlots(r.id);
        FlushItems();
        SendLooseItems(r);
    }

    /// <summary>A leaving client's player is kept under its name, then taken out of the level.</summary>
    private void ItemsLeft(Remote r)
    {
        KeepPlayer(r);
        _dirtySlots.Remove(r.id);
        if (!_players.Remove(r.id, out var p)) return;
        Controller.main?.players.Remove(p);
        if (GameObject.IsAlive(p.gameObject))
        {
            p.gameObject.SetActive(false);
            GameObject.Destroy(p.gameObject);
        }
    }

    private void KeepPlayer(Remote r)
    {
        if (!_players.TryGetValue(r.id, out var p) || p.inventory is not { } inv) return;
        var slots = Enumerable.Range(0, inv.slots.Length).Select(i => inv[i]).ToArray();
        var kept = new SharedPlayers.Kept(SharedPlayers.Hash(r.name, r.secret), r.at.X, r.at.Y, p.health, r.skin, slots);
        Prefs.SetString(SharedPlayers.Key(r.name), SharedPlayers.Text(kept));
    }

    private void HookSaving()
    {
        if (_savingHooked || Controller.main is not { } c) return;
        _savingHooked = true;
        c.saving += () =>
        {
            foreach (var r in _remotes.Values) KeepPlayer(r);
        };
    }

    private IEnumerable<Chest> AllChests()
    {
        var world = Controller.main?.blocksCreated?.children;
        if (world == null) yield break;
        for (int i = 0; i < world.Count; i++)
            if (BlockCatalogue.KindOf(world[i]) == BlockCatalogue.Chest && !world[i].destroyed && world[i].GetComponent<Chest>() is { } chest)
                yield return chest;
    }

    private void Watch(Chest chest)
    {
        if (!_watched.Add(chest)) return;
        chest.slots.changed += i =>
        {
            if (!_dirtyChests.TryGetValue(chest, out var set)) _dirtyChests[chest] = set = new SortedSet<int>();
            set.Add(i);
        };
    }

    private void TellAllSlots(int clientId)
    {
        for (int i = 0; i < Inventory.SlotCount; i++) Dirty(clientId, i);
    }

    private void Dirty(int clientId, int slot)
    {
        if (!_dirtySlots.TryGetValue(clientId, out var set)) _dirtySlots[clientId] = set = new SortedSet<int>();
        set.Add(slot);
    }

    /// <summary>Sends every slot that changed since the last time: a player's to its owner, a chest's to everyone.</summary>
    private void FlushItems()
    {
        foreach (var (id, set) in _dirtySlots)
        {
            if (set.Count == 0 || !_players.TryGetValue(id, out var p) || p.inventory is not { } inv) continue;
            foreach (int i in set)
            {
                WriteSlot(ItemMessages.InventoryList, i, inv[i], Vector2.Zero);
                _net.Send(id, _w.span, NetChannel.ReliableOrdered);
            }
            set.Clear();
        }
        foreach (var (chest, set) in _dirtyChests)
        {
            if (set.Count == 0) continue;
            if (GameObject.IsAlive(chest.gameObject) && !chest.gameObject.destroyed)
            {
                var at = chest.gameObject.position;
                foreach (int i in set)
                {
                    WriteSlot(ItemMessages.ChestList, i, chest.slots[i], new Vector2(at.X, at.Y));
                    _net.Broadcast(_w.span, NetChannel.ReliableOrdered);
                }
            }
            set.Clear();
        }
        _dirtyChests.Keys.Where(k => !GameObject.IsAlive(k.gameObject) || k.gameObject.destroyed).ToList()
            .ForEach(k => { _dirtyChests.Remove(k); _watched.Remove(k); });
    }

    private void WriteSlot(byte list, int i, Slot s, Vector2 chestAt) =>
        _w.Clear().Byte(ItemMessages.SlotIs).Byte(list).Byte((byte)i).Short((short)(s.count > 0 ? Slot.IndexOf(s.name) : -1))
            .Int(s.count).Float(chestAt.X).Float(chestAt.Y);

    /// <summary>The chest whose block is at a point and that the player stands at, or null.</summary>
    private static Chest? ChestFor(Player p, Vector2 standing, Vector2 point)
    {
        var c = Controller.main;
        foreach (var hit in Physics2D.OverlapPointAll(point))
        {
            var o = hit.gameObject;
            if (o.parent != c?.blocksCreated || o.destroyed || o.GetComponent<Chest>() is not { } chest) continue;
            var at = new Vector2(o.position.X, o.position.Y);
            return p.chestCol == o || Vector2.Distance(standing, at) <= ChestReach ? chest : null;
        }
        return null;
    }

    /// <summary>Does one item message; null, or why it is not one this game sends. A request the rules refuse is no
    /// fault: the client is told its slots as they are.</summary>
    private string? HandleItem(Remote r, ReadOnlySpan<byte> message)
    {
        var m = new MessageReader(message);
        m.Byte(out byte type);
        var p = PlayerOf(r.id);
        var inv = p?.inventory;
        switch (type)
        {
            case ItemMessages.SlotMove:
                if (!m.Byte(out byte fromList) || !m.Byte(out byte fromSlot) || !m.Byte(out byte toList) || !m.Byte(out byte toSlot)
                    || !m.Short(out short code) || !m.Int(out int count) || !m.Int(out int n) || !m.Coordinate(out float cx)
                    || !m.Coordinate(out float cy) || !m.AtEnd || fromList > 1 || toList > 1 || n < 0 || count < 0)
                    return "sent a slot move that cannot be read.";
                if (p != null && inv != null) MoveFor(r, p, inv, fromList, fromSlot, toList, toSlot, code, count, n, new Vector2(cx, cy));
                break;
            case ItemMessages.Craft:
                if (!m.Byte(out byte station) || !m.Byte(out byte recipe) || !m.AtEnd || station > 1) return "sent a crafting that cannot be read.";
                var book = station == 0 ? Recipes.crafting : Recipes.furnace;
                if (p != null && inv != null && recipe < book.Length && AtStation(p, station == 0)) CraftFor(inv, book[recipe], station == 0);
                // The client made it already on its side: a refusal is corrected by telling every slot.
                TellAllSlots(r.id);
                break;
            case ItemMessages.Eat:
                if (!m.Byte(out byte eat) || !m.AtEnd) return "sent an eating that cannot be read.";
                if (p != null && inv != null && inv.slots.InRange(eat) && inv[eat].count > 0 && EatButton.HealthOf(inv[eat].name) is > 0 and var value)
                {
                    p.AddHealth(value);
                    inv.Take(eat, 1);
                }
                if (inv != null && inv.slots.InRange(eat)) Dirty(r.id, eat);
                break;
            case ItemMessages.Drop:
                if (!m.Byte(out byte drop) || !m.AtEnd) return "sent a drop that cannot be read.";
                if (p != null && inv != null && inv.slots.InRange(drop))
                {
                    p.selectedSlot = drop;
                    inv.DropItem();
                    Dirty(r.id, drop);
                }
                break;
            case ItemMessages.Select:
                if (!m.Byte(out byte select) || !m.AtEnd) return "sent a selection that cannot be read.";
                if (p != null && inv != null && inv.slots.InRange(select)) p.selectedSlot = select;
                break;
            default:
                return $"sent a message of unknown type {type}.";
        }
        FlushItems();
        return null;
    }

    private void MoveFor(Remote r, Player p, Inventory inv, int fromList, int s, int toList, int d, short code, int count, int n, Vector2 chestAt)
    {
        Chest? chest = fromList == ItemMessages.ChestList || toList == ItemMessages.ChestList ? ChestFor(p, r.at, chestAt) : null;
        if (chest != null) Watch(chest);
        var from = fromList == ItemMessages.ChestList ? chest?.slots : inv.slots;
        var to = toList == ItemMessages.ChestList ? chest?.slots : inv.slots;
        bool done = false;
        if (from != null && to != null && from.InRange(s) && to.InRange(d) && (toList != ItemMessages.ChestList || d < VisibleChestSlots()))
        {
            var src = from[s];
            var dst = to[d];
            // The source as the client saw it when the drag began; changed since (the other player took it), nothing moves.
            bool same = src.count > 0 && src.count == count && Slot.IndexOf(src.name) == code;
            if (same && n == 0)
            {
                SlotList.Move(from, s, to, d);
                done = true;
            }
            else if (same && n <= src.count && (dst.count <= 0 || dst.name == src.name))
                done = SlotList.Carry(from, s, to, d, n);
        }
        if (done) return;
        // Refused: the client moved it already on its side, so both slots are told as they are.
        if (fromList == ItemMessages.InventoryList && inv.slots.InRange(s)) Dirty(r.id, s);
        if (toList == ItemMessages.InventoryList && inv.slots.InRange(d)) Dirty(r.id, d);
        var chestSlots = chest ?? ChestAt(chestAt);
        if (chestSlots == null) return;
        var at = chestSlots.gameObject.position;
        foreach (var (list, i) in new[] { (fromList, s), (toList, d) })
        {
            if (list != ItemMessages.ChestList || !chestSlots.slots.InRange(i)) continue;
            WriteSlot(ItemMessages.ChestList, i, chestSlots.slots[i], new Vector2(at.X, at.Y));
            _net.Send(r.id, _w.span, NetChannel.ReliableOrdered);
        }
    }

    /// <summary>Only the chest slots the panel shows take items; the last one is never saved.</summary>
    private static int VisibleChestSlots()
    {
        int shown = Controller.main?.cheButtons.Length ?? 0;
        return shown > 0 ? Math.Min(shown, Chest.SlotCount) : Controller.SavedChestSlots;
    }

    private static Chest? ChestAt(Vector2 point)
    {
        var c = Controller.main;
        foreach (var hit in Physics2D.OverlapPointAll(point))
            if (hit.gameObject.parent == c?.blocksCreated && hit.gameObject.GetComponent<Chest>() is { } chest) return chest;
        return null;
    }

    /// <summary>One making, as the station's button makes it: the product goes in first, then the requirements go.</summary>
    /// <summary>The panel's rule: a making needs the player's body there touching a crafting table, or a furnace.</summary>
    private static bool AtStation(Player p, bool crafting) => GameObject.IsAlive(crafting ? p.craftingCol : p.furnaceCol);

    private static void CraftFor(Inventory inv, Recipe recipe, bool crafting)
    {
        if (inv.CheckCraftItemsInInventory(recipe.requirementsName, recipe.requirementsValue) <= 0) return;
        if (inv.InputItemInInventory(recipe.createName, recipe.createSize, recipe.createIndex))
            inv.MinusItemsInInventory(recipe.requirementsName, recipe.requirementsValue, crafting);
    }

    /// <summary>A placing spends the player's own item of that kind, the one in hand first; none, and it is refused.</summary>
    private bool SpendFor(Remote r, int code)
    {
        if (PlayerOf(r.id) is not { inventory: { } inv } p) return false;
        int sel = p.selectedSlot;
        if (inv.slots.InRange(sel) && inv[sel].count > 0 && inv[sel].index == code) return inv.Take(sel, 1);
        for (int i = 0; i < inv.slots.Length; i++)
            if (inv[i].count > 0 && inv[i].index == code) return inv.Take(i, 1);
        return false;
    }
}
