using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Slots;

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
            Assert.Equal((i, i < 8), (info.index, info.shortInv));
            Assert.NotNull(b.GetChild(0).GetComponent<UiImage>());
            Assert.NotNull(b.GetChild(1).GetComponent<UiText>());
        }
        var chest = k.c.chestInventory!;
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
        var world = Camera.main!.ScreenToWorldPoint(b.GetComponent<UiRect>()!.screenRect.center);
        var hit = Physics2D.OverlapPointAll(new Vector2(world.X, world.Y)).FirstOrDefault();
        Assert.Same(b, hit?.gameObject);
    }

    [Fact]
    public void Nothing_always_on_screen_lies_within_the_players_reach()
    {
        var k = new InventoryKit();
        k.c.buttonsUI[1]!.SetActive(true);
        var shown = k.c.invButtons.Take(8).Append(k.c.shortInvFrame).Append(GameObject.Find("MoreItemButton"))
            .Append(k.c.buttonsUI[1]).Append(k.c.buttonsUI[2]).Append(k.c.invButtons[0]!.parent);
        var centre = new Vector2(640, 348);
        foreach (var o in shown)
        {
            var r = o!.GetComponent<UiRect>()!.screenRect;
            var nearest = Vector2.Clamp(centre, new Vector2(r.x, r.y), new Vector2(r.x + r.width, r.y + r.height));
            Assert.True(Vector2.Distance(nearest, centre) > 240, $"{o.name} reaches into the circle");
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= 1280 && r.y + r.height <= 720, $"{o.name} is off screen");
        }
        foreach (var panel in new[] { k.c.longInventory, k.c.chestInventory, k.c.craftingInventory, k.c.furnaceInventory })
        {
            var r = panel!.GetComponent<UiRect>()!.screenRect;
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= 1280 && r.y + r.height <= 720, $"{panel.name} is off screen");
        }
    }

    [Fact]
    public void The_dragged_icon_follows_only_the_finger_that_picked_it_up()
    {
        InputState.Reset();
        try
        {
            var k = new InventoryKit();
            // A still camera, so a screen point keeps its world point from frame to frame.
            Camera.main!.GetComponent<FollowCamera>()!.enabled = false;
            var icon = k.c.moverInventory!;
            var mover = icon.GetComponent<MoverInventory>()!;
            var start = new Vector2(300, 650);
            k.f.Frames(1, () => { InputState.TouchDown(1, start); InputState.TouchDown(2, new Vector2(900, 100)); });
            mover.FollowTouch(Input.touches.First(t => t.fingerId == 1), start);
            icon.SetActive(true);
            Assert.True(icon.GetComponent<SpriteRenderer>()!.enabled);
            Assert.False(mover.followMouse);
            var at = icon.position;

            k.f.Frames(1, () => InputState.TouchMove(2, new Vector2(1000, 200)));
            Assert.Equal(at, icon.position);

            var moved = new Vector2(400, 600);
            k.f.Frames(1, () => InputState.TouchMove(1, moved));
            var expected = Camera.main!.ScreenToWorldPoint(moved);
            Assert.Equal(new Vector3(expected.X, expected.Y, 0), icon.position);

            icon.SetActive(false);
            Assert.False(icon.GetComponent<SpriteRenderer>()!.enabled);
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
        icon.GetComponent<MoverInventory>()!.FollowMouse(new Vector2(100, 650));
        icon.SetActive(true);
        foreach (var p in new[] { new Vector2(200, 640), new Vector2(700, 660) })
        {
            k.f.Frames(1, () => InputState.MoveMouse(p));
            var w = Camera.main!.ScreenToWorldPoint(p);
            Assert.Equal(new Vector3(w.X, w.Y, 0), icon.position);
        }
    }
}
