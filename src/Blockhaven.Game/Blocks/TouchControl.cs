/*
 * Turns pointer presses and releases into mining, placing, cursor movement and slot drags. Update
 * reads touches on mobile and mouse buttons elsewhere, handing them to Press and Release, or to
 * PressRight and ReleaseRight for the right button. Press hit-tests the point once and uses that
 * list both to decide on placing and to find a slot or block to act on. The cursor's follow flag,
 * set by Press and cleared by Release, carries the gesture across frames.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The one reader of the pointer over the world and the slot buttons.</summary>
public sealed partial class TouchControl : Behaviour
{
    public const float CursorDistance = 4.0f;
    /// <summary>
    /// Measured from ReachCentre with a strict comparison, so exactly 4.6 is too far. Between
    /// CursorDistance and this, a press can still mine or place but does not start the cursor
    /// following.
    /// </summary>
    public const float Reach = 4.6f;
    public const float ReachCentreHeight = 1.0f;
    public const float LowestPlacement = -30f;
    public const float Cell = BlockCursor.Cell;
    public const int ShortSlotKeys = 8;

    private static Controller? C => Controller.main;

    protected override void Update()
    {
        if (C == null) return;
        if (Application.isMobile)
        {
            if (Input.touchCount >= 1)
            {
                var touches = Input.touches;
                for (int i = 0; i < touches.Count; i++)
                {
                    var t = touches[i];
                    if (t.phase == TouchPhase.Began) Press(t.position, t, place: true);
                    if (t.phase == TouchPhase.Ended) Release(t.position);
                }
            }
        }
        else
        {
            var cursor = Cursor();
            if (cursor is { follow: true }) cursor.SetPosition(Input.mousePosition);
            // Two buttons: the left never places, so mining down a hole cannot put the dirt straight back.
            bool twoButtons = !GameSettings.current.oneButton;
            // Presses are handled before releases, so a click that begins and ends within one
            // frame still runs in that order.
            if (Input.GetMouseButtonDown(0)) Press(Input.mousePosition, null, place: !twoButtons);
            if (Input.GetMouseButtonUp(0)) Release(Input.mousePosition);
            if (Input.GetMouseButtonDown(1)) PressRight(Input.mousePosition, place: twoButtons);
            if (Input.GetMouseButtonUp(1)) ReleaseRight(Input.mousePosition);
        }
        SelectByKeys();
    }

    private static BlockCursor? Cursor() => C?.blockCursor?.GetComponent<BlockCursor>();

    private static Vector2 ReachCentre()
    {
        // With no player the centre falls back to (0, 1); a player at (3, 5) gives (3, 6).
        var p = C?.player?.position ?? Vector3.Zero;
        return new Vector2(p.X, p.Y + ReachCentreHeight);
    }

    private static Vector2 WorldPoint(Vector2 screen)
    {
        var w = Camera.main!.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }

    private static bool IsActive(GameObject? o) => o != null && o.activeInHierarchy;

    private static Inventory? PlayerInventory() => C?.inventory;

    private void Press(Vector2 s, Touch? touch, bool place)
    {
        var c = C!;
        var w = WorldPoint(s);
        var hits = Physics2D.OverlapPointAll(w);
        float distance = Vector2.Distance(ReachCentre(), w);
        bool inReach = InReach(w);

        var cursor = Cursor();
        if (cursor != null && !cursor.follow && distance < CursorDistance)
        {
            cursor.follow = true;
            // A mouse press leaves this to Update, which moves a following cursor each frame.
            if (touch != null) cursor.SetPosition(s);
            SetCursorDrawing(cursor, true);
        }

        bool panelOpen = PanelOpen(c);
        // PlaceAt acts only when hits is empty, and then the loop below has nothing to visit, so
        // one press never both places and mines.
        if (place) PlaceAt(w, hits, panelOpen);

        foreach (var hit in hits)
        {
            var o = hit.gameObject;
            if (o.tag == "invButton")
            {
                // ShiftMove returns true even for an empty slot, which uses up the click without a
                // pick-up. Touches skip it.
                if (o.name != "MoreItemButton" && !(touch == null && ShiftMove(o))) PickUpFrom(o, s, touch);
                break;
            }
            if (o.tag == "cheButton")
            {
                if (!(touch == null && ShiftMove(o))) PickUpFrom(o, s, touch);
                break;
            }
            // A block that fails these tests does not end the loop, so a later hit can still take
            // the press.
            if (o.tag == "block" && !panelOpen && inReach)
            {
                DestroyBlock(w, o);
                break;
            }
        }
    }

    /// <summary>Places the selected item when nothing at all lies under the point.</summary>
    private void PlaceAt(Vector2 w, List<Collider> hits, bool panelOpen)
    {
        var inv = PlayerInventory();
        if (hits.Count == 0 && !panelOpen && inv != null && SelectedCount(inv) > 0) CreateBlock(w);
    }

    private static int SelectedCount(Inventory inv)
    {
        int i = Controller.globalInvSelect;
        // An out-of-range selection counts as zero items, so PlaceAt does nothing.
        return i >= 0 && i < inv.invSize.Length ? inv.invSize[i] : 0;
    }

    private static void SetCursorDrawing(BlockCursor cursor, bool on)
    {
        var r = cursor.gameObject.GetComponent<SpriteRenderer>();
        if (r != null) r.enabled = on;
    }

    private void Release(Vector2 s)
    {
        var c = C!;
        var hits = Physics2D.OverlapPointAll(WorldPoint(s));
        var cursor = Cursor();
        if (cursor is { follow: true })
        {
            cursor.follow = false;
            SetCursorDrawing(cursor, false);
        }
        if (IsActive(c.moverInventory)) c.moverInventory!.SetActive(false);
        foreach (var hit in hits)
        {
            if (hit.gameObject.tag == "invButton") DropOnInventory(hit.gameObject);
            else if (hit.gameObject.tag == "cheButton") DropOnChest(hit.gameObject);
        }
        var inv = PlayerInventory();
        if (inv != null)
        {
            // Runs whether or not a slot was hit, so a release over the world also leaves the
            // mover empty.
            inv.globalMover.invSize = 0;
            inv.globalMover.invObj = null;
        }
    }
}
