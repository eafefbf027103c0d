using C = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Control;

/// <summary>Which panel a kind opens when the player stands at it.</summary>
public enum Station { None, Chest, Crafting, Furnace }

/// <summary>The solid shape a kind's block takes in the world.</summary>
public enum KindShape
{
    /// <summary>One cell; a trigger when the kind is passable or only an item.</summary>
    Cell,
    /// <summary>Two cells high, with a trigger beside the solid part that is switched off while open.</summary>
    Door,
    /// <summary>Two cells wide.</summary>
    Bed,
    /// <summary>A thin post in its cell.</summary>
    FencePost,
    /// <summary>The rail between two posts.</summary>
    FenceRail,
}

/// <summary>
/// The wall a natural ground block leaves behind it; <see cref="None"/> for everything placed or grown. The values are
/// the back walls' picture numbers plus one.
/// </summary>
public enum GroundWall : byte { None, Dirt, Stone, Sand }

/// <summary>One kind of block or item: everything the game knows of it apart from its picture and its rules.</summary>
public sealed record BlockKind(int code, string name, string displayName)
{
    /// <summary>How its record in the saved world carries its fourth field.</summary>
    public RecordForm form { get; init; } = RecordForm.Plain;

    /// <summary>It exists only as an item; its template name carries "NULL", as the saves have it.</summary>
    public bool itemOnly { get; init; }

    /// <summary>The player walks through it; it does not count as ground.</summary>
    public bool passable { get; init; }

    public KindShape shape { get; init; } = KindShape.Cell;
    public float friction { get; init; } = 0.4f;

    /// <summary>Health one of it restores when eaten; 0 is not food.</summary>
    public int food { get; init; }

    public Station station { get; init; }
    public GroundWall wall { get; init; }

    /// <summary>The block template's name, as the scene and the saved object names carry it.</summary>
    public string templateName => itemOnly ? name + "NULL" : name;
}

/// <summary>
/// The one table of kinds, by code. Codes are saved, so a row never moves: a new kind goes at the end. The catalogue,
/// the display names, the templates and the food list are all read from here.
/// </summary>
public static class BlockKinds
{
    public static readonly IReadOnlyList<BlockKind> All = new BlockKind[]
    {
        new(C.Grass, "grass", "Grass") { wall = GroundWall.Dirt },
        new(C.Dirt, "dirt", "Dirt") { wall = GroundWall.Dirt },
        new(C.Wood, "wood", "Oak Log") { form = RecordForm.PassableFlag },
        new(C.Wood2, "wood2", "Wooden Planks"),
        new(C.Leaves, "leaves", "Leaves"),
        new(C.Gunpowder, "gunpowder", "Gunpowder") { itemOnly = true },
        new(C.Stone, "stone", "Stone") { wall = GroundWall.Stone },
        new(C.StoneBlock, "stoneBlock", "Stone Bricks"),
        new(C.Bookshelf, "bookshelf", "Bookshelf"),
        new(C.Chest, "chest", "Chest") { form = RecordForm.Chest, station = Station.Chest },
        new(C.CraftingTable, "craftingTable", "Crafting Table") { station = Station.Crafting },
        new(C.Brick, "brick", "Bricks"),
        new(C.Coal, "coal", "Coal Ore") { wall = GroundWall.Stone },
        new(C.CoalBlock, "coalBlock", "Coal Block"),
        new(C.Diamond, "diamond", "Diamond") { wall = GroundWall.Stone },
        new(C.DiamondBlock, "diamondBlock", "Diamond Block"),
        new(C.Flower1, "flower1", "Poppy") { passable = true },
        new(C.Flower2, "flower2", "Daisy") { passable = true },
        new(C.Flower3, "flower3", "Bellflower") { passable = true },
        new(C.Furnace, "furnace", "Furnace") { station = Station.Furnace },
        new(C.GlassBlue, "glassBlue", "Blue Glass"),
        new(C.Gold, "gold", "Gold") { wall = GroundWall.Stone },
        new(C.GoldBlock, "goldBlock", "Gold Block"),
        new(C.Ice, "ice", "Ice") { friction = 0.02f },
        new(C.Iron, "iron", "Iron") { wall = GroundWall.Stone },
        new(C.IronBlock, "ironBlock", "Iron Block"),
        new(C.IronBar, "ironBar", "Iron Bars"),
        new(C.Ladder, "ladder", "Ladder") { passable = true },
        new(C.Mushroom, "mushroom", "Mushroom") { passable = true },
        new(C.Mushroom1Block, "mushroom1Block", "Mushroom Cap"),
        new(C.Mushroom2Block, "mushroom2Block", "Mushroom Stem") { form = RecordForm.PassableFlag },
        new(C.Pumpkin, "pumpkin", "Pumpkin"),
        new(C.Sand, "sand", "Sand") { wall = GroundWall.Sand },
        new(C.SandBlock, "sandBlock", "Sandstone"),
        new(C.Tallgrass, "tallgrass", "Tall Grass") { passable = true },
        new(C.Tnt, "tnt", "TNT"),
        new(C.TreeBranch, "treeBranch", "Sapling") { passable = true },
        new(C.Wheat, "wheat", "Wheat") { passable = true, form = RecordForm.GrownFlag, food = 7 },
        new(C.Door, "door", "Door") { shape = KindShape.Door },
        new(C.Lava, "lava", "Lava"),
        new(C.Water, "water", "Water") { passable = true },
        new(C.WoodFence, "woodFence", "Wooden Fence") { shape = KindShape.FencePost },
        new(C.WoodFence2, "woodFence2", "Wooden Fence") { shape = KindShape.FenceRail, form = RecordForm.NotSaved },
        new(C.StoneFence, "stoneFence", "Stone Fence") { shape = KindShape.FencePost },
        new(C.StoneFence2, "stoneFence2", "Stone Fence") { shape = KindShape.FenceRail, form = RecordForm.NotSaved },
        new(C.Flint, "flint", "Flint") { itemOnly = true },
        new(C.GlassWhite, "glassWhite", "Glass"),
        new(C.GlassYellow, "glassYellow", "Yellow Glass"),
        new(C.Stick, "stick", "Stick") { itemOnly = true },
        new(C.Cake, "cake", "Cake") { food = 20 },
        new(C.Carrot, "carrot", "Carrot") { passable = true, form = RecordForm.GrownFlag, food = 10 },
        new(C.ChickenRaw, "chickenRaw", "Raw Chicken") { itemOnly = true, food = 12 },
        new(C.ChickenCooked, "chickenCooked", "Cooked Chicken") { itemOnly = true, food = 18 },
        new(C.Bread, "bread", "Bread") { itemOnly = true, food = 15 },
        new(C.Egg, "egg", "Egg") { itemOnly = true, food = 10 },
        new(C.Cookie, "cookie", "Cookie") { itemOnly = true, food = 7 },
        new(C.Melon, "melon", "Melon") { passable = true, form = RecordForm.GrownFlag, food = 7 },
        new(C.PumpkinPie, "pumpkinPie", "Pumpkin Pie") { itemOnly = true, food = 12 },
        new(C.Apple, "apple", "Apple") { itemOnly = true, food = 10 },
        new(C.Bed, "bed", "Bed") { shape = KindShape.Bed, form = RecordForm.Facing },
        new(C.Piston, "piston", "Piston"),
    };

    /// <summary>The row of a code; null for the chicken, the unknown code and anything out of range.</summary>
    public static BlockKind? Of(int code) => code >= 0 && code < All.Count ? All[code] : null;
}
