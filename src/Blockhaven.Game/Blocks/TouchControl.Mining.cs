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
    private static readonly int[] ChanceItems = { BlockCatalogue.Sand, BlockCatalogue.Flint, BlockCatalogue.Iron, BlockCatalogue.Gold, BlockCatalogue.Diamond };

    /// <summary>Kinds with a yield of their own beyond the plain one.</summary>
    private static readonly string[] SpecialYield =
    {
        "grass(Clone)", "dirt(Clone)", "leaves(Clone)", "chest(Clone)", "mushroom1Block(Clone)", "wheat(Clone)", "carrot(Clone)",
        "melon(Clone)", "woodFence(Clone)", "stoneFence(Clone)", "chicken(Clone)",
    };

    /// <summary>Whether mining takes an object of this name; the others (link pieces, kinds without a yield) stay.</summary>
    public static bool Minable(string name) => Array.IndexOf(SpecialYield, name) >= 0 || PlainCode(name) >= 0;

    public void DestroyBlock(Vector2 point, GameObject item)
    {
        var c = C;
        if (c == null) return;
        string name = item.name;
        if (!Minable(name)) return;
        // In a shared world the server mines it too, or gives it back.
        Net.NetLink.client?.Mined(point);
        switch (name)
        {
            case "grass(Clone)":
            case "dirt(Clone)":
                HarvestPlantsOnTop(item);
                for (int i = 0; i < ChanceOdds.Length; i++)
                    if (Rng.shared.Range(0, ChanceOdds[i]) == 1) Drop(ChanceItems[i], item, pushed: false);
                Drop(BlockCatalogue.Dirt, item, pushed: true);
                break;
            case "leaves(Clone)":
                if (Rng.shared.Range(0, 3) == 1) Drop(BlockCatalogue.TreeBranch, item, pushed: false);
                break;
            case "chest(Clone)":
                Drop(BlockCatalogue.Chest, item, pushed: true);
                item.GetComponent<Chest>()?.DropItems();
                break;
            case "mushroom1Block(Clone)":
                if (Rng.shared.Range(0, 5) == 1) Drop(BlockCatalogue.Mushroom, item, pushed: false);
                Drop(BlockCatalogue.Mushroom1Block, item, pushed: true);
                break;
            case "wheat(Clone)": HarvestCrop(BlockCatalogue.Wheat, item); break;
            case "carrot(Clone)": HarvestCrop(BlockCatalogue.Carrot, item); break;
            case "melon(Clone)": HarvestCrop(BlockCatalogue.Melon, item); break;
            case "woodFence(Clone)":
                RemoveLinkPieces(item, 0.8f, "woodFence2(Clone)");
                Drop(BlockCatalogue.WoodFence, item, pushed: true);
                break;
            case "stoneFence(Clone)":
                RemoveLinkPieces(item, 1.4f, "stoneFence2(Clone)");
                Drop(BlockCatalogue.StoneFence, item, pushed: true);
                break;
            case "chicken(Clone)":
                int r = Rng.shared.Range(0, 2);
                Drop(BlockCatalogue.ChickenRaw, item, pushed: false);
                if (r == 1) Drop(BlockCatalogue.ChickenRaw, item, pushed: false);
                break;
            default:
                Drop(PlainCode(name), item, pushed: true);
                break;
        }
        WorldFeel.Of(c)?.MiningBurst(item);
        Remove(item);
        if (Controller.globalSound) c.Source(1).Play();
    }

    private static int PlainCode(string name)
    {
        int code = BlockCatalogue.CodeOf(name);
        return Array.IndexOf(PlainYield, code) >= 0 ? code : -1;
    }

    /// <summary>Takes an object out of the world now, so drops made in its place are not pushed out of it.</summary>
    private static void Remove(GameObject o)
    {
        o.SetActive(false);
        GameObject.Destroy(o);
    }

    private static void Drop(int index, GameObject at, bool pushed)
    {
        var items = C!.itemsOri;
        if (items == null || index < 0 || index >= items.childCount) return;
        var drop = GameObject.Instantiate(items.GetChild(index), at.position);
        drop.SetActive(true);
        if (pushed) drop.GetComponent<Rigidbody>()?.AddForce(new Vector2(Rng.shared.Range(60, -60), 240), ForceMode.Force);
    }

    private static void HarvestCrop(int index, GameObject crop)
    {
        int count = Rng.shared.Range(2, 4);
        for (int i = 0; i < count; i++)
        {
            Drop(index, crop, pushed: true);
            if (crop.GetComponent<GrowItem>() is not { grow: true }) break;
        }
    }

    private static void HarvestPlantsOnTop(GameObject block)
    {
        var p = block.position;
        foreach (var hit in Physics2D.OverlapBoxAll(new Vector2(p.X, p.Y + Cell), new Vector2(0.2f, 0.2f)))
        {
            var plant = hit.gameObject;
            switch (plant.name)
            {
                case "wheat(Clone)": HarvestCrop(BlockCatalogue.Wheat, plant); break;
                case "carrot(Clone)": HarvestCrop(BlockCatalogue.Carrot, plant); break;
                case "melon(Clone)": HarvestCrop(BlockCatalogue.Melon, plant); break;
                case "treeBranch(Clone)": Drop(BlockCatalogue.TreeBranch, plant, pushed: true); break;
                case "flower1(Clone)": Drop(BlockCatalogue.Flower1, plant, pushed: true); break;
                case "flower2(Clone)": Drop(BlockCatalogue.Flower2, plant, pushed: true); break;
                case "flower3(Clone)": Drop(BlockCatalogue.Flower3, plant, pushed: true); break;
                default: continue;
            }
            Remove(plant);
        }
    }

    private static void RemoveLinkPieces(GameObject post, float width, string linkName)
    {
        var p = post.position;
        foreach (var hit in Physics2D.OverlapBoxAll(new Vector2(p.X, p.Y), new Vector2(width, 0.3f)))
            if (hit.gameObject.name == linkName) Remove(hit.gameObject);
    }
}
