namespace Blockhaven.Game.Control;

/// <summary>
/// The one table of block codes: code N names block template N and item template N.
/// Saving looks codes up by clone name, loading and placing look templates up by code.
/// </summary>
public static class BlockCatalogue
{
    public const int Count = 61;
    public const int ChickenCode = -1;
    public const int UnknownCode = -10;
    public const string CloneSuffix = "(Clone)";

    /// <summary>Template names of the block templates, by code. Item-only codes carry a "NULL" name.</summary>
    public static readonly string[] TemplateNames =
    {
        "grass", "dirt", "wood", "wood2", "leaves", "gunpowderNULL", "stone", "stoneBlock", "bookshelf", "chest",
        "craftingTable", "brick", "coal", "coalBlock", "diamond", "diamondBlock", "flower1", "flower2", "flower3", "furnace",
        "glassBlue", "gold", "goldBlock", "ice", "iron", "ironBlock", "ironBar", "ladder", "mushroom", "mushroom1Block",
        "mushroom2Block", "pumpkin", "sand", "sandBlock", "tallgrass", "tnt", "treeBranch", "wheat", "door", "lava",
        "water", "woodFence", "woodFence2", "stoneFence", "stoneFence2", "flintNULL", "glassWhite", "glassYellow", "stickNULL", "cake",
        "carrot", "chickenRawNULL", "chickenCookedNULL", "breadNULL", "eggNULL", "cookieNULL", "melon", "pumpkinPieNULL", "appleNULL", "bed",
        "piston",
    };

    /// <summary>Item names the inventory stores, by item index: the template name without "NULL".</summary>
    public static readonly string[] ItemNames = TemplateNames.Select(n => n.EndsWith("NULL", StringComparison.Ordinal) ? n[..^4] : n).ToArray();

    /// <summary>Codes that exist only as items.</summary>
    public static readonly int[] ItemOnlyCodes = { 5, 45, 48, 51, 52, 53, 54, 55, 57, 58 };

    public const int Grass = 0, Dirt = 1, Wood = 2, Wood2 = 3, Leaves = 4, Gunpowder = 5, Stone = 6, StoneBlock = 7, Bookshelf = 8, Chest = 9,
        CraftingTable = 10, Brick = 11, Coal = 12, CoalBlock = 13, Diamond = 14, DiamondBlock = 15, Flower1 = 16, Flower2 = 17, Flower3 = 18, Furnace = 19,
        GlassBlue = 20, Gold = 21, GoldBlock = 22, Ice = 23, Iron = 24, IronBlock = 25, IronBar = 26, Ladder = 27, Mushroom = 28, Mushroom1Block = 29,
        Mushroom2Block = 30, Pumpkin = 31, Sand = 32, SandBlock = 33, Tallgrass = 34, Tnt = 35, TreeBranch = 36, Wheat = 37, Door = 38, Lava = 39,
        Water = 40, WoodFence = 41, WoodFence2 = 42, StoneFence = 43, StoneFence2 = 44, Flint = 45, GlassWhite = 46, GlassYellow = 47, Stick = 48, Cake = 49,
        Carrot = 50, ChickenRaw = 51, ChickenCooked = 52, Bread = 53, Egg = 54, Cookie = 55, Melon = 56, PumpkinPie = 57, Apple = 58, Bed = 59,
        Piston = 60;

    private static readonly Dictionary<string, int> CodeByCloneName = BuildCodeIndex();

    private static Dictionary<string, int> BuildCodeIndex()
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal) { ["chicken" + CloneSuffix] = ChickenCode };
        for (int code = 0; code < Count; code++)
        {
            if (IsItemOnly(code) || Form(code) == RecordForm.NotSaved) continue;
            map[TemplateNames[code] + CloneSuffix] = code;
        }
        return map;
    }

    public static bool IsItemOnly(int code) => Array.IndexOf(ItemOnlyCodes, code) >= 0;

    /// <summary>The code saved for an object under the world parent: exact name match, -10 when absent.</summary>
    public static int CodeOf(string objectName) => CodeByCloneName.TryGetValue(objectName, out int code) ? code : UnknownCode;

    public static string CloneName(int code) => TemplateNames[code] + CloneSuffix;

    public static RecordForm Form(int code) => code switch
    {
        Wood or Mushroom2Block => RecordForm.PassableFlag,
        Wheat or Carrot or Melon => RecordForm.GrownFlag,
        Bed => RecordForm.Facing,
        Chest => RecordForm.Chest,
        WoodFence2 or StoneFence2 => RecordForm.NotSaved,
        _ => RecordForm.Plain,
    };
}
