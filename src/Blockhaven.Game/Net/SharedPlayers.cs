using System.Security.Cryptography;
using System.Text;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.Game.Net;

/// <summary>
/// Players of a shared world kept across leaving, in the world's store, one key each: "coopPlayer." and the name.
/// The text is the seed's record style: a head record hash|x|y|health|skin, then the 29 inventory entries as the
/// game saves its own (name|size|index), all joined by "/". The hash is of the name and the client's secret, so the
/// store never holds a secret and nobody takes another's things by their name. A world without shared players has
/// no such key, so a store played alone is the text it always was.
/// </summary>
public static class SharedPlayers
{
    public const string KeyPrefix = "coopPlayer.";

    /// <summary>No kept player's text is longer: 29 entries of a name and two numbers, and the head.</summary>
    public const int MaxRecordLength = 4096;

    public static string Key(string name) => KeyPrefix + name;

    public static bool IsKey(string key) => key.StartsWith(KeyPrefix, StringComparison.Ordinal);

    public static string Hash(string name, ReadOnlySpan<byte> secret)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(name) + 1 + secret.Length];
        int n = Encoding.UTF8.GetBytes(name, bytes);
        bytes[n] = 0;
        secret.CopyTo(bytes.AsSpan(n + 1));
        return Convert.ToHexString(SHA256.HashData(bytes));
    }

    public sealed record Kept(string hash, float x, float y, float health, int skin, Slot[] slots);

    public static string Text(Kept p)
    {
        var head = p.hash + "|" + SaveText.Float(p.x) + "|" + SaveText.Float(p.y) + "|" + SaveText.Float(p.health) + "|" + SaveText.Int(p.skin);
        var entries = p.slots.Select(s => s.count > 0 ? s.name + "|" + SaveText.Int(s.count) + "|" + SaveText.Int(s.index) : "|0|0");
        return head + "/" + string.Join("/", entries);
    }

    /// <summary>A kept player, or null with why: the store is outside input like any file.</summary>
    public static Kept? Read(string text, out string? problem)
    {
        problem = null;
        if (text.Length > MaxRecordLength)
        {
            problem = $"{text.Length} characters, more than the {MaxRecordLength} a player's record holds";
            return null;
        }
        var records = text.Split('/');
        if (records.Length != 1 + Inventory.SlotCount)
        {
            problem = $"{records.Length} records, not {1 + Inventory.SlotCount}";
            return null;
        }
        var head = records[0].Split('|');
        if (head.Length != 5 || head[0].Length != 64 || !head[0].All(Uri.IsHexDigit)
            || !SaveText.TryFloat(head[1], out float x) || !SaveText.TryFloat(head[2], out float y) || !SaveText.TryFloat(head[3], out float health)
            || !SaveText.TryInt(head[4], out int skin) || !float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > Protocol.MaxCoordinate
            || MathF.Abs(y) > Protocol.MaxCoordinate || !float.IsFinite(health))
        {
            problem = "the head record cannot be read";
            return null;
        }
        var slots = new Slot[Inventory.SlotCount];
        for (int i = 0; i < slots.Length; i++)
        {
            var f = records[1 + i].Split('|');
            if (f.Length != 3 || !SaveText.TryInt(f[1], out int count) || count < 0)
            {
                problem = $"slot {i} cannot be read";
                return null;
            }
            if (count == 0)
            {
                slots[i] = Slot.Empty;
                continue;
            }
            if (Slot.IndexOf(f[0]) < 0)
            {
                problem = $"slot {i} holds no item of this game";
                return null;
            }
            slots[i] = new Slot(f[0], count);
        }
        return new Kept(head[0].ToUpperInvariant(), x, y, Math.Clamp(health, 0, 100), skin, slots);
    }

    /// <summary>Every kept player's key and text, taken out of the store before a save clears it.</summary>
    private static readonly Action NothingKept = () => { };

    public static Action Keep(PreferenceStore store)
    {
        // A plain loop: run by every save, the query's code would be compiled in the frame of the game's first save.
        List<(string key, string value)>? kept = null;
        foreach (var k in store.keys)
            if (IsKey(k)) (kept ??= new()).Add((k, store.GetString(k)));
        if (kept == null) return NothingKept;
        return () =>
        {
            foreach (var (k, v) in kept) store.SetString(k, v);
        };
    }
}
