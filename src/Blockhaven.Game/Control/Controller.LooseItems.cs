using System.Numerics;
using System.Text;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// The items lying loose in the world (a spilled chest, a dropped block, a fallen apple, a laid egg) are top-level
/// objects, not children of the world, so the world's records never held them. They are kept under their own key:
/// records code|x|y|count joined by "/", an egg adding its thrown flag (a thrown egg still breaks where it lands).
/// Items of one kind lying at one place one after another share a record. No loose item, no key: such a save is
/// the text it always was.
/// </summary>
public sealed partial class Controller
{
    public const string LooseItemsKey = "saveItems";

    /// <summary>More loose items than the world has cells is not a save this game writes.</summary>
    public const int MaxLooseItems = MaxWorldRecords;

    /// <summary>Items farther out than this have long fallen into the delete area; a position beyond is not the game's.</summary>
    public const float MaxItemReach = 400f;

    /// <summary>The loose items of the scene, in scene order: active top-level objects with an item that is not picked up.</summary>
    public IEnumerable<GameObject> LooseItems()
    {
        var roots = gameObject.scene.rootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (IsLoose(roots[i])) yield return roots[i];
    }

    private static bool IsLoose(GameObject o) =>
        !o.destroyed && o.activeInHierarchy && o.tag == "item" && o.GetComponent<ItemInfo>() is { collected: false } info
        && info.itemIndex >= 0 && info.itemIndex < BlockCatalogue.Count;

    /// <summary>The loose items as saved text; "" when none lies in the world.</summary>
    public string LooseItemsText()
    {
        var items = _looseItems;
        items.Clear();
        // A plain loop rather than the iterator: it is code the save's warm-up compiles.
        var roots = gameObject.scene.rootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] is var o && IsLoose(o))
                items.Add((o.GetComponent<ItemInfo>()!.itemIndex, o.position, o.GetComponent<Egg>() is { dropped: true }));
        string text = LooseItemsText(items);
        items.Clear();
        return text;
    }

    private readonly List<(int code, Vector3 at, bool thrown)> _looseItems = new();

    /// <summary>Items given as code, place and thrown flag, in scene order, as saved text.</summary>
    private static string LooseItemsText(IReadOnlyList<(int code, Vector3 at, bool thrown)> items)
    {
        var text = new StringBuilder();
        (int code, Vector3 at, bool thrown) run = default;
        int count = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (count > 0 && item.code == run.code && SameBits(item.at, run.at) && item.thrown == run.thrown)
            {
                count++;
                continue;
            }
            if (count > 0) AppendItem(text, run, count);
            run = item;
            count = 1;
        }
        if (count > 0) AppendItem(text, run, count);
        return text.ToString();
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
        && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

    private static void AppendItem(StringBuilder text, (int code, Vector3 at, bool thrown) item, int count)
    {
        if (text.Length > 0) text.Append('/');
        // Plain text, not the world's kept number texts: free positions would only crowd out the grid's.
        text.Append(SaveText.Int(item.code)).Append('|').Append(SaveText.Float(item.at.X)).Append('|')
            .Append(SaveText.Float(item.at.Y)).Append('|').Append(SaveText.Int(count));
        if (item.code == BlockCatalogue.Egg) text.Append('|').Append(item.thrown ? '1' : '0');
    }

    /// <summary>Puts the saved loose items back where they lay; records the saver never writes are skipped alone.</summary>
    private void LoadLooseItems(List<string> skipped)
    {
        string text = Prefs.GetString(LooseItemsKey, "");
        if (text == "" || itemsOri == null) return;
        int maxLength = Worlds.WorldExtent.maxSaveDataLength, maxItems = Worlds.WorldExtent.maxRecords;
        if (text.Length > maxLength)
        {
            skipped.Add($"{LooseItemsKey} ({text.Length} characters, more than the {maxLength} it can hold)");
            return;
        }
        string[] records = text.Split('/');
        int made = 0;
        for (int r = 0; r < records.Length; r++)
        {
            if (ReadItem(records[r], r, skipped) is not var (code, x, y, count, thrown)) continue;
            if (made + count > maxItems)
            {
                skipped.Add($"{LooseItemsKey} record {r} ({Quote(records[r])}: more than the {maxItems} loose items the world can hold)");
                continue;
            }
            made += count;
            for (int n = 0; n < count; n++)
            {
                var item = GameObject.Instantiate(itemsOri.GetChild(code), new Vector3(x, y, 0));
                if (item.GetComponent<Egg>() is { } egg) egg.dropped = thrown;
                item.SetActive(true);
            }
        }
    }

    private (int code, float x, float y, int count, bool thrown)? ReadItem(string record, int number, List<string> skipped)
    {
        string what = $"{LooseItemsKey} record {number} ({Quote(record)}";
        string[] f = record.Split('|');
        if (!SaveText.TryInt(f[0], out int code))
        {
            skipped.Add($"{what}: no code)");
            return null;
        }
        if (code < 0 || code >= BlockCatalogue.Count || code >= itemsOri!.childCount)
        {
            skipped.Add($"{what}: no item for code {code})");
            return null;
        }
        bool egg = code == BlockCatalogue.Egg;
        if (f.Length < (egg ? 5 : 4))
        {
            skipped.Add($"{what}: too few fields)");
            return null;
        }
        if (!TryCoordinate(f[1], out float x) || !TryCoordinate(f[2], out float y)
            || MathF.Abs(x) > Worlds.WorldExtent.maxItemReach || MathF.Abs(y) > Worlds.WorldExtent.maxItemReach)
        {
            skipped.Add($"{what}: position)");
            return null;
        }
        if (!SaveText.TryInt(f[3], out int count) || count < 1)
        {
            skipped.Add($"{what}: count)");
            return null;
        }
        int thrown = 0;
        if (egg && !SaveText.TryInt(f[4], out thrown))
        {
            skipped.Add($"{what}: flag)");
            return null;
        }
        return (code, x, y, count, thrown == 1);
    }
}
