namespace Blockhaven.Game.Control;

/// <summary>
/// The names a player reads for every kind and item, beside the code names the catalogue, the saves and the scripts use.
/// </summary>
public static class DisplayNames
{
    /// <summary>By block code, in the catalogue's order.</summary>
    private static readonly string[] ByCode =
    {
        "Grass", "Dirt", "Oak Log", "Wooden Planks", "Leaves", "Gunpowder", "Stone", "Stone Bricks", "Bookshelf", "Chest",
        "Crafting Table", "Bricks", "Coal Ore", "Coal Block", "Diamond", "Diamond Block", "Poppy", "Daisy", "Bellflower", "Furnace",
        "Blue Glass", "Gold", "Gold Block", "Ice", "Iron", "Iron Block", "Iron Bars", "Ladder", "Mushroom", "Mushroom Cap",
        "Mushroom Stem", "Pumpkin", "Sand", "Sandstone", "Tall Grass", "TNT", "Sapling", "Wheat", "Door", "Lava",
        "Water", "Wooden Fence", "Wooden Fence", "Stone Fence", "Stone Fence", "Flint", "Glass", "Yellow Glass", "Stick", "Cake",
        "Carrot", "Raw Chicken", "Cooked Chicken", "Bread", "Egg", "Cookie", "Melon", "Pumpkin Pie", "Apple", "Bed",
        "Piston",
    };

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
