namespace Blockhaven.Game.Control;

/// <summary>
/// The names a player reads for every kind and item, beside the code names the catalogue, the saves and the scripts use.
/// </summary>
public static class DisplayNames
{
    private static readonly string[] ByCode = BlockKinds.All.Select(k => k.displayName).ToArray();

    private static readonly Dictionary<string, string> ByItemName = Build();

    private static Dictionary<string, string> Build()
    {
        if (ByCode.Length != BlockCatalogue.Count) throw new InvalidOperationException("one display name per block code");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int code = 0; code < BlockCatalogue.Count; code++)
        {
            map[BlockCatalogue.ItemNames[code]] = ByCode[code];
            map[BlockCatalogue.TemplateNames[code]] = ByCode[code];
        }
        map["chicken"] = "Chicken";
        return map;
    }

    /// <summary>The player's name for an item or template name ("wood2" gives "Wooden Planks"); an unknown name comes back as it is.</summary>
    public static string Of(string itemName) => ByItemName.TryGetValue(itemName, out var n) ? n : itemName;

    /// <summary>The player's name for a block code; an unknown code gives "".</summary>
    public static string OfCode(int code) => code >= 0 && code < ByCode.Length ? ByCode[code] : "";
}
