/*
 * Takes a block or chicken out of the world and leaves its yield behind as item drops.
 * DestroyBlock is the way in: it reads the kind from the object, gives up if Minable refuses it,
 * tells the server in a shared world, makes the drops, then removes the object. The two yield
 * lists decide what can be mined, and AimAt asks the same Minable, so the cursor and the mining
 * agree. The helpers read position and components from the object being mined, so drops come
 * before its removal.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Mining: a block taken out of the world and what it drops.</summary>
public sealed partial class TouchControl
{
    /// <summary>Kinds whose yield is one pushed item of their own kind.</summary>
    private static readonly int[] PlainYield =
    {
        BlockCatalogue.Wood, BlockCatalogue.Wood2, BlockCatalogue.Stone, BlockCatalogue.StoneBlock, BlockCatalogue.Bookshelf,
        BlockCatalogue.CraftingTable, BlockCatalogue.Brick, BlockCatalogue.Coal, BlockCatalogue.CoalBlock, BlockCatalogue.Diamond,
        BlockCatalogue.DiamondBlock, BlockCatalogue.Flower1, BlockCatalogue.Flower2, BlockCatalogue.Flower3, BlockCatalogue.Furnace,
        BlockCatalogue.GlassBlue, BlockCatalogue.Gold, BlockCatalogue.GoldBlock, BlockCatalogue.Ice, BlockCatalogue.Iron,
        BlockCatalogue.IronBlock, BlockCatalogue.IronBar, BlockCatalogue.Ladder, BlockCatalogue.Mushroom, BlockCatalogue.Mushroom2Block,
        BlockCatalogue.Pumpkin, BlockCatalogue.Sand, BlockCatalogue.SandBlock, BlockCatalogue.Tallgrass, BlockCatalogue.Tnt,
        BlockCatalogue.TreeBranch, BlockCatalogue.Door, BlockCatalogue.Lava, BlockCatalogue.Water, BlockCatalogue.GlassWhite,
        BlockCatalogue.GlassYellow, BlockCatalogue.Cake, BlockCatalogue.Bed, BlockCatalogue.Piston,
    };

    /// <summary>The five chance drops of grass and dirt: one chance in N of item k.</summary>
    private static readonly int[] ChanceOdds = { 20, 20, 10, 18, 26 };
    /// <summary>
    /// Paired with ChanceOdds by index: entry 2 gives iron at one in 10. The loop runs to the
    /// length of ChanceOdds, so this list must not be shorter.
    /// </summary>
    private static readonly int[] ChanceItems = { BlockCatalogue.Sand, BlockCatalogue.Flint, BlockCatalogue.Iron, BlockCatalogue.Gold, BlockCatalogue.Diamond };

    /// <summary>Kinds with a yield of their own beyond the plain one.</summary>
    private static readonly int[] SpecialYield =
    {
        BlockCatalogue.Grass, BlockCatalogue.Dirt, BlockCatalogue.Leaves, BlockCatalogue.Chest, BlockCatalogue.Mushroom1Block,
        BlockCatalogue.Wheat, BlockCatalogue.Carrot, BlockCatalogue.Melon, BlockCatalogue.WoodFence, BlockCatalogue.StoneFence,
        BlockCatalogue.ChickenCode,
    };

    /// <summary>Whether mining takes an object of this kind; the others (link pieces, kinds without a yield) stay.</summary>
    public static bool Minable(int kind) => Array.IndexOf(SpecialYield, kind) >= 0 || PlainCode(kind) >= 0;

    /// <summary>Whether mining takes this object: it must be a block or a chicken of a kind with a yield.</summary>
    public static bool Minable(GameObject o) => Minable(BlockCatalogue.KindOf(o));

    /// <summary>Whether mining takes a block saved under this object name.</summary>
    public static bool Minable(string objectName) => Minable(BlockCatalogue.CodeOf(objectName));

    /// <summary>
    /// Mines the given object. The point only goes to the server; the drops, burst and removal all
    /// work from the item itself.
    /// </summary>
    public void DestroyBlock(Vector2 point, GameObject item)
    {
        var c = C;
        if (c == null) return;
        int kind = BlockCatalogue.KindOf(item);
        // Leaving here keeps an unminable object in place and sends the server nothing.
        if (!Minable(kind)) return;
        // In a shared world the server mines it too, or gives it back.
        Net.NetLink.client?.Mined(point);
        switch (kind)
        {
            case BlockCatalogue.Grass:
            case BlockCatalogue.Dirt:
                // Plants standing on the block are harvested along with it, so they are not left
                // over an empty cell.
                HarvestPlantsOnTop(item);
                // Each item has its own roll, so one block may give several extras or none; the
                // dirt below comes regardless, for grass too.
                for (int i = 0; i < ChanceOdds.Length; i++)
                    if (Rng.shared.Range(0, ChanceOdds[i]) == 1) Drop(ChanceItems[i], item, pushed: false);
                Drop(BlockCatalogue.Dirt, item, pushed: true);
                break;
            case BlockCatalogue.Leaves:
                if (Rng.shared.Range(0, 3) == 1) Drop(BlockCatalogue.TreeBranch, item, pushed: false);
                break;
            case BlockCatalogue.Chest:
                Drop(BlockCatalogue.Chest, item, pushed: true);
                item.GetComponent<Chest>()?.DropItems();
                break;
            case BlockCatalogue.Mushroom1Block:
                if (Rng.shared.Range(0, 5) == 1) Drop(BlockCatalogue.Mushroom, item, pushed: false);
                Drop(BlockCatalogue.Mushroom1Block, item, pushed: true);
                break;
            case BlockCatalogue.Wheat: HarvestCrop(BlockCatalogue.Wheat, item); break;
            case BlockCatalogue.Carrot: HarvestCrop(BlockCatalogue.Carrot, item); break;
            case BlockCatalogue.Melon: HarvestCrop(BlockCatalogue.Melon, item); break;
            case BlockCatalogue.WoodFence:
                // A post takes its links on both sides with it; neighbouring posts stay.
                RemoveLinkPieces(item, 0.8f, BlockCatalogue.WoodFence2);
                Drop(BlockCatalogue.WoodFence, item, pushed: true);
                break;
            case BlockCatalogue.StoneFence:
                RemoveLinkPieces(item, 1.4f, BlockCatalogue.StoneFence2);
                Drop(BlockCatalogue.StoneFence, item, pushed: true);
                break;
            case BlockCatalogue.ChickenCode:
                int r = Rng.shared.Range(0, 2);
                Drop(BlockCatalogue.ChickenRaw, item, pushed: false);
                if (r == 1) Drop(BlockCatalogue.ChickenRaw, item, pushed: false);
                break;
            default:
                // Reached by plain kinds only, as long as each kind in SpecialYield has a case
                // above. One added there without a case would get -1 here and vanish with no drop.
                Drop(PlainCode(kind), item, pushed: true);
                break;
        }
        WorldFeel.Of(c)?.MiningBurst(item);
        Remove(item);
        if (Controller.globalSound) c.sources!.mine.Play();
    }

    /// <summary>
    /// The item index for a plain kind, which is the kind code itself, or -1 for a kind not in
    /// PlainYield.
    /// </summary>
    private static int PlainCode(int kind) => Array.IndexOf(PlainYield, kind) >= 0 ? kind : -1;

    /// <summary>Takes an object out of the world now, so drops made in its place are not pushed out of it.</summary>
    private static void Remove(GameObject o)
    {
        o.SetActive(false);
        GameObject.Destroy(o);
    }

    /// <summary>
    /// Makes one copy of an item template at the object's position. The index is a child number
    /// under itemsOri, and one out of range makes nothing.
    /// </summary>
    private static void Drop(int index, GameObject at, bool pushed)
    {
        var items = C!.itemsOri;
        if (items == null || index < 0 || index >= items.childCount) return;
        var drop = GameObject.Instantiate(items.GetChild(index), at.position);
        drop.SetActive(true);
        // The push needs a Rigidbody; an item without one simply appears in place.
        if (pushed) drop.GetComponent<Rigidbody>()?.AddForce(new Vector2(Rng.shared.Range(60, -60), 240), ForceMode.Force);
    }

    /// <summary>
    /// Drops a crop's yield but leaves the crop itself for the caller to remove.
    /// </summary>
    private static void HarvestCrop(int index, GameObject crop)
    {
        int count = Rng.shared.Range(2, 4);
        for (int i = 0; i < count; i++)
        {
            Drop(index, crop, pushed: true);
            // Tested after the first drop, so an unripe crop, or one without a GrowItem, still
            // gives exactly one item; a grown one gives the full count.
            if (crop.GetComponent<GrowItem>() is not { grow: true }) break;
        }
    }

    /// <summary>
    /// Looks in a small box one cell above the block, and removes each plant it harvests.
    /// </summary>
    private static void HarvestPlantsOnTop(GameObject block)
    {
        var p = block.position;
        foreach (var hit in Physics2D.OverlapBoxAll(new Vector2(p.X, p.Y + Cell), new Vector2(0.2f, 0.2f)))
        {
            var plant = hit.gameObject;
            switch (BlockCatalogue.KindOf(plant))
            {
                case BlockCatalogue.Wheat: HarvestCrop(BlockCatalogue.Wheat, plant); break;
                case BlockCatalogue.Carrot: HarvestCrop(BlockCatalogue.Carrot, plant); break;
                case BlockCatalogue.Melon: HarvestCrop(BlockCatalogue.Melon, plant); break;
                case BlockCatalogue.TreeBranch: Drop(BlockCatalogue.TreeBranch, plant, pushed: true); break;
                case BlockCatalogue.Flower1: Drop(BlockCatalogue.Flower1, plant, pushed: true); break;
                case BlockCatalogue.Flower2: Drop(BlockCatalogue.Flower2, plant, pushed: true); break;
                case BlockCatalogue.Flower3: Drop(BlockCatalogue.Flower3, plant, pushed: true); break;
                // Goes on to the next hit, skipping the Remove below, so anything not listed here
                // stays in the world.
                default: continue;
            }
            Remove(plant);
        }
    }

    /// <summary>
    /// TryPlace puts links half a cell (0.8) to each side of the post, so the box must be wide
    /// enough to touch their colliders. The kind test spares the post itself and anything else the
    /// box meets.
    /// </summary>
    private static void RemoveLinkPieces(GameObject post, float width, int linkKind)
    {
        var p = post.position;
        foreach (var hit in Physics2D.OverlapBoxAll(new Vector2(p.X, p.Y), new Vector2(width, 0.3f)))
            if (BlockCatalogue.KindOf(hit.gameObject) == linkKind) Remove(hit.gameObject);
    }
}
