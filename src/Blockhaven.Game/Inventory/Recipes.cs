/*
 * Holds the fixed crafting and furnace tables, built once when the class is first used. Each entry
 * gives the product's name, item index and count, then one or more needs as name, index and count,
 * which R turns into a Recipe. Names have to match those the slots hold, because SlotList.TakeAll
 * finds the ingredients by name and not by index.
 */
using C = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game;

/// <summary>The recipes of the crafting table and the furnace, by catalogue name and item index.</summary>
public static class Recipes
{
    /// <summary>
    /// Products feed later recipes, so a change to one count shifts the cost of others: 1 wood
    /// gives 4 wood2, those give 8 sticks in two crafts, and a ladder craft uses 7 of them for 3
    /// ladders, leaving 1 stick.
    /// </summary>
    public static readonly Recipe[] crafting =
    {
        R("wood2", C.Wood2, 4, ("wood", C.Wood, 1)),
        R("stick", C.Stick, 4, ("wood2", C.Wood2, 2)),
        R("craftingTable", C.CraftingTable, 1, ("wood2", C.Wood2, 4)),
        R("chest", C.Chest, 1, ("wood2", C.Wood2, 8)),
        R("furnace", C.Furnace, 1, ("stone", C.Stone, 8)),
        R("stoneBlock", C.StoneBlock, 4, ("stone", C.Stone, 4)),
        R("bookshelf", C.Bookshelf, 1, ("wood2", C.Wood2, 6), ("tallgrass", C.Tallgrass, 3)),
        R("ladder", C.Ladder, 3, ("stick", C.Stick, 7)),
        R("door", C.Door, 1, ("wood2", C.Wood2, 6)),
        R("woodFence", C.WoodFence, 3, ("wood2", C.Wood2, 4), ("stick", C.Stick, 2)),
        R("stoneFence", C.StoneFence, 3, ("stoneBlock", C.StoneBlock, 4), ("stick", C.Stick, 2)),
        R("bed", C.Bed, 1, ("wood2", C.Wood2, 3), ("tallgrass", C.Tallgrass, 3)),
        R("grass", C.Grass, 1, ("dirt", C.Dirt, 1), ("tallgrass", C.Tallgrass, 1)),
        R("leaves", C.Leaves, 2, ("treeBranch", C.TreeBranch, 1)),
        R("sandBlock", C.SandBlock, 1, ("sand", C.Sand, 4)),
        R("ice", C.Ice, 1, ("water", C.Water, 1), ("iron", C.Iron, 1)),
        R("coalBlock", C.CoalBlock, 1, ("coal", C.Coal, 9)),
        R("ironBlock", C.IronBlock, 1, ("iron", C.Iron, 9)),
        R("goldBlock", C.GoldBlock, 1, ("gold", C.Gold, 9)),
        R("diamondBlock", C.DiamondBlock, 1, ("diamond", C.Diamond, 9)),
        R("gunpowder", C.Gunpowder, 2, ("flint", C.Flint, 1), ("coal", C.Coal, 1)),
        R("tnt", C.Tnt, 1, ("gunpowder", C.Gunpowder, 4), ("sand", C.Sand, 4)),
        R("piston", C.Piston, 1, ("wood2", C.Wood2, 3), ("stone", C.Stone, 4), ("iron", C.Iron, 1)),
        R("cake", C.Cake, 1, ("wheat", C.Wheat, 3), ("egg", C.Egg, 2), ("melon", C.Melon, 1)),
    };

    // Every furnace recipe burns one coal.
    public static readonly Recipe[] furnace =
    {
        R("glassWhite", C.GlassWhite, 1, ("sand", C.Sand, 1), ("coal", C.Coal, 1)),
        R("glassBlue", C.GlassBlue, 1, ("sand", C.Sand, 1), ("flower1", C.Flower1, 1), ("coal", C.Coal, 1)),
        R("glassYellow", C.GlassYellow, 1, ("sand", C.Sand, 1), ("flower3", C.Flower3, 1), ("coal", C.Coal, 1)),
        R("brick", C.Brick, 2, ("dirt", C.Dirt, 2), ("coal", C.Coal, 1)),
        R("ironBar", C.IronBar, 4, ("iron", C.Iron, 1), ("coal", C.Coal, 1)),
        R("chickenCooked", C.ChickenCooked, 1, ("chickenRaw", C.ChickenRaw, 1), ("coal", C.Coal, 1)),
        R("bread", C.Bread, 1, ("wheat", C.Wheat, 3), ("coal", C.Coal, 1)),
        R("cookie", C.Cookie, 4, ("wheat", C.Wheat, 2), ("egg", C.Egg, 1), ("coal", C.Coal, 1)),
        R("pumpkinPie", C.PumpkinPie, 1, ("pumpkin", C.Pumpkin, 1), ("egg", C.Egg, 1), ("coal", C.Coal, 1)),
    };

    /// <summary>
    /// Splits the needs into three arrays in the same order, so position j in each describes the
    /// same ingredient. The bookshelf's needs become the names wood2 and tallgrass, their two
    /// catalogue indices, and the counts 6 and 3.
    /// </summary>
    private static Recipe R(string name, int index, int size, params (string name, int index, int count)[] needs) =>
        new(name, index, size, needs.Select(n => n.name).ToArray(), needs.Select(n => n.index).ToArray(), needs.Select(n => n.count).ToArray());
}
