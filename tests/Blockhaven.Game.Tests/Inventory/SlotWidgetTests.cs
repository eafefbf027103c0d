/*
 * Checks the slot buttons, the hud layout and the icon that follows a drag in a started level. The
 * first tests read names, tags, indices and screen rectangles, which the pointer code and the free
 * play area depend on. The last two feed touches or mouse moves through InputState frame by frame
 * and compare the icon's world position with the pointer's. The touch test also follows the drag
 * record from press to release.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Inventory;

public class SlotWidgetTests
{
    [Fact]
    public void Slot_buttons_are_named_tagged_and_ordered_for_the_pointer_handler()
    {
        var k = new InventoryKit();
        for (int i = 0; i < Game.Inventory.SlotCount; i++)
        {
            var b = k.c.invButtons[i]!;
            Assert.Equal("InvSlot" + i, b.name);
            Assert.Equal("invButton", b.tag);
            Assert.NotNull(b.GetComponent<UiHitBox>());
            var info = b.GetComponent<InventoryButton>()!;
            // Slots 0 to 7 belong to the short bar and the rest to the long inventory.
            Assert.Equal((i, i < 8), (info.index, info.shortInv));
            Assert.NotNull(b.GetComponent<SlotView>()!.icon);
            Assert.NotNull(b.GetComponent<SlotView>()!.count);
        }
        var chest = k.c.chestInventory!;
        // The panel has one child besides the buttons. The loop below requires the buttons to come
        // first, so child i is slot i.
        Assert.Equal(k.c.cheButtons.Length + 1, chest.childCount);
        for (int i = 0; i < k.c.cheButtons.Length; i++)
        {
            Assert.Same(chest.GetChild(i), k.c.cheButtons[i]);
            Assert.Equal(("ChestSlot" + i, "cheButton", i), (chest.GetChild(i).name, chest.GetChild(i).tag, chest.GetChild(i).GetComponent<ChestInventoryButton>()!.index));
        }
    }

    [Fact]
    public void A_point_query_on_a_short_bar_slot_finds_its_button()
    {
        var k = new InventoryKit();
        var b = k.c.invButtons[3]!;
        // The physics query works in world units, so the button's screen centre is converted
        // first.
        var world = Camera.main!.ScreenToWorldPoint(b.GetComponent<UiRect>()!.screenRect.center);
        // The button must be the first hit, not just one among several.
        var hit = Physics2D.OverlapPointAll(new Vector2(world.X, world.Y)).FirstOrDefault();
        Assert.Same(b, hit?.gameObject);
    }

    [Fact]
    public void Nothing_always_on_screen_lies_within_the_players_reach()
    {
        var k = new InventoryKit();
        k.c.hud.eatButton!.SetActive(true);
        var shown = k.c.invButtons.Take(8).Append(k.c.shortInvFrame).Append(GameObject.Find("MoreItemButton"))
            .Append(k.c.hud.eatButton).Append(k.c.hud.dropButton).Append(k.c.invButtons[0]!.parent);
        // Centre of the area to keep free, for a 1280 by 720 screen; the radius below is 240
        // pixels.
        var centre = new Vector2(640, 348);
        foreach (var o in shown)
        {
            var r = o!.GetComponent<UiRect>()!.screenRect;
            // Clamping the centre to the rectangle gives its closest point. For x from 600 to 700
            // and y from 0 to 80 that is (640, 80), at distance 268, so such an element passes. A
            // centre inside the rectangle gives 0 and fails.
            var nearest = Vector2.Clamp(centre, new Vector2(r.x, r.y), new Vector2(r.x + r.width, r.y + r.height));
            Assert.True(Vector2.Distance(nearest, centre) > 240, $"{o.name} reaches into the circle");
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= 1280 && r.y + r.height <= 720, $"{o.name} is off screen");
        }
        // These panels are opened on demand and may cover the middle, so they just have to fit on
        // the screen.
        foreach (var panel in new[] { k.c.longInventory, k.c.chestInventory, k.c.craftingInventory, k.c.furnaceInventory })
        {
            var r = panel!.GetComponent<UiRect>()!.screenRect;
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= 1280 && r.y + r.height <= 720, $"{panel.name} is off screen");
        }
    }

    [Fact]
    public void A_touch_drag_shows_the_icon_only_from_a_full_slot_and_it_follows_its_own_finger_until_that_finger_lifts()
    {
        // Input state is static: it is cleared before the first touch and again in the finally
        // block, even after a failed assertion.
        InputState.Reset();
        try
        {
            var k = new InventoryKit(new GameFixture(platform: Platform.Runtime.PlatformIdentity.Android));
            // A still camera, so a screen point keeps its world point from frame to frame.
            Camera.main!.GetComponent<FollowCamera>()!.enabled = false;
            k.Put(2, "stone", 4);
            var icon = k.c.moverInventory!;
            var drawing = icon.GetComponent<SpriteRenderer>()!;
            var record = k.inv.globalMover;
            Vector2 At(int slot) => k.c.invButtons[slot]!.GetComponent<UiRect>()!.screenRect.center;
            // The icon lies at depth 0, so the camera's z is dropped before comparing.
            Vector3 World(Vector2 screen) { var w = Camera.main!.ScreenToWorldPoint(screen); return new Vector3(w.X, w.Y, 0); }

            // A press on an empty slot arms the record but shows nothing.
            k.f.Frames(1, () => InputState.TouchDown(1, At(3)));
            Assert.False(icon.activeSelf);
            Assert.Equal(0, record.invSize);
            Assert.Same(k.c.invButtons[3], record.invObj);
            k.f.Frames(2, () => InputState.TouchUp(1, At(3)));

            k.f.Frames(1, () => InputState.TouchDown(1, At(2)));
            Assert.True(icon.activeSelf);
            // Both the object's active state and its renderer are checked, here and at the
            // release, because either one could hide the icon.
            Assert.True(drawing.enabled);
            Assert.Same(k.c.itemsOri!.GetChild(Game.Control.BlockCatalogue.Stone).GetComponent<SpriteRenderer>()!.sprite, drawing.sprite);
            // The record copies the stack's name and full count at the press; slot 2 itself is not
            // emptied.
            Assert.Equal(("stone", 4), (record.invName, record.invSize));
            Assert.Equal(World(At(2)), icon.position);

            // Another finger comes down and moves: the icon stays.
            k.f.Frames(1, () => InputState.TouchDown(2, new Vector2(900, 100)));
            k.f.Frames(1, () => InputState.TouchMove(2, new Vector2(1000, 200)));
            Assert.Equal(World(At(2)), icon.position);

            var moved = new Vector2(400, 560);
            k.f.Frames(1, () => InputState.TouchMove(1, moved));
            Assert.Equal(World(moved), icon.position);

            // The recorded finger lifts over the world: the icon goes and the stack stays where it was.
            k.f.Frames(1, () => InputState.TouchUp(1, moved));
            Assert.False(icon.activeSelf);
            Assert.False(drawing.enabled);
            // The release must clear the record, or the next press would start with a stale stack.
            Assert.Equal((0, null), (record.invSize, record.invObj));
            Assert.Equal(("stone", 4, Game.Control.BlockCatalogue.Stone), k.Slot(2));
        }
        finally
        {
            InputState.Reset();
        }
    }

    [Fact]
    public void With_the_mouse_the_dragged_icon_tracks_it_every_frame()
    {
        var k = new InventoryKit();
        var icon = k.c.moverInventory!;
        // Mouse following is started with a first point before the icon is shown; the loop then
        // moves the mouse elsewhere.
        icon.GetComponent<MoverInventory>()!.FollowMouse(new Vector2(100, 650));
        icon.SetActive(true);
        foreach (var p in new[] { new Vector2(200, 640), new Vector2(700, 660) })
        {
            k.f.Frames(1, () => InputState.MoveMouse(p));
            // The expected point is worked out after the frame, with the camera where that frame
            // left it.
            var w = Camera.main!.ScreenToWorldPoint(p);
            Assert.Equal(new Vector3(w.X, w.Y, 0), icon.position);
        }
    }
}
