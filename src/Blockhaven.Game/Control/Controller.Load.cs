using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

public sealed partial class Controller
{
    public static readonly Color PassableTint = new(0.7f, 0.7f, 0.7f, 1);

    /// <summary>
    /// Rebuilds the saved game when the level starts in continue mode. Text the saver never writes is skipped
    /// piece by piece and reported in one line on standard error; everything else loads.
    /// </summary>
    public void LoadGame()
    {
        string saveData = Prefs.GetString("saveData", "");
        if (saveData == "") return;
        var skipped = new List<string>();

        dayCount = Prefs.GetInt("day", 1);
        RefreshDay();
        time = Prefs.GetFloat("time", 0);
        RefreshTime();

        if (player != null)
        {
            var s = player.localScale;
            player.localScale = new Vector3(Prefs.GetFloat("playerSide", 0), s.Y, s.Z);
        }
        if (playerScript is { } p)
        {
            p.health = Prefs.GetFloat("playerHealth", 0);
            p.CalculateHealth();
        }

        string[] records = saveData.Split('/');
        RemoveWorld();

        int chestNumber = 0;
        for (int r = 0; r < records.Length; r++)
            LoadRecord(records[r], r, ref chestNumber, skipped);

        LoadInventory(skipped);
        LoadPlayerPosition(skipped);

        if (skipped.Count > 0)
            Console.Error.WriteLine("blockhaven: the saved game holds text this game does not write; skipped " + string.Join("; ", skipped) + ".");
    }

    /// <summary>The starting world goes at once, in one pass, so the fence rule's queries no longer see it.</summary>
    private void RemoveWorld() => blocksCreated?.DestroyChildrenNow();

    private void LoadRecord(string record, int number, ref int chestNumber, List<string> skipped)
    {
        string[] f = record.Split('|');
        if (!SaveText.TryInt(f[0], out int code))
        {
            skipped.Add($"world record {number} (\"{record}\": no code)");
            return;
        }
        // The saver numbers every chest record, so a damaged one still takes its number.
        int chest = code == BlockCatalogue.Chest ? chestNumber++ : -1;
        if (code == BlockCatalogue.UnknownCode) return;
        if (code != BlockCatalogue.ChickenCode && (code < 0 || code >= BlockCatalogue.Count || BlockCatalogue.IsItemOnly(code)))
        {
            skipped.Add($"world record {number} (\"{record}\": no template for code {code})");
            return;
        }
        bool needsFourth = code >= 0 && BlockCatalogue.Form(code) is RecordForm.PassableFlag or RecordForm.GrownFlag;
        if (f.Length < (needsFourth ? 4 : 3))
        {
            skipped.Add($"world record {number} (\"{record}\": too few fields)");
            return;
        }
        if (!TryCoordinate(f[1], out float x) || !TryCoordinate(f[2], out float y))
        {
            skipped.Add($"world record {number} (\"{record}\": position)");
            return;
        }
        int flag = 0;
        if (needsFourth && !SaveText.TryInt(f[3], out flag))
        {
            skipped.Add($"world record {number} (\"{record}\": flag)");
            return;
        }

        if (code == BlockCatalogue.ChickenCode)
        {
            Activate(Clone(animalsFolder!.GetChild(0), new Vector3(x, y, 0)));
            return;
        }
        if (code is BlockCatalogue.WoodFence or BlockCatalogue.StoneFence)
        {
            RestoreFencePost(code, x, y);
            return;
        }

        var o = Clone(blocksOri!.GetChild(code), new Vector3(x, y, 0));
        switch (BlockCatalogue.Form(code))
        {
            case RecordForm.PassableFlag:
                bool passable = flag == 1;
                if (o.GetComponent<Collider>() is { } col) col.isTrigger = passable;
                if (passable && o.GetComponent<SpriteRenderer>() is { } sr) sr.color = PassableTint;
                break;
            case RecordForm.GrownFlag:
                if (o.GetComponent<GrowItem>() is { } crop)
                {
                    crop.grow = flag == 1;
                    if (crop.grow)
                    {
                        crop.loaded = true;
                        var ripe = CropSprites(code);
                        if (ripe.Length > 1 && o.GetComponent<SpriteRenderer>() is { } cr) cr.sprite = ripe[1];
                    }
                }
                break;
            case RecordForm.Facing:
                // The bed keeps the side it was placed with, which sleeping relies on.
                if (f.Length > 3 && SaveText.TryFloat(f[3], out float facing) && facing != 0)
                    o.localScale = new Vector3(facing, o.localScale.Y, o.localScale.Z);
                break;
            case RecordForm.Chest:
                LoadChest(o.GetComponent<Chest>(), chest, skipped);
                break;
        }
        Activate(o);
    }

    // The saver writes only finite positions; NaN or infinity would poison the physics world.
    private static bool TryCoordinate(string text, out float value) => SaveText.TryFloat(text, out value) && float.IsFinite(value);

    private Sprite[] CropSprites(int code) => code switch
    {
        BlockCatalogue.Wheat => wheatSprite,
        BlockCatalogue.Carrot => carrotSprite,
        _ => melonSprite,
    };

    private GameObject Clone(GameObject template, Vector3 at)
    {
        // Straight under the world: no detour through the scene's top level.
        return GameObject.Instantiate(template, at, blocksCreated);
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
            if (ReadSlot(pieces[k], $"{key} entry {k}", skipped) is var (name, size, index))
            {
                chest.invName[k] = name;
                chest.invSize[k] = size;
                chest.invIndex[k] = index;
            }
    }

    /// <summary>One name|size|index entry; null when its name is "" or it cannot be read.</summary>
    private static (string name, int size, int index)? ReadSlot(string entry, string what, List<string> skipped)
    {
        string[] f = entry.Split('|');
        if (f.Length < 3)
        {
            skipped.Add($"{what} (\"{entry}\": too few fields)");
            return null;
        }
        if (f[0] == "") return null;
        if (!SaveText.TryInt(f[1], out int size) || !SaveText.TryInt(f[2], out int index))
        {
            skipped.Add($"{what} (\"{entry}\": number)");
            return null;
        }
        // The slot's picture is item template `index`; there is none outside the catalogue.
        if (index < 0 || index >= BlockCatalogue.Count)
        {
            skipped.Add($"{what} (\"{entry}\": no item {index})");
            return null;
        }
        // A named slot holds at least one item; saving never writes a named stack of none.
        if (size < 1)
        {
            skipped.Add($"{what} (\"{entry}\": count {size})");
            return null;
        }
        return (f[0], size, index);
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
            if (ReadSlot(pieces[j], $"saveInventory entry {j}", skipped) is var (name, size, index))
            {
                inv.invName[j] = name;
                inv.invSize[j] = size;
                inv.invIndex[j] = index;
                inv.RefreshItem(j, index);
            }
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
            else skipped.Add($"savePlayer (\"{text}\")");
        }
        var at = player?.position ?? gameObject.position;
        gameObject.position = new Vector3(at.X, at.Y, -10);
    }

    /// <summary>The player and the widgets' hit boxes are not blocks, so only the world's own objects count.</summary>
    private void RestoreFencePost(int postCode, float x, float y) => FenceRule.TryPlace(this, postCode, x, y, WorldOnly);

    private List<Collider> WorldOnly(List<Collider> hits)
    {
        hits.RemoveAll(c => c is UiHitBox || c.gameObject.parent != blocksCreated || !c.gameObject.activeInHierarchy);
        return hits;
    }
}
