namespace Blockhaven.Game.Net;

/// <summary>
/// The messages about items. A client says what its player does with items; the server does it on that player's own
/// slots and the chest it stands at, and answers with the slots as they now are.
/// </summary>
public static class ItemMessages
{
    // From a client.
    /// <summary>fromList, fromSlot, toList, toSlot (bytes), the source as the client saw it (code short, count int),
    /// how many to carry (int; 0 moves the whole stack, merging or swapping) and the chest's point (two floats).</summary>
    public const byte SlotMove = 60;
    /// <summary>station (0 the table, 1 the furnace), recipe number: one making of it.</summary>
    public const byte Craft = 61;
    /// <summary>slot: eat one of it.</summary>
    public const byte Eat = 62;
    /// <summary>slot: throw one of it.</summary>
    public const byte Drop = 63;
    /// <summary>slot: the one in hand.</summary>
    public const byte Select = 64;

    // From the server.
    /// <summary>list, slot (bytes), code (short, -1 for empty), count (int), the chest's point (two floats, 0 for the inventory).</summary>
    public const byte SlotIs = 70;
    /// <summary>Where the player was when it left, and its health: x, y, health (floats).</summary>
    public const byte Returned = 71;

    /// <summary>A loose item lies in the world: id (int), code (short), x, y (floats).</summary>
    public const byte LooseSpawn = 72;
    /// <summary>A loose item is gone (picked up, fallen out, broken): id (int).</summary>
    public const byte LooseGone = 73;
    /// <summary>Loose items that move, 30 times a second: frame (int), n (byte), n x (id (int), x, y (floats)).</summary>
    public const byte LooseAt = 74;

    /// <summary>One loose item in a move message.</summary>
    public const int LooseAtBytes = 4 + 4 + 4;

    /// <summary>Loose items in one move message: it stays well within one packet.</summary>
    public const int LooseAtPerMessage = 80;

    /// <summary>The two rows a move names.</summary>
    public const byte InventoryList = 0, ChestList = 1;

    public static bool IsItemMessage(byte type) => type is >= 60 and <= 79;
}
