using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The one reader of the pointer over the world and the slot buttons.</summary>
public sealed partial class TouchControl : Behaviour
{
    public const float CursorDistance = 4.0f;
    public const float Reach = 4.6f;
    public const float ReachCentreHeight = 1.0f;
    public const float LowestPlacement = -30f;
    public const float Cell = BlockCursor.Cell;
    public const int ShortSlotKeys = 8;

    private static readonly string[] RefusedNames =
    {
        "coal", "pumpkinPieNULL", "tallgrass", "woodFence2", "stoneFence2", "gunpowderNULL", "breadNULL",
        "chickenRawNULL", "chickenCookedNULL", "cookieNULL", "eggNULL", "flintNULL", "appleNULL",
    };

    private static readonly string[] PlantNames = { "flower1", "flower2", "flower3", "treeBranch", "mushroom", "wheat", "carrot", "melon" };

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
                    if (t.phase == TouchPhase.Began) Press(t.position, t);
                    if (t.phase == TouchPhase.Ended) Release(t.position);
                }
            }
        }
        else
        {
            var cursor = Cursor();
            if (cursor is { follow: true }) cursor.SetPosition(Input.mousePosition);
            if (Input.GetMouseButtonDown(0)) Press(Input.mousePosition, null);
            if (Input.GetMouseButtonUp(0)) Release(Input.mousePosition);
            if (Input.GetMouseButtonDown(1)) PressRight(Input.mousePosition);
            if (Input.GetMouseButtonUp(1)) ReleaseRight(Input.mousePosition);
        }
        SelectByKeys();
    }

    private static BlockCursor? Cursor() => C?.blockCursor?.GetComponent<BlockCursor>();

    private static Vector2 ReachCentre()
    {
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

    private void Press(Vector2 s, Touch? touch)
    {
        var c = C!;
        var w = WorldPoint(s);
        var hits = Physics2D.OverlapPointAll(w);
        float distance = Vector2.Distance(ReachCentre(), w);

        var cursor = Cursor();
        if (cursor != null && !cursor.follow && distance < CursorDistance)
        {
            cursor.follow = true;
            if (touch != null) cursor.SetPosition(s);
            SetCursorDrawing(cursor, true);
        }

        bool panelOpen = IsActive(c.longInventory) || IsActive(c.pauseUI);
        var inv = PlayerInventory();
        if (hits.Count == 0 && !panelOpen && inv != null && SelectedCount(inv) > 0) CreateBlock(w);

        foreach (var hit in hits)
        {
            var o = hit.gameObject;
            if (o.tag == "invButton")
            {
                if (o.name != "MoreItemButton" && !(touch == null && ShiftMove(o))) PickUpFrom(o, s, touch);
                break;
            }
            if (o.tag == "cheButton")
            {
                if (!(touch == null && ShiftMove(o))) PickUpFrom(o, s, touch);
                break;
            }
            if (o.tag == "block" && !panelOpen && distance < Reach)
            {
                DestroyBlock(w, o);
                break;
            }
        }
    }

    private static int SelectedCount(Inventory inv)
    {
        int i = Controller.globalInvSelect;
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
            inv.globalMover.invSize = 0;
            inv.globalMover.invObj = null;
        }
    }

    // ---- Slot dragging and selection.

    /// <summary>The chest the player stands at, or null when none is open.</summary>
    private static Chest? OpenChest()
    {
        var chest = C?.playerScript?.chestCol;
        return GameObject.IsAlive(chest) ? chest!.GetComponent<Chest>() : null;
    }

    /// <summary>One side of a drag: a store's parallel slot arrays and the redraw of one of its slots.</summary>
    private sealed record SlotStore(string[] Names, int[] Sizes, int[] Indices, Action<int, int> Refresh, bool IsChest);

    private static SlotStore Slots(Inventory inv) => new(inv.invName, inv.invSize, inv.invIndex, inv.RefreshItem, IsChest: false);

    private static SlotStore Slots(Chest chest) => new(chest.invName, chest.invSize, chest.invIndex, chest.RefreshItem, IsChest: true);

    /// <summary>The store and slot a slot button stands for: an inventory button's in the inventory, a chest button's in the open chest.
    /// False when that store is missing, the button has no slot component, or its slot is out of range.</summary>
    private static bool SlotOf(GameObject button, Inventory? inv, Chest? chest, [NotNullWhen(true)] out SlotStore? store, out int slot)
    {
        int? index = null;
        store = null;
        if (button.tag == "invButton" && inv != null)
        {
            index = button.GetComponent<InventoryButton>()?.index;
            store = Slots(inv);
        }
        else if (button.tag == "cheButton" && chest != null)
        {
            index = button.GetComponent<ChestInventoryButton>()?.index;
            store = Slots(chest);
        }
        slot = index ?? -1;
        if (index == null || store == null || !InRange(slot, store.Sizes)) store = null;
        return store != null;
    }

    /// <summary>Picks up the stack of a pressed inventory or chest slot button.</summary>
    private void PickUpFrom(GameObject button, Vector2 s, Touch? touch)
    {
        if (SlotOf(button, PlayerInventory(), OpenChest(), out var from, out int i)) PickUp(from, i, button, s, touch);
    }

    private static void PickUp(SlotStore from, int i, GameObject button, Vector2 s, Touch? touch)
    {
        var c = C!;
        var inv = PlayerInventory()!;
        var mover = inv.globalMover;
        if (from.Sizes[i] != 0)
        {
            mover.invName = from.Names[i];
            mover.invSize = from.Sizes[i];
            mover.invIndex = from.Indices[i];
            var icon = c.moverInventory;
            if (icon != null)
            {
                var picture = ItemPicture(from.Indices[i]);
                var sr = icon.GetComponent<SpriteRenderer>();
                if (sr != null) sr.sprite = picture;
                var image = icon.GetComponent<UiImage>();
                if (image != null) image.sprite = picture;
                var follower = icon.GetComponent<MoverInventory>();
                if (touch is { } t) follower?.FollowTouch(t, s);
                else follower?.FollowMouse(s);
                icon.SetActive(true);
            }
        }
        mover.invObj = button;
    }

    private static Sprite? ItemPicture(int index)
    {
        var items = C?.itemsOri;
        if (items == null || index < 0 || index >= items.childCount) return null;
        return items.GetChild(index).GetComponent<SpriteRenderer>()?.sprite;
    }

    private static void DropOnInventory(GameObject button)
    {
        var d = button.GetComponent<InventoryButton>();
        var inv = PlayerInventory();
        if (d == null || inv == null) return;
        var mover = inv.globalMover;
        var source = mover.invObj;
        int n = mover.invSize, di = d.index;
        if (source == button)
        {
            if (d.shortInv) Select(button, di);
            return;
        }
        if (n < 1 || source == null || !InRange(di, inv.invSize)) return;
        if (SlotOf(source, inv, OpenChest(), out var from, out int si)) Move(from, si, Slots(inv), di, inv);
    }

    private static void DropOnChest(GameObject button)
    {
        var e = button.GetComponent<ChestInventoryButton>();
        var inv = PlayerInventory();
        var chest = OpenChest();
        if (e == null || inv == null || chest == null) return;
        var mover = inv.globalMover;
        var source = mover.invObj;
        int n = mover.invSize, ei = e.index;
        if (n < 1 || source == null || source == button || !InRange(ei, chest.invSize)) return;
        if (SlotOf(source, inv, chest, out var from, out int si)) Move(from, si, Slots(chest), ei, inv);
    }

    private static bool InRange(int i, int[] a) => i >= 0 && i < a.Length;

    /// <summary>Moves the dragged stack from slot s of one store to slot d of another, merged whole or swapped,
    /// then redraws the source slot, the destination slot and the selection, in that order.</summary>
    private static void Move(SlotStore from, int s, SlotStore to, int d, Inventory inv)
    {
        var mover = inv.globalMover;
        // The source changed while dragging (an item eaten, dropped or picked up): moving the copy taken at the
        // press would make or lose items, so the drag ends with nothing moved.
        if (from.Names[s] != mover.invName || from.Sizes[s] != mover.invSize || from.Indices[s] != mover.invIndex) return;
        // Names decide everywhere: item indices would take grass (index 0) for an empty slot. Stacks that would
        // pass the integer limit together swap instead of merging.
        bool merge = from.Names[s] == to.Names[d] && to.Sizes[d] <= int.MaxValue - mover.invSize;
        if (merge)
        {
            from.Names[s] = ""; from.Sizes[s] = 0; from.Indices[s] = 0;
            to.Sizes[d] += mover.invSize;
        }
        else
        {
            from.Names[s] = to.Names[d]; from.Sizes[s] = to.Sizes[d]; from.Indices[s] = to.Indices[d];
            to.Names[d] = mover.invName; to.Sizes[d] = mover.invSize; to.Indices[d] = mover.invIndex;
        }
        from.Refresh(s, from.Indices[s]);
        to.Refresh(d, to.Indices[d]);
        inv.SetSelectedForButtonUI();
    }

    /// <summary>Makes a short-inventory button's slot the selected one.</summary>
    private static void Select(GameObject button, int slot)
    {
        var c = C!;
        var frame = c.shortInvFrame;
        if (frame != null)
        {
            var fr = frame.GetComponent<UiRect>();
            var br = button.GetComponent<UiRect>();
            if (fr != null && br != null)
            {
                var f = fr.screenRect;
                var centre = br.screenRect.center;
                fr.MoveTo(new Vector2(centre.X + (fr.pivot.X - 0.5f) * f.width, centre.Y + (fr.pivot.Y - 0.5f) * f.height));
            }
            else frame.position = button.position;
        }
        Controller.globalInvSelect = slot;
        PlayerInventory()?.SetSelectedForButtonUI();
    }

    /// <summary>Number keys 1-8, the mouse wheel and the pad's shoulders select a short-inventory slot, as a tap on its button would.</summary>
    private static void SelectByKeys()
    {
        var c = C!;
        int key = -1;
        var keys = KeyActions.bindings;
        for (int k = 0; k < ShortSlotKeys; k++)
            if (keys.Pressed(GameAction.Slot1 + k)) key = k;
        float wheel = Input.mouseScrollDelta;
        int padStep = GamepadMap.SlotStep();
        if (key < 0 && wheel == 0 && padStep == 0) return;
        if (Controller.globalFinish || IsActive(c.pauseUI)) return;

        // The short buttons in slot order.
        GameObject? chosen = null;
        int count = 0, current = -1;
        foreach (var b in c.invButtons)
        {
            var ib = b?.GetComponent<InventoryButton>();
            if (ib == null || !ib.shortInv) continue;
            if (ib.index == Controller.globalInvSelect) current = count;
            if (key == count) chosen = b;
            count++;
        }
        if (count == 0) return;
        if (key < 0)
        {
            // Wheel down goes to the next slot, wheel up to the previous one, wrapping round.
            // A shoulder button steps the same way.
            int step = padStep != 0 ? padStep : wheel < 0 ? 1 : -1;
            int target = ((current < 0 ? 0 : current + step) % count + count) % count;
            int seen = 0;
            foreach (var b in c.invButtons)
            {
                var ib = b?.GetComponent<InventoryButton>();
                if (ib == null || !ib.shortInv) continue;
                if (seen++ == target) { chosen = b; break; }
            }
        }
        if (chosen != null) Select(chosen, chosen.GetComponent<InventoryButton>()!.index);
    }

    // ---- Placing.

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

    // ---- Mining.

    public void DestroyBlock(Vector2 point, GameObject item)
    {
        var c = C;
        if (c == null) return;
        string name = item.name;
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
                int code = PlainCode(name);
                if (code < 0) return;
                Drop(code, item, pushed: true);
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
