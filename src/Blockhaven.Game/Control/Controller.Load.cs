using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Files;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

public sealed partial class Controller
{
    public static readonly Color PassableTint = new(0.7f, 0.7f, 0.7f, 1);

    /// <summary>
    /// The cells of the normal playable square (187 x 187): a saved world never holds more blocks, nor more chickens.
    /// A large world's limit is <see cref="Worlds.WorldExtent.maxRecords"/>.
    /// </summary>
    public const int MaxWorldRecords = 187 * 187;

    /// <summary>Twenty full worlds of saved text; a longer one is refused whole rather than read.</summary>
    public const int MaxSaveDataLength = 20 * MaxWorldRecords * 24;

    private const int ReportedPieces = 8;

    // From this many records a load into an empty level holds the collector off while it builds the world, and the
    // level moves the world to the collector's old generation under its loading cover.
    internal const int PausedLoadRecords = 10_000;

    // The tag every block and chicken of the world carries.
    private const string BlockTag = "block";

    // Blocks sit on the 1.6 grid; the links between fence posts on its half cells.
    internal const float HalfCell = 0.8f;

    /// <summary>
    /// Rebuilds the saved game when the level starts in continue mode. Text the saver never writes is skipped
    /// piece by piece and reported in one line on standard error; everything else loads.
    /// </summary>
    public void LoadGame()
    {
        string saveData = Prefs.GetString("saveData", "");
        if (saveData == "") return;
        int maxLength = Worlds.WorldExtent.maxSaveDataLength;
        if (saveData.Length > maxLength)
        {
            string copy = Prefs.store.KeepCopy() is { } c ? $"; the store as it was is kept at {c}" : "";
            Prefs.store.Report($"the saved game is {saveData.Length} characters, more than the {maxLength} a saved world can hold; started a new world instead{copy}.");
            return;
        }
        var skipped = new List<string>();

        dayCount = Prefs.GetInt("day", 1);
        // The day count goes up by one each night: a day at the integer limit would overflow.
        if (dayCount < 1 || dayCount == int.MaxValue)
        {
            skipped.Add($"day ({dayCount})");
            dayCount = 1;
        }
        RefreshDay();
        time = InRange("time", Prefs.GetFloat("time", 0), 0, 24, 0, skipped, upperIncluded: false);
        RefreshTime();

        if (player != null)
        {
            var s = player.localScale;
            float side = Prefs.GetFloat("playerSide", 0);
            if (float.IsFinite(side)) player.localScale = new Vector3(side, s.Y, s.Z);
            else skipped.Add($"playerSide ({side})");
        }
        if (playerScript is { } p)
        {
            // A bad health falls back to a new game's full health, not to 0, which would end the game at once.
            p.health = InRange("playerHealth", Prefs.GetFloat("playerHealth", 0), 0, 100, 100, skipped);
            p.CalculateHealth();
        }

        // Read in place, record by record and field by field, on a thread of its own from here: a full world is
        // tens of thousands of records, read while the old world goes and the new one is built.
        int recordCount = saveData.AsSpan().Count('/') + 1;
        int maxRecords = Worlds.WorldExtent.maxRecords;
        var reader = new RecordReader(saveData, recordCount, _loadedRecords, maxRecords, ref _recordRing);
        int oldBlocks = blocksCreated?.liveChildCount ?? 0;
        var physics = gameObject.scene.physics;
        try
        {
            RemoveWorld();
            // A block made new costs about 1.4 KB: its object, components, box and the tables that list it. A small
            // world meets a collection or none on the way; starting the pause could cost more than that. A load over a
            // world as large takes most of its blocks from the old one and makes little: the pause's own full
            // collection, of a heap that holds a whole world, would cost more than it spares.
            bool pauseCollector = recordCount >= PausedLoadRecords && oldBlocks < PausedLoadRecords;
            using var pause = pauseCollector ? CollectorPause.For(recordCount * 1536L + (4L << 20)) : default;
            // Each record becomes one collider: the broad phase is sized for them at once; and one object in the
            // world's folder and among the blocks.
            physics.ReserveColliders(recordCount);
            blocksCreated?.ReserveChildren(recordCount);
            gameObject.scene.ReserveTag(BlockTag, recordCount);
            physics.BeginBuild();
            var walls = BackWalls.Of(this);
            walls?.BeginBuild();
            try
            {
                for (int i = 0; i < recordCount; i++)
                {
                    ref readonly var record = ref reader[i];
                    if (record.skip != null) skipped.Add(record.skip);
                    else if (record.code != BlockCatalogue.UnknownCode) BuildRecord(record, skipped);
                }
            }
            finally
            {
                walls?.EndBuild();
                physics.EndBuild();
            }
        }
        finally
        {
            reader.Finish();
        }
        _loadedRecords.Clear();
        // The room kept is a normal world's: a large world's would stay with it, about 27 bytes a block.
        if (recordCount > MaxWorldRecords) _loadedRecords.TrimExcess(MaxWorldRecords);

        // What the saved world did not need of the old one is let go.
        _worldPool.Clear();

        LoadInventory(skipped);
        LoadPlayerPosition(skipped);
        LoadLooseItems(skipped);
        LoadGroundLines(skipped);
        LoadSleptBed(skipped);

        if (skipped.Count > 0)
            Prefs.store.Report("the saved game holds text this game does not write; skipped " + Summary(skipped) + ".");
    }

