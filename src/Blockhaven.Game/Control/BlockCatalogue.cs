namespace Blockhaven.Game.Control;

/// <summary>
/// The block codes and what is read from them: code N names block template N and item template N, and row N of
/// <see cref="BlockKinds"/>. Saving looks codes up by clone name, loading and placing look templates up by code.
/// </summary>
public static class BlockCatalogue
{
    public const int Count = 61;
    public const int ChickenCode = -1;
    public const int UnknownCode = -10;
    public const string CloneSuffix = "(Clone)";

    /// <summary>Template names of the block templates, by code. Item-only codes carry a "NULL" name.</summary>
    public static readonly string[] TemplateNames = Rows().Select(k => k.templateName).ToArray();

    /// <summary>Item names the inventory stores, by item index: the template name without "NULL".</summary>
    public static readonly string[] ItemNames = BlockKinds.All.Select(k => k.name).ToArray();

    /// <summary>Codes that exist only as items.</summary>
    public static readonly int[] ItemOnlyCodes = BlockKinds.All.Where(k => k.itemOnly).Select(k => k.code).ToArray();

    private static IReadOnlyList<BlockKind> Rows()
    {
        var rows = BlockKinds.All;
        if (rows.Count != Count) throw new InvalidOperationException($"the kind table has {rows.Count} rows for {Count} codes");
        for (int code = 0; code < rows.Count; code++)
            if (rows[code].code != code) throw new InvalidOperationException($"the kind table's row {code} holds code {rows[code].code}");
        return rows;
    }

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

    public static bool IsItemOnly(int code) => BlockKinds.Of(code)?.itemOnly == true;

    /// <summary>The code saved for an object under the world parent: exact name match, -10 when absent.</summary>
    public static int CodeOf(string objectName) => CodeByCloneName.TryGetValue(objectName, out int code) ? code : UnknownCode;

    /// <summary>The kind a world object was cloned as: a block code, the chicken's, or <see cref="UnknownCode"/>.</summary>
    public static int KindOf(Platform.Runtime.GameObject o) => o.kind == Platform.Runtime.GameObject.NoKind ? UnknownCode : o.kind;

    public static string CloneName(int code) => TemplateNames[code] + CloneSuffix;

    public static RecordForm Form(int code) => BlockKinds.Of(code)?.form ?? RecordForm.Plain;
}
