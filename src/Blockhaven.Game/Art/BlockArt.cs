/*
 * Chooses the painter for each catalogue code. Block turns a code into its block picture, passing
 * most painters a seed worked out from that code, and answers null for a code without an arm. Item
 * turns an index into its inventory picture: some indexes have a drawing of their own, and the
 * rest reuse the block picture, fetched through the lookup the caller passes in. The block
 * pictures therefore have to be ready before Item is called. A new code needs an arm in Block or a
 * case in Item, or else Item throws for it.
 */
using Blockhaven.Game.Control;
using static Blockhaven.Game.Art.Palette;
using C = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Art;

/// <summary>Which painter draws each catalogue code, for blocks and for items.</summary>
internal static class BlockArt
{
    /// <summary>
    /// Spreads neighbouring codes 97 apart, so code 1 gives 110 and code 2 gives 207. The painters
    /// derive extra seeds by adding small offsets such as seed + 11, and the spacing keeps those
    /// from landing on the next code's seed.
    /// </summary>
    private static int Seed(int code) => code * 97 + 13;

    /// <summary>The block template picture, or null for item-only codes.</summary>
    public static PixelCanvas? Block(int code)
    {
        int s = Seed(code);
        // Ores paint their background with the seed of the plain stone block, so an ore's rock
        // matches the stone around it; only the flecks use the ore's own seed.
        int stoneSeed = Seed(C.Stone);
        return code switch
        {
            C.Grass => BlockPainter.Grass(s),
            C.Dirt => BlockPainter.Dirt(s),
            C.Wood => BlockPainter.Trunk(s),
            C.Wood2 => BlockPainter.Planks(s),
            C.Leaves => BlockPainter.Leaves(s),
            C.Stone => BlockPainter.Stone(s),
            C.StoneBlock => FurniturePainter.StoneBricks(s),
            C.Bookshelf => FurniturePainter.Bookshelf(s),
            C.Chest => FurniturePainter.Chest(s),
            C.CraftingTable => FurniturePainter.CraftingTable(s),
            C.Brick => FurniturePainter.Brick(s),
            C.Coal => BlockPainter.Ore(stoneSeed, s, Black, Night, Palette.Stone),
            C.CoalBlock => BlockPainter.CoalBlock(s),
            C.Diamond => BlockPainter.Ore(stoneSeed, s, Sky, Cyan, White),
            C.DiamondBlock => BlockPainter.DiamondBlock(s),
            C.Flower1 => PlantPainter.Flower1(),
            C.Flower2 => PlantPainter.Flower2(),
            C.Flower3 => PlantPainter.Flower3(),
            C.Furnace => FurniturePainter.Furnace(s),
            C.GlassBlue => FurniturePainter.Glass(Sky, Navy, Sky, 90),
            C.Gold => BlockPainter.Ore(stoneSeed, s, Orange, Yellow, White),
            C.GoldBlock => BlockPainter.Storage(s, Orange, Yellow, White, White),
            C.Ice => BlockPainter.Ice(s),
            C.Iron => BlockPainter.Ore(stoneSeed, s, Brown, Tan, Peach),
            C.IronBlock => BlockPainter.IronBlock(s),
            C.IronBar => FurniturePainter.IronBars(),
            C.Ladder => FurniturePainter.Ladder(),
            C.Mushroom => PlantPainter.Mushroom(),
            C.Mushroom1Block => BlockPainter.MushroomCap(s),
            C.Mushroom2Block => BlockPainter.MushroomStem(s),
            C.Pumpkin => FurniturePainter.Pumpkin(s),
            C.Sand => BlockPainter.Sand(s),
            C.SandBlock => BlockPainter.Sandstone(s),
            C.Tallgrass => PlantPainter.TallGrass(s),
            C.Tnt => FurniturePainter.Tnt(s),
            C.TreeBranch => PlantPainter.Sapling(),
            C.Wheat => PlantPainter.WheatYoung(s),
            C.Door => FurniturePainter.DoorClosed(s),
            C.Lava => BlockPainter.Lava(s),
            C.Water => BlockPainter.Water(s),
            C.WoodFence => FurniturePainter.FencePost(false, s),
            C.WoodFence2 => FurniturePainter.FenceRails(false, s),
            C.StoneFence => FurniturePainter.FencePost(true, s),
            C.StoneFence2 => FurniturePainter.FenceRails(true, s),
            C.GlassWhite => FurniturePainter.Glass(Frost, Silver, Frost, 70),
            C.GlassYellow => FurniturePainter.Glass(Yellow, Tan, Yellow, 80),
            C.Cake => FurniturePainter.Cake(s),
            C.Carrot => PlantPainter.CarrotYoung(),
            C.Melon => PlantPainter.MelonYoung(),
            C.Bed => FurniturePainter.Bed(s),
            C.Piston => FurniturePainter.PistonBase(s),
            _ => null,
        };
    }

    /// <summary>The inventory picture for an item index, given the block pictures already painted.</summary>
    public static PixelCanvas Item(int index, Func<int, PixelCanvas?> block)
    {
        // These cases come first because they win over any block picture. Wheat, Carrot and Melon
        // also have an arm in Block, which shows the young plant, while the inventory shows the
        // harvested item.
        switch (index)
        {
            case C.Gunpowder: return ItemPainter.Gunpowder();
            case C.Flint: return ItemPainter.Flint();
            case C.Stick: return ItemPainter.Stick();
            case C.ChickenRaw: return ItemPainter.ChickenRaw();
            case C.ChickenCooked: return ItemPainter.ChickenCooked();
            case C.Bread: return ItemPainter.Bread();
            case C.Egg: return ItemPainter.Egg();
            case C.Cookie: return ItemPainter.Cookie();
            case C.PumpkinPie: return ItemPainter.PumpkinPie();
            case C.Apple: return ItemPainter.Apple();
            case C.Wheat: return ItemPainter.WheatSheaf();
            case C.Carrot: return ItemPainter.CarrotItem();
            case C.Melon: return ItemPainter.MelonSlice();
        }
        // Reached only by indexes without a drawing of their own. A null here means the index has
        // neither a case above nor a block picture, and it stops with the item's name instead of
        // leaving a blank slot.
        var picture = block(index) ?? throw new InvalidOperationException($"no picture for item {C.ItemNames[index]}");
        // Chooses between two conversions, not strictly plants: the two fence posts belong here as
        // well. Anything left off this list goes through FromBlock.
        bool plant = index is C.Flower1 or C.Flower2 or C.Flower3 or C.Tallgrass or C.TreeBranch or C.Mushroom
            or C.WoodFence or C.StoneFence;
        return plant ? ItemPainter.Same(picture) : ItemPainter.FromBlock(picture, index is C.Door or C.Bed or C.Tnt ? 14 : 12);
    }

    public static bool IsItemOnly(int code) => BlockCatalogue.IsItemOnly(code);
}
