/*
 * Checks what the mouse, touches, number keys and wheel do to the block cursor, to mining and
 * placing, and to the selected inventory slot. Most tests hover the player so that its reach
 * centre is at (0, SkyY) and the camera is pinned there, which makes world points convert exactly
 * to screen points and back. Input then goes through PlayWorld or InputState, and the cursor,
 * blocks or Controller.globalInvSelect are read. The platform, input and selected slot are static,
 * so tests that switch to touch restore the platform in a finally block.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Play;

public class PointerTests
{
    /// <summary>
    /// Fetches two components of the same cursor object: follow is the cursor's own state and
    /// drawing.enabled is what the player sees. The tests check both, since they have to change
    /// together.
    /// </summary>
    private static (BlockCursor cursor, SpriteRenderer drawing) Cursor(PlayWorld w) =>
        (w.c.blockCursor!.GetComponent<BlockCursor>()!, w.c.blockCursor!.GetComponent<SpriteRenderer>()!);

    [Theory]
    [InlineData(3.9f, true)]
    [InlineData(4.0f, false)]
    public void The_cursor_shows_only_closer_than_four_to_the_reach_centre(float distance, bool shown)
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        // Pressed without a release, because letting go hides the cursor again.
        w.Down(w.reachCentre + new Vector2(distance, 0));
        var (cursor, drawing) = Cursor(w);
        Assert.Equal(shown, cursor.follow);
        Assert.Equal(shown, drawing.enabled);
    }

    /// <summary>
    /// Distance is measured from one unit above the player's position, so reach is uneven: 4.5
    /// above the position is 3.5 from the centre and gets mined, while 4.5 below is 5.5 away and
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(4.59f, 0f, true)]
    [InlineData(4.6f, 0f, false)]
    [InlineData(0f, 3.5f, true)]   // 4.5 above the position
    [InlineData(0f, -5.5f, false)] // 4.5 below the position
    public void Mining_reaches_strictly_less_than_four_point_six_from_the_reach_centre(float dx, float dy, bool mined)
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        var at = w.reachCentre + new Vector2(dx, dy);
        var block = w.Block(BlockCatalogue.Stone, at.X, at.Y);
        w.Click(at);
        Assert.Equal(mined, block.destroyed);
        // A mined block leaves exactly one stone item near its place; one out of reach leaves
        // none.
        Assert.Equal(mined ? new[] { BlockCatalogue.Stone } : Array.Empty<int>(), PlayWorld.Indices(w.ItemsNear(at)));
    }

    [Fact]
    public void In_mouse_mode_the_cursor_switches_on_at_the_press_and_moves_from_the_next_frame()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        var (cursor, drawing) = Cursor(w);
        var before = cursor.gameObject.position;
        var first = w.reachCentre + new Vector2(2.4f, 0.5f);
        w.Down(first);
        Assert.True(drawing.enabled);
        // The press frame only switches the cursor on. The next frame moves it to the snapped
        // cell, here (3.2, 80): 2.4 / 1.6 = 1.5 rounds to 2 cells, and 80.5 rounds down to 50
        // cells.
        Assert.Equal(before, cursor.gameObject.position);

        w.f.Frames(1);
        Assert.Equal(new Vector3(BlockCursor.Snap(first.X), BlockCursor.Snap(first.Y), 0), cursor.gameObject.position);

        // While held it follows the mouse anywhere, also out of reach.
        var far = w.reachCentre + new Vector2(-9.0f, 0);
        w.f.Frames(1, () => InputState.MoveMouse(w.Screen(far)));
        w.f.Frames(1);
        Assert.Equal(BlockCursor.Snap(far.X), cursor.gameObject.position.X);

        w.Up(far);
        Assert.False(cursor.follow);
        Assert.False(drawing.enabled);
    }

    [Fact]
    public void In_touch_mode_the_cursor_stays_where_the_touch_began()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        Application.platform = PlatformIdentity.Android;
        try
        {
            var (cursor, drawing) = Cursor(w);
            var start = w.reachCentre + new Vector2(2.4f, 0);
            w.f.Frames(1, () => InputState.TouchDown(0, w.Screen(start)));
            var cell = new Vector3(BlockCursor.Snap(start.X), BlockCursor.Snap(start.Y), 0);
            // Unlike the mouse, a touch places the cursor in the very frame it begins. Sliding the
            // finger to x = -0.8 must then leave it on that cell.
            Assert.Equal(cell, cursor.gameObject.position);
            Assert.True(drawing.enabled);
            w.f.Frames(2, () => InputState.TouchMove(0, w.Screen(start + new Vector2(-3.2f, 0))));
            Assert.Equal(cell, cursor.gameObject.position);
            w.f.Frames(2, () => InputState.TouchUp(0, w.Screen(start)));
            Assert.False(drawing.enabled);
        }
        finally
        {
            // The platform is static, so a failed assertion must not leave touch mode on for later
            // tests.
            Application.platform = PlatformIdentity.Desktop;
        }
    }

    [Fact]
    public void Two_touches_in_one_frame_act_in_list_order_and_a_cancelled_touch_leaves_the_cursor_shown()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        Application.platform = PlatformIdentity.Android;
        try
        {
            var (cursor, drawing) = Cursor(w);
            // One item to place: the first touch in the list takes it, the second finds the slot empty.
            w.Select("dirt", 1, BlockCatalogue.Dirt);
            var first = w.reachCentre + new Vector2(2.4f, 0);
            var second = w.reachCentre + new Vector2(-2.4f, 0);
            w.f.Frames(1, () => { InputState.TouchDown(0, w.Screen(first)); InputState.TouchDown(1, w.Screen(second)); });
            Assert.NotNull(w.BlockAt("dirt(Clone)", 3.2f, PlayWorld.SkyY));
            // Both touches aim at free cells within reach, so the second cell stays empty only
            // because the first touch used up the single dirt.
            Assert.Null(w.BlockAt("dirt(Clone)", -3.2f, PlayWorld.SkyY));
            Assert.Equal(new Vector3(3.2f, PlayWorld.SkyY, 0), cursor.gameObject.position);

            // The release of the other finger hides the cursor although the first is still down.
            w.f.Frames(2, () => InputState.TouchUp(1, w.Screen(second)));
            Assert.False(drawing.enabled);

            // Ends the remaining first touch, so that touch 2 is alone when it shows the cursor.
            // Cancelling it must not act as a release, and the cursor stays on.
            w.f.Frames(1, () => InputState.TouchCancel(0));
            w.f.Frames(1, () => InputState.TouchDown(2, w.Screen(second)));
            w.f.Frames(3, () => InputState.TouchCancel(2));
            Assert.True(cursor.follow);
            Assert.True(drawing.enabled);
        }
        finally
        {
            Application.platform = PlatformIdentity.Desktop;
            InputState.Reset();
        }
    }

    /// <summary>
    /// The value is divided by 1.6 and rounded, with halves going to the even cell. So 2.4 (1.5
    /// cells) and 4.0 (2.5 cells) both give cell 2 at 3.2, while 0.8 (0.5 cells) gives 0 and 0.81
    /// gives cell 1.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f)]
    [InlineData(-0.8f, 0f)]
    [InlineData(2.4f, 3.2f)]
    [InlineData(4.0f, 3.2f)]
    [InlineData(-2.4f, -3.2f)]
    [InlineData(0.79f, 0f)]
    [InlineData(0.81f, 1.6f)]
    public void Snapping_goes_to_the_nearest_cell_centre_with_halves_to_the_even_neighbour(float v, float cell)
    {
        Assert.Equal(cell, BlockCursor.Snap(v));
    }

    [Fact]
    public void The_placed_block_lands_on_the_snapped_cell()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        w.Select("dirt", 3, BlockCatalogue.Dirt);
        // The height is half a cell below a centre, right on a rounding edge. The expected cell is
        // taken from BlockCursor.Snap, so the test holds placing to the same rule as the cursor.
        var press = new Vector2(2.4f, PlayWorld.SkyY - 0.8f);
        w.Place(press);
        Assert.NotNull(w.BlockAt("dirt(Clone)", 3.2f, BlockCursor.Snap(press.Y)));
    }

    [Fact]
    public void A_quick_click_on_a_short_slot_selects_it_and_a_long_slot_does_not()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        var frame = Blockhaven.Game.Scenes.UiKit.Rect("Frame", Blockhaven.Game.Scenes.UiKit.Canvas("TestFrame", 6), Blockhaven.Game.Scenes.UiKit.TopLeft, Vector2.Zero, new Vector2(70, 70));
        // The selection frame is replaced by one made here, so its move onto the chosen slot can
        // be checked by comparing centres.
        w.c.shortInvFrame = frame;
        var shortButton = w.SlotButton("invButton", 3, new Vector2(900, 600));
        var longButton = w.SlotButton("invButton", 12, new Vector2(1000, 600), shortInv: false);
        w.f.Frames(1);

        w.ClickScreen(PlayWorld.Centre(shortButton));
        Assert.Equal(3, Controller.globalInvSelect);
        Assert.Equal(PlayWorld.Centre(shortButton), PlayWorld.Centre(frame));
        w.ClickScreen(PlayWorld.Centre(longButton));
        Assert.Equal(3, Controller.globalInvSelect);
    }

    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit4, 3)]
    [InlineData(Key.Digit8, 7)]
    public void Number_keys_select_the_short_slots(Key key, int slot)
    {
        var w = new PlayWorld();
        ShortBar(w);
        w.f.Frames(1, () => { InputState.KeyDown(key); });
        Assert.Equal(slot, Controller.globalInvSelect);
    }

    [Fact]
    public void The_wheel_steps_through_the_short_slots_and_wraps()
    {
        var w = new PlayWorld();
        ShortBar(w);
        // Scrolling down goes forward, from slot 0 to 1. The two upward steps go back to 0 and
        // then wrap to 7, the last of eight.
        w.f.Frames(1, () => InputState.Scroll(-1));
        Assert.Equal(1, Controller.globalInvSelect);
        w.f.Frames(1, () => InputState.Scroll(1));
        w.f.Frames(1, () => InputState.Scroll(1));
        Assert.Equal(7, Controller.globalInvSelect);
    }

    private static void ShortBar(PlayWorld w)
    {
        // Gives the controller eight buttons, indexed 0 to 7 from left to right. They are 60 wide
        // and 70 apart, so none overlap.
        w.c.invButtons = Enumerable.Range(0, 8).Select(i => (GameObject?)w.SlotButton("invButton", i, new Vector2(300 + 70 * i, 650))).ToArray();
        w.f.Frames(1);
    }
}
