using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Placing: the selected item put into the world as a block, with the rules for doors, plants, beds and fences.</summary>
public sealed partial class TouchControl
{
    private static readonly string[] RefusedNames =
    {
        "coal", "pumpkinPieNULL", "tallgrass", "woodFence2", "stoneFence2", "gunpowderNULL", "breadNULL",
        "chickenRawNULL", "chickenCookedNULL", "cookieNULL", "eggNULL", "flintNULL", "appleNULL",
    };

    private static readonly string[] PlantNames = { "flower1", "flower2", "flower3", "treeBranch", "mushroom", "wheat", "carrot", "melon" };

    public void CreateBlock(Vector2 point)
    {
        var c = C;
        var player = c?.player;
        var inv = PlayerInventory();
        if (c == null || player == null || inv == null || c.blocksOri == null) return;
        if (!(point.Y > LowestPlacement)) return;
        if (!(Vector2.Distance(ReachCentre(), point) < Reach) || !player.activeInHierarchy) return;

        float bx = BlockCursor.Snap(point.X), by = BlockCursor.Snap(point.Y);
        int sel = Controller.globalInvSelect;
        if (!InRange(sel, inv.invIndex)) return;
        int code = inv.invIndex[sel];
        if (code < 0 || code >= c.blocksOri.childCount) return;
        var template = c.blocksOri.GetChild(code);
        string name = template.name;

        // A solid block in a cell the player's body overlaps pushes the player into the blocks beside it, where
        // it sticks, unable to walk or jump: refused like any other bad cell.
        bool trapsPlayer = template.GetComponent<Collider>() is { isTrigger: false } && OverlapsBody(player, bx, by);
        bool placed = !trapsPlayer && name switch
        {
            "door" => PlaceDoor(template, point, bx, by),
            _ when Array.IndexOf(PlantNames, name) >= 0 => PlacePlant(template, bx, by),
            "bed" => PlaceBed(template, point, bx, by),
            "woodFence" => PlaceFence(bx, by, BlockCatalogue.WoodFence),
            "stoneFence" => PlaceFence(bx, by, BlockCatalogue.StoneFence),
            // Item-only templates would make blocks the save cannot name, so every "NULL" name is refused.
            _ when Array.IndexOf(RefusedNames, name) >= 0 || name.EndsWith("NULL", StringComparison.Ordinal) => false,
            _ => Put(template, bx, by, 0) != null,
        };

        if (!placed)
        {
            c.PushNotification(Controller.CantPutBlockMessage, 28);
            return;
        }
        WorldFeel.Of(c)?.PlacingPuff(new Vector2(bx, by));
        if (inv.MinusItemInInventory(1))
        {
            inv.SetSelectedForButtonUI();
            if (Controller.globalSound) c.Source(0).Play();
        }
    }

    private static readonly Vector2 CellProbe = new(Cell - 0.02f, Cell - 0.02f);

    private static bool OverlapsBody(GameObject player, float bx, float by)
    {
        foreach (var hit in Physics2D.OverlapBoxAll(new Vector2(bx, by), CellProbe))
            if (hit.gameObject == player && !hit.isTrigger) return true;
        return false;
    }

    private static GameObject Put(GameObject template, float x, float y, float z)
    {
        var block = GameObject.Instantiate(template, new Vector3(x, y, z), C!.blocksCreated);
        block.SetActive(true);
        return block;
    }

    /// <summary>The first world collider at a spot; widget hit boxes are not in the world.</summary>
    private static Collider? At(float x, float y)
    {
        foreach (var hit in Physics2D.OverlapPointAll(new Vector2(x, y)))
            if (hit is not UiHitBox) return hit;
        return null;
    }

    private static bool SolidBlock(Collider? c) => c != null && c.gameObject.tag == "block" && !c.isTrigger;

    private bool PlaceDoor(GameObject template, Vector2 point, float bx, float by)
    {
        var below = At(bx, by - Cell);
        var above = At(bx, by + Cell);
        if (!SolidBlock(below) || above != null) return false;
        var door = Put(template, bx, by, 0);
        var s = door.localScale;
        float x = MathF.Abs(s.X);
        door.localScale = new Vector3(point.X > C!.player!.position.X ? -x : x, s.Y, s.Z);
        return true;
    }

    private bool PlacePlant(GameObject template, float bx, float by)
    {
        var below = At(bx, by - Cell);
        if (below == null || below.isTrigger) return false;
        string n = below.gameObject.name;
        if (n != "grass(Clone)" && n != "dirt(Clone)") return false;
        Put(template, bx, by, 0);
        return true;
    }

    private bool PlaceBed(GameObject template, Vector2 point, float bx, float by)
    {
        float px = C!.player!.position.X;
        float offset = px > bx ? -Cell : Cell;
        var below = At(bx, by - Cell);
        var side = At(bx + offset, by);
        var sideBelow = At(bx + offset, by - Cell);
        if (!SolidBlock(below) || side != null || sideBelow == null || sideBelow.gameObject.tag != "block") return false;
        var bed = Put(template, bx, by, 0);
        var s = bed.localScale;
        float x = MathF.Abs(s.X);
        bed.localScale = new Vector3(point.X > px ? x : -x, s.Y, s.Z);
        return true;
    }

    // The widgets' hit boxes are not part of the world.
    private static bool PlaceFence(float bx, float by, int post) =>
        FenceRule.TryPlace(C!, post, bx, by, hits => { hits.RemoveAll(h => h is UiHitBox); return hits; });
}