    /// <summary>The first few pieces and a count of the rest, so a damaged save cannot flood the terminal.</summary>
    private static string Summary(List<string> skipped)
    {
        string shown = string.Join("; ", skipped.Take(ReportedPieces));
        return skipped.Count > ReportedPieces ? $"{shown}; and {skipped.Count - ReportedPieces} more pieces" : shown;
    }

    private static float InRange(string key, float v, float low, float high, float fallback, List<string> skipped, bool upperIncluded = true)
    {
        if (float.IsFinite(v) && v >= low && (upperIncluded ? v <= high : v < high)) return v;
        skipped.Add($"{key} ({v.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        return fallback;
    }

    /// <summary>
    /// A count kept in the store beside the saved world (the score, the coins), read at start-up outside the loader
    /// and held to its range as the loader holds its own: the game never writes one below 0, so such a value is
    /// reported and read as 0. A count up to the integer limit is kept; what is added to it in play stops there.
    /// </summary>
    internal static int StoredCount(string key)
    {
        int v = Prefs.GetInt(key, 0);
        if (v >= 0) return v;
        Prefs.store.Report($"the preferences hold {key} {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}, below the 0 this game writes; using 0.");
        return 0;
    }

    /// <summary>A count plus a gain, stopping at the integer limit instead of wrapping to a negative number.</summary>
    internal static int AddCapped(int count, int gain) => (int)Math.Clamp((long)count + gain, 0, int.MaxValue);

    internal static string Quote(string text) => "\"" + SafeText.Clip(text) + "\"";

    internal static bool OnGrid(float v, float step) => MathF.Abs(v / step - MathF.Round(v / step)) * step < 0.01f;


    /// <summary>
    /// The starting world goes at once, in one pass, so the fence rule's queries no longer see it. Its plain blocks
    /// wait in the pool and become the loaded world's blocks of their kind, which saves making them again.
    /// </summary>
    private void RemoveWorld()
    {
        DropRecords();
        // The beds slept in go with the world; their objects may come back as other blocks.
        foreach (var p in players) p.sleptBed = null;
        blocksCreated?.DestroyChildrenNow(_worldPool);
    }

    private readonly ClonePool _worldPool = new();

    private readonly HashSet<(int code, float x, float y)> _loadedRecords = new();
    private WorldRecord[]? _recordRing;

    private void BuildRecord(in WorldRecord r, List<string> skipped)
    {
        if (r.code == BlockCatalogue.ChickenCode)
        {
            Activate(Clone(chickenTemplate!, new Vector3(r.x, r.y, 0)));
            return;
        }
        if (r.code is BlockCatalogue.WoodFence or BlockCatalogue.StoneFence)
        {
            RestoreFencePost(r.code, r.x, r.y);
            return;
        }

        var o = Clone(blocksOri!.GetChild(r.code), new Vector3(r.x, r.y, 0));
        switch (BlockCatalogue.Form(r.code))
        {
            case RecordForm.PassableFlag:
                bool passable = r.flag == 1;
                if (o.GetComponent<Collider>() is { } col) col.isTrigger = passable;
                if (passable && o.GetComponent<SpriteRenderer>() is { } sr) sr.color = PassableTint;
                break;
            case RecordForm.GrownFlag:
                if (o.GetComponent<GrowItem>() is { } crop)
                {
                    crop.grow = r.flag == 1;
                    if (crop.grow)
                    {
                        crop.loaded = true;
                        var ripe = CropSprites(r.code);
                        if (ripe.Length > 1 && o.GetComponent<SpriteRenderer>() is { } cr) cr.sprite = ripe[1];
                    }
                }
                break;
            case RecordForm.Facing:
                // The bed keeps the side it was placed with, which sleeping relies on.
                if (r.facing != 0) o.localScale = new Vector3(r.facing, o.localScale.Y, o.localScale.Z);
                break;
            case RecordForm.Chest:
                LoadChest(o.GetComponent<Chest>(), r.chest, skipped);
                break;
        }
        Activate(o);
    }

    // The saver writes only finite positions; NaN or infinity would poison the physics world.
    internal static bool TryCoordinate(ReadOnlySpan<char> text, out float value) => SaveText.TryFloat(text, out value) && float.IsFinite(value);

    private Sprite[] CropSprites(int code) => code switch
    {
        BlockCatalogue.Wheat => wheatSprite,
        BlockCatalogue.Carrot => carrotSprite,
        _ => melonSprite,
    };

    private GameObject Clone(GameObject template, Vector3 at)
    {
        // Straight under the world: no detour through the scene's top level.
        return GameObject.Instantiate(template, at, blocksCreated, _worldPool);
    }

    private static void Activate(GameObject o) => o.SetActive(true);

    private void LoadChest(Chest? chest, int number, List<string> skipped)
    {
        if (chest == null) return;
        string key = ChestKeyPrefix + SaveText.Int(number);
        string[] pieces = Prefs.GetString(key, "").Split('/');
        int entries = pieces.Length - 1;
        if (entries > Chest.SlotCount)
        {
            skipped.Add($"{key} entries {Chest.SlotCount} to {entries - 1} (a chest has {Chest.SlotCount} slots)");
            entries = Chest.SlotCount;
        }
        for (int k = 0; k < entries; k++)
            if (ReadSlot(pieces[k], $"{key} entry {k}", skipped) is { } slot) chest.slots.Set(k, slot);
    }

    /// <summary>One name|size|index entry; null when its name is "" or it cannot be read.</summary>
    private static Slot? ReadSlot(string entry, string what, List<string> skipped)
    {
        string[] f = entry.Split('|');
        if (f.Length < 3)
        {
            skipped.Add($"{what} ({Quote(entry)}: too few fields)");
            return null;
        }
        if (f[0] == "") return null;
        if (!SaveText.TryInt(f[1], out int size) || !SaveText.TryInt(f[2], out int index))
        {
            skipped.Add($"{what} ({Quote(entry)}: number)");
            return null;
        }
        // The slot's picture is item template `index`; there is none outside the catalogue.
        if (index < 0 || index >= BlockCatalogue.Count)
        {
            skipped.Add($"{what} ({Quote(entry)}: no item {index})");
            return null;
        }
        // A named slot holds at least one item; saving never writes a named stack of none.
        if (size < 1)
        {
            skipped.Add($"{what} ({Quote(entry)}: count {size})");
            return null;
        }
        // The picture follows the name; a name no item has would show and drop something else.
        if (Slot.IndexOf(f[0]) < 0)
        {
            skipped.Add($"{what} ({Quote(entry)}: no item named {Quote(f[0])})");
            return null;
        }
        return new Slot(f[0], size);
    }

    private void LoadInventory(List<string> skipped)
    {
        var inv = inventory;
        if (inv == null) return;
        string[] pieces = Prefs.GetString("saveInventory", "").Split('/');
        if (pieces.Length < Inventory.SlotCount)
            skipped.Add($"saveInventory slots {pieces.Length} to {Inventory.SlotCount - 1} (only {pieces.Length} entries)");
        int n = Math.Min(pieces.Length, Inventory.SlotCount);
        for (int j = 0; j < n; j++)
            if (ReadSlot(pieces[j], $"saveInventory entry {j}", skipped) is { } slot) inv.Set(j, slot);
        inv.SetSelectedForButtonUI();
    }

    private void LoadPlayerPosition(List<string> skipped)
    {
        string text = Prefs.GetString("savePlayer", "");
        string[] f = text.Split('|');
        if (player != null)
        {
            if (f.Length >= 2 && TryCoordinate(f[0], out float x) && TryCoordinate(f[1], out float y))
                player.position = new Vector3(x, y, 0);
            else skipped.Add($"savePlayer ({Quote(text)})");
        }
        var at = player?.position ?? gameObject.position;
        gameObject.position = new Vector3(at.X, at.Y, -10);
    }

    /// <summary>The bed slept in, found among the loaded blocks: a KEEP THE WORLD death wakes the player on it.</summary>
    private void LoadSleptBed(List<string> skipped)
    {
        string text = Prefs.GetString(SleptBedKey, "");
        if (text == "" || playerScript is not { } p || blocksCreated == null) return;
        string[] f = text.Split('|');
        float reach = Worlds.WorldExtent.maxCell * BlockCursor.Cell;
        if (f.Length != 2 || !TryCoordinate(f[0], out float x) || !TryCoordinate(f[1], out float y)
            || !OnGrid(x, BlockCursor.Cell) || !OnGrid(y, BlockCursor.Cell) || MathF.Abs(x) > reach || MathF.Abs(y) > reach)
        {
            skipped.Add($"{SleptBedKey} ({Quote(text)}: position)");
            return;
        }
        var world = blocksCreated.children;
        for (int i = 0; i < world.Count; i++)
        {
            var o = world[i];
            if (o.kind != BlockCatalogue.Bed) continue;
            var at = o.position;
            if (MathF.Abs(at.X - x) < 0.01f && MathF.Abs(at.Y - y) < 0.01f)
            {
                p.sleptBed = o;
                return;
            }
        }
        skipped.Add($"{SleptBedKey} ({Quote(text)}: no bed there)");
    }

    /// <summary>The player and the widgets' hit boxes are not blocks, so only the world's own objects count.</summary>
    private void RestoreFencePost(int postCode, float x, float y) => FenceRule.TryPlace(this, postCode, x, y, WorldOnly);

    private List<Collider> WorldOnly(List<Collider> hits)
    {
        hits.RemoveAll(c => c is UiHitBox || c.gameObject.parent != blocksCreated || !c.gameObject.activeInHierarchy);
        return hits;
    }
}
