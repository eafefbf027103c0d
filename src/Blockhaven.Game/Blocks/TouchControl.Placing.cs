using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Placing: the selected item put into the world as a block, with the rules for doors, plants, beds and fences.</summary>
public sealed partial class TouchControl
{
    /// <summary>Kinds that never go in by hand; every item-only kind is refused besides.</summary>
    private static readonly int[] Refused =
    {
        BlockCatalogue.Coal, BlockCatalogue.Tallgrass, BlockCatalogue.WoodFence2, BlockCatalogue.StoneFence2,
    };

    /// <summary>Kinds that need grass or dirt under them.</summary>
    private static readonly int[] Plants =
    {
        BlockCatalogue.Flower1, BlockCatalogue.Flower2, BlockCatalogue.Flower3, BlockCatalogue.TreeBranch, BlockCatalogue.Mushroom,
        BlockCatalogue.Wheat, BlockCatalogue.Carrot, BlockCatalogue.Melon,
    };

    private static bool IsFencePost(int kind) => kind is BlockCatalogue.WoodFence or BlockCatalogue.StoneFence;

    // Why a placing is refused, in the player's words; the block cursor shows them, the press keeps its one message.
    public const string OutOfReach = "OUT OF REACH";
    public const string TooDeep = "TOO DEEP TO BUILD";
    public const string PlayerInTheWay = "THE PLAYER IS IN THE WAY";
    public const string CantBePlaced = "THIS CAN'T BE PLACED";
    public const string DoorNeedsFloor = "A DOOR NEEDS A SOLID BLOCK BELOW";
    public const string NoRoomForDoor = "NO ROOM FOR THE DOOR";
    public const string PlantNeedsSoil = "PLANTS GROW ONLY ON GRASS OR DIRT";
    public const string BedNeedsFloor = "A BED NEEDS FLOOR UNDER BOTH HALVES";
    public const string NoRoomForBed = "NO ROOM FOR THE BED";

    /// <summary>Nothing to place and nothing to say: no player, no selected kind.</summary>
    public const string NoPlacing = "";

    /// <summary>Refusals a press passes over in silence: too far, too deep, nothing to place.</summary>
    public static bool IsSilent(string refusal) => refusal is NoPlacing or OutOfReach or TooDeep;

    /// <summary>What a placing would put: the kind, its cell and depth, and the sign of its x scale (0 leaves the template's).</summary>
    public readonly record struct Placement(GameObject template, float x, float y, float z, float facing);

    /// <summary>Whether a point is close enough to the player to mine or place at.</summary>
    public static bool InReach(Vector2 point) => Vector2.Distance(ReachCentre(), point) < Reach;

    public void CreateBlock(Vector2 point)
    {
        string? refusal = PlaceRefusal(point, out var plan);
        var c = C!;
        if (refusal != null)
        {
            if (!IsSilent(refusal)) c.PushNotification(Controller.CantPutBlockMessage, 28);
            return;
        }
        Build(plan);
        Net.NetLink.client?.Placed(point, BlockCatalogue.KindOf(plan.template));
        WorldFeel.Of(c)?.PlacingPuff(new Vector2(plan.x, plan.y));
        var inv = PlayerInventory()!;
        if (inv.MinusItemInInventory(1))
        {
            if (Controller.globalSound) c.sources!.place.Play();
        }
    }

    /// <summary>
    /// Why the selected item would not go in at a point, or null when it would; the plan says what it puts (for a
    /// refusal by a kind's rule, what it would have put). The press and the block cursor both ask this, so what the
    /// cursor shows is what a press does.
    /// </summary>
    public static string? PlaceRefusal(Vector2 point, out Placement plan)
    {
        plan = default;
        var c = C;
        var player = c?.player;
        var inv = PlayerInventory();
        if (c == null || player == null || inv == null || c.blocksOri == null) return NoPlacing;
        if (!(point.Y > LowestPlacement)) return TooDeep;
        if (!player.activeInHierarchy) return NoPlacing;
        if (!InReach(point)) return OutOfReach;
        int sel = Controller.globalInvSelect;
        if (!InRange(sel, inv.invIndex)) return NoPlacing;
        return KindRefusal(point, inv.invIndex[sel], player.position, player, out plan);
    }

    /// <summary>
    /// The placing checks for a player the server knows only by where it stands (a remote one): the reach from
    /// there, and the body as a box of the player's size at that spot; null when the kind would go in.
    /// </summary>
    public static string? PlaceRefusalAt(Vector2 point, int code, Vector2 standing, out Placement plan)
    {
        plan = default;
        if (C is not { blocksOri: not null }) return NoPlacing;
        if (!(point.Y > LowestPlacement)) return TooDeep;
        if (!InReachFrom(standing, point)) return OutOfReach;
        return KindRefusal(point, code, new Vector3(standing, 0), null, out plan);
    }

    /// <summary>Whether a point is close enough to a player standing at a spot to mine or place at.</summary>
    public static bool InReachFrom(Vector2 standing, Vector2 point) =>
        Vector2.Distance(new Vector2(standing.X, standing.Y + ReachCentreHeight), point) < Reach;

