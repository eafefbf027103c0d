using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>What a click would do at a point in the world: the question the block cursor asks before the press.</summary>
public sealed partial class TouchControl
{
    public const string CantBeMined = "THIS CAN'T BE MINED";
    public const string SomethingInTheWay = "SOMETHING IS IN THE WAY";

    public enum AimKind
    {
        /// <summary>No click would do anything here, and there is nothing to say.</summary>
        None,
        /// <summary>A left click mines the block.</summary>
        Mine,
        /// <summary>A right click (or the one button) puts the selected item here.</summary>
        Place,
        /// <summary>A click does nothing, for the reason given.</summary>
        Refused,
    }

    /// <summary>The answer: what a click would do, why not, the block under the point, and what a placing would put.</summary>
    public readonly record struct Aim(AimKind kind, string reason, GameObject? block, Placement plan);

    /// <summary>
    /// What a click at a world point would do, by the press's own rules: its scan finds a block to mine first, an
    /// empty point takes the selected item, and the reach and placing rules say why not.
    /// </summary>
    public static Aim AimAt(Vector2 w) => AimAt(w, Physics2D.OverlapPointAll(w));

    /// <summary>The same with the point's hit list already taken.</summary>
    public static Aim AimAt(Vector2 w, List<Collider> hits)
    {
        var c = C;
        if (c == null || PanelOpen(c)) return default;
        foreach (var hit in hits)
        {
            var o = hit.gameObject;
            if (o.tag is "invButton" or "cheButton") return default;
            if (o.tag != "block") continue;
            if (!InReach(w)) return new Aim(AimKind.Refused, OutOfReach, o, default);
            return Minable(o) ? new Aim(AimKind.Mine, "", o, default) : new Aim(AimKind.Refused, CantBeMined, o, default);
        }
        var inv = PlayerInventory();
        if (inv == null || SelectedCount(inv) <= 0) return default;
        if (hits.Count > 0)
        {
            bool player = false;
            foreach (var hit in hits) player |= hit.gameObject.GetComponent<Player>() != null;
            return new Aim(AimKind.Refused, player ? PlayerInTheWay : SomethingInTheWay, null, default);
        }
        string? refusal = PlaceRefusal(w, out var plan);
        if (refusal == null) return new Aim(AimKind.Place, "", null, plan);
        return refusal == NoPlacing ? default : new Aim(AimKind.Refused, refusal, null, plan);
    }

    private static bool PanelOpen(Controller c) => IsActive(c.longInventory) || IsActive(c.pauseUI);
}
