using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Physics;

namespace Blockhaven.Game.Net;

/// <summary>
/// Items as a client: what the player does with its slots happens at once here and is sent; the server does it on
/// the player's slots it keeps and answers with every slot that changed, which this side then takes as they are.
/// </summary>
public sealed partial class GameClient
{
    /// <summary>A drag ended: n of slot s (0 the whole stack, merged or swapped) onto slot d; the source as it was when picked up.</summary>
    public void MovedSlot(bool fromChest, int s, bool toChest, int d, Slot source, int n, Vector2 chestAt) =>
        Send(_w.Clear().Byte(ItemMessages.SlotMove).Byte(fromChest ? ItemMessages.ChestList : ItemMessages.InventoryList).Byte((byte)s)
            .Byte(toChest ? ItemMessages.ChestList : ItemMessages.InventoryList).Byte((byte)d)
            .Short((short)(source.count > 0 ? Slot.IndexOf(source.name) : -1)).Int(source.count).Int(n).Float(chestAt.X).Float(chestAt.Y),
            NetChannel.ReliableOrdered);

    /// <summary>One making of a recipe of the table's or the furnace's book.</summary>
    public void Crafted(bool furnace, int recipe) =>
        Send(_w.Clear().Byte(ItemMessages.Craft).Byte(furnace ? (byte)1 : (byte)0).Byte((byte)recipe), NetChannel.ReliableOrdered);

    public void Ate(int slot) => Send(_w.Clear().Byte(ItemMessages.Eat).Byte((byte)slot), NetChannel.ReliableOrdered);

    public void Dropped(int slot) => Send(_w.Clear().Byte(ItemMessages.Drop).Byte((byte)slot), NetChannel.ReliableOrdered);

    public void Selected(int slot) => Send(_w.Clear().Byte(ItemMessages.Select).Byte((byte)slot), NetChannel.ReliableOrdered);

    /// <summary>An item message from the server; false when it cannot be read.</summary>
    private bool ApplyItem(byte type, ReadOnlySpan<byte> message)
    {
        var m = new MessageReader(message);
        m.Byte(out _);
        switch (type)
        {
            case ItemMessages.SlotIs:
                if (!m.Byte(out byte list) || !m.Byte(out byte slot) || !m.Short(out short code) || !m.Int(out int count)
                    || !m.Coordinate(out float x) || !m.Coordinate(out float y) || !m.AtEnd || list > 1 || count < 0
                    || code < -1 || code >= BlockCatalogue.ItemNames.Length || (code < 0) != (count == 0))
                    return false;
                var value = count == 0 ? Slot.Empty : new Slot(BlockCatalogue.ItemNames[code], count);
                var slots = list == ItemMessages.InventoryList ? Controller.main?.inventory?.slots : ChestAt(new Vector2(x, y))?.slots;
                if (slots != null && slots.InRange(slot)) slots.Set(slot, value);
                return true;
            case ItemMessages.LooseSpawn or ItemMessages.LooseAt or ItemMessages.LooseGone:
                return ApplyLoose(type, message);
            case ItemMessages.Returned:
                if (!m.Coordinate(out float px) || !m.Coordinate(out float py) || !m.Coordinate(out float health) || !m.AtEnd) return false;
                returned = (new Vector2(px, py), Math.Clamp(health, 0, 100));
                return true;
        }
        return false;
    }

    /// <summary>Where the player comes back and with what health, until the level has begun and can take it.</summary>
    private (Vector2 at, float health)? returned;

    /// <summary>The level loads its own player on its first frame; a player coming back is put back after that.</summary>
    private void PutBack()
    {
        if (returned is not { } back || _engine == null || _engine.clock.frameCount < 1) return;
        var c = Controller.main;
        if (c?.player is not { } o || c.playerScript is not { } p) return;
        o.position = new Vector3(back.at, o.position.Z);
        p.health = back.health;
        returned = null;
    }

    private static Chest? ChestAt(Vector2 point)
    {
        var c = Controller.main;
        foreach (var hit in Physics2D.OverlapPointAll(point))
            if (hit.gameObject.parent == c?.blocksCreated && !hit.gameObject.destroyed && hit.gameObject.GetComponent<Chest>() is { } chest)
                return chest;
        return null;
    }
}