    private static string? KindRefusal(Vector2 point, int code, Vector3 standing, GameObject? player, out Placement plan)
    {
        plan = default;
        var c = C!;
        float bx = BlockCursor.Snap(point.X), by = BlockCursor.Snap(point.Y);
        if (code < 0 || code >= c.blocksOri!.childCount) return NoPlacing;
        var template = c.blocksOri.GetChild(code);
        int kind = BlockCatalogue.KindOf(template);

        float px = standing.X;
        // The door turns its back to the side of the press; the bed's picture runs the other way.
        float facing = kind switch { BlockCatalogue.Door => point.X > px ? -1 : 1, BlockCatalogue.Bed => point.X > px ? 1 : -1, _ => 0 };
        plan = new Placement(template, bx, by, IsFencePost(kind) ? -5 : 0, facing);

        // A solid block in a cell a player's body overlaps pushes that player into the blocks beside it, where
        // it sticks, unable to walk or jump: refused like any other bad cell.
        // Any player's body in the world, and a remote one known only by where it stands.
        // On a client the others' bodies are drawn without one: where this side knows them is asked instead, as the
        // server will, so a placing it refuses is not put here and then taken back.
        if (template.GetComponent<Collider>() is { isTrigger: false }
            && (OverlapsBody(bx, by) || player == null && OverlapsStanding(standing, bx, by) || OverlapsOtherPlayer(bx, by)))
            return PlayerInTheWay;
        string? refusal = kind switch
        {
            BlockCatalogue.Door => DoorRefusal(bx, by),
            _ when Array.IndexOf(Plants, kind) >= 0 => PlantRefusal(bx, by),
            BlockCatalogue.Bed => BedRefusal(px, bx, by),
            BlockCatalogue.WoodFence or BlockCatalogue.StoneFence => FenceRefusal(bx, by, kind),
            // Item-only templates would make blocks the save cannot name, so every one is refused.
            _ when Array.IndexOf(Refused, kind) >= 0 || BlockCatalogue.IsItemOnly(kind) => CantBePlaced,
            _ => null,
        };
        return refusal;
    }

    private static readonly Vector2 CellProbe = new(Cell - 0.02f, Cell - 0.02f);

    // The cursor asks these every frame the player moves: the queries fill lists kept for it.
    [ThreadStatic] private static List<Collider>? _bodyHits, _pointHits;

    /// <summary>Whether the body of any player, the local one or another, overlaps the cell.</summary>
    private static bool OverlapsBody(float bx, float by)
    {
        var hits = _bodyHits ??= new List<Collider>();
        Physics2D.OverlapBox(new Vector2(bx, by), CellProbe, hits);
        foreach (var hit in hits)
            if (!hit.isTrigger && hit.gameObject.GetComponent<Player>() != null) return true;
        return false;
    }

    private static bool OverlapsOtherPlayer(float bx, float by)
    {
        if (Net.NetLink.client is not { } client) return false;
        foreach (var at in client.otherBodies)
            if (OverlapsStanding(new Vector3(at, 0), bx, by)) return true;
        return false;
    }

    private static bool OverlapsStanding(Vector3 at, float bx, float by) =>
        MathF.Abs(at.X - bx) < (Scenes.PlayerBuilder.BodySize.X + CellProbe.X) / 2 && MathF.Abs(at.Y - by) < (Scenes.PlayerBuilder.BodySize.Y + CellProbe.Y) / 2;

    /// <summary>Puts what a placing plan says, as a press does, without taking it from any inventory.</summary>
    public static void Build(Placement plan)
    {
        int kind = BlockCatalogue.KindOf(plan.template);
        if (IsFencePost(kind)) PlaceFence(plan.x, plan.y, kind);
        else
        {
            var block = Put(plan.template, plan.x, plan.y, plan.z);
            if (plan.facing != 0)
            {
                var s = block.localScale;
                block.localScale = new Vector3(plan.facing * MathF.Abs(s.X), s.Y, s.Z);
            }
        }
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
        var hits = _pointHits ??= new List<Collider>();
        Physics2D.OverlapPointAll(new Vector2(x, y), hits);
        foreach (var hit in hits)
            if (hit is not UiHitBox) return hit;
        return null;
    }

    private static bool SolidBlock(Collider? c) => c != null && c.gameObject.tag == "block" && !c.isTrigger;

    private static string? DoorRefusal(float bx, float by)
    {
        if (!SolidBlock(At(bx, by - Cell))) return DoorNeedsFloor;
        return At(bx, by + Cell) != null ? NoRoomForDoor : null;
    }

    private static string? PlantRefusal(float bx, float by)
    {
        var below = At(bx, by - Cell);
        if (below == null || below.isTrigger) return PlantNeedsSoil;
        return BlockCatalogue.KindOf(below.gameObject) is BlockCatalogue.Grass or BlockCatalogue.Dirt ? null : PlantNeedsSoil;
    }

    /// <summary>The bed's second cell lies on the far side from the player; both need a block under them.</summary>
    private static string? BedRefusal(float px, float bx, float by)
    {
        float offset = BedSide(px, bx);
        if (At(bx + offset, by) != null) return NoRoomForBed;
        var sideBelow = At(bx + offset, by - Cell);
        return !SolidBlock(At(bx, by - Cell)) || sideBelow == null || sideBelow.gameObject.tag != "block" ? BedNeedsFloor : null;
    }

    /// <summary>Which way from its own cell a bed reaches: away from the player.</summary>
    public static float BedSide(float playerX, float bx) => playerX > bx ? -Cell : Cell;

    // The widgets' hit boxes are not part of the world.
    private static List<Collider> WorldHits(List<Collider> hits)
    {
        hits.RemoveAll(h => h is UiHitBox);
        return hits;
    }

    private static string? FenceRefusal(float bx, float by, int post) => FenceRule.Refusal(post, bx, by, WorldHits, out _, out _);

    private static void PlaceFence(float bx, float by, int post) => FenceRule.TryPlace(C!, post, bx, by, WorldHits);
}
