/*
 * Checks how window size, the window's scale limit and the player's zoom together decide how big a
 * block is drawn and how many fit in view. Level builds a fixture and sets the limit, Size changes
 * the window, and each runs a frame so that the camera takes up the new values before BlockPixels
 * and BlocksInView read it. Other tests change the zoom by keys, wheel or settings buttons, follow
 * it through the preference store, and check that clicks still hit the right cell. Screen,
 * Camera.main and GameSettings.current are static, so the helpers read whichever fixture was built
 * last.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

public class ZoomTests
{
    /// <summary>The desktop window's limit: the scale of the 1088 x 612 window a 1280 x 720 monitor opens.</summary>
    private const float WindowLimit = 0.85f;
    private const float Cell = PlayWorld.Cell;

    /// <summary>
    /// Width of one block on screen: the camera's pixels per world unit times the units in a cell.
    /// </summary>
    private static float BlockPixels => Camera.main!.pixelsPerUnit * Cell;

    /// <summary>
    /// The view rectangle is in world units, so dividing by the cell size gives blocks, with
    /// fractions for those cut off at the edge.
    /// </summary>
    private static (float across, float down) BlocksInView()
    {
        var (minX, minY, maxX, maxY) = Camera.main!.viewRect;
        return ((maxX - minX) / Cell, (maxY - minY) / Cell);
    }

    /// <summary>
    /// The limit is set after the fixture is built, and the one frame lets the camera apply it.
    /// </summary>
    private static GameFixture Level(float limit, PreferenceStore? prefs = null)
    {
        var f = new GameFixture(prefs: prefs);
        Screen.worldScaleLimit = limit;
        f.Frames(1);
        return f;
    }

    private static void Size(GameFixture f, int width, int height)
    {
        Screen.width = width;
        Screen.height = height;
        f.Frames(1);
    }

    // Two shapes of window, each size at least as big as the one before on both sides.
    public static TheoryData<int[]> Windows => new()
    {
        new[] { 640, 360, 1088, 612, 1280, 720, 1632, 918, 1920, 1080, 2560, 1440, 3840, 2160 },
        new[] { 800, 600, 1024, 768, 1600, 1200, 2048, 1536 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_one_zoom_a_bigger_window_shows_more_blocks_never_fewer_than_16_by_9_nor_any_bigger_than_68_pixels(int[] sizes)
    {
        var f = Level(WindowLimit);
        var first = (across: 0f, down: 0f);
        // Starting from zero lets the first window pass the check against the one before.
        var last = first;
        // The array holds width and height in turn, so the loop moves two entries at a time.
        for (int i = 0; i < sizes.Length; i += 2)
        {
            int w = sizes[i], h = sizes[i + 1];
            Size(f, w, h);
            var seen = BlocksInView();
            // The tolerance of 1e-3 absorbs float rounding where the view is exactly 16 by 9.
            Assert.True(seen.across >= 16 - 1e-3f && seen.down >= 9 - 1e-3f, $"{w}x{h} shows {seen}");
            Assert.True(BlockPixels <= 68 + 1e-3f, $"{w}x{h}: a block is {BlockPixels} px");
            Assert.True(seen.across >= last.across - 1e-3f && seen.down >= last.down - 1e-3f, $"{w}x{h} shows less than the window before");
            // Up to the window a 1280 x 720 monitor opens, blocks are as big as they always were.
            if (Screen.uiScale <= WindowLimit) Assert.Equal(80 * Screen.uiScale, BlockPixels, 3);
            if (i == 0) first = seen;
            last = seen;
        }
        // The largest window is past the limit, so its blocks stay at 80 * 0.85 = 68 pixels and
        // the width alone gives the count: 3840 / 68 is about 56.5 blocks, against 16 in the 640 x
        // 360 window.
        Assert.Equal(sizes[^2] / 68f, last.across, 2);
        Assert.True(last.across > 1.5f * first.across && last.down > 1.5f * first.down);
    }

    [Fact]
    public void Without_a_window_limit_the_view_is_the_reference_one_at_every_size()
    {
        // An infinite limit never caps the scale, so blocks grow with the window: 1920 / 1280 =
        // 1.5 gives 120 pixels, and 1920 / 120 is again 16 blocks across.
        var f = Level(float.PositiveInfinity);
        Assert.Equal(80f, BlockPixels);
        Assert.Equal((16f, 9f), BlocksInView());
        Size(f, 1920, 1080);
        Assert.Equal(120f, BlockPixels, 3);
        Assert.Equal(16f, BlocksInView().across, 3);
    }

    [Fact]
    public void The_zoom_steps_from_about_40_to_160_pixels_and_stops_at_either_end()
    {
        var prefs = new PreferenceStore();
        var f = Level(WindowLimit, prefs);
        Size(f, 1920, 1080);
        Assert.Equal(68f, BlockPixels, 3);
        // Nothing is stored until the player changes the zoom.
        Assert.False(prefs.HasKey(GameSettings.ZoomKey));
        // Two presses more than there are steps reach the end from any starting step and then push
        // against it, which must neither wrap round nor run past the array.
        for (int i = 0; i < GameSettings.ZoomSteps.Length + 2; i++) KeyWithControl(f, Key.Equal);
        Assert.Equal(GameSettings.ZoomSteps[^1], GameSettings.current.zoom);
        // The last step is 235 percent, and 68 * 2.35 is about 160 pixels. The first is 60
        // percent, and 68 * 0.6 is about 41.
        Assert.InRange(BlockPixels, 155, 161);
        for (int i = 0; i < GameSettings.ZoomSteps.Length + 2; i++) KeyWithControl(f, Key.KeypadSubtract);
        Assert.Equal(GameSettings.ZoomSteps[0], GameSettings.current.zoom);
        Assert.InRange(BlockPixels, 39, 42);
        Assert.Equal(GameSettings.ZoomSteps[0], prefs.GetInt(GameSettings.ZoomKey));
        // The phones' emulation keeps its view whatever the stored zoom.
        var phone = new GameFixture(prefs: prefs, platform: PlatformIdentity.Android);
        phone.Frames(2);
        Assert.Equal(80f, BlockPixels);
    }

    /// <summary>
    /// Control goes down before the key and comes up after it, so the key is at no moment held
    /// alone. Press and release take a frame each, so repeated calls count as separate presses.
    /// </summary>
    private static void KeyWithControl(GameFixture f, Key k)
    {
        f.Frames(1, () => { InputState.KeyDown(Key.LeftControl); InputState.KeyDown(k); });
        f.Frames(1, () => { InputState.KeyUp(k); InputState.KeyUp(Key.LeftControl); });
    }

    [Theory]
    [InlineData(Key.Equal, 1)]
    [InlineData(Key.KeypadAdd, 1)]
    [InlineData(Key.Minus, -1)]
    [InlineData(Key.KeypadSubtract, -1)]
    public void Control_with_plus_or_minus_takes_one_step(Key key, int direction)
    {
        var f = Level(WindowLimit);
        KeyWithControl(f, key);
        // The default zoom must be one of the steps and lie between two others, or the index plus
        // or minus one would leave the array.
        int at = Array.IndexOf(GameSettings.ZoomSteps, GameSettings.DefaultZoom);
        Assert.Equal(GameSettings.ZoomSteps[at + direction], GameSettings.current.zoom);
        // Without Control the key is only a key.
        Menu.Pointer.Key(f, key);
        Assert.Equal(GameSettings.ZoomSteps[at + direction], GameSettings.current.zoom);
    }

    [Fact]
    public void Control_and_the_wheel_zoom_and_leave_the_slot_while_the_wheel_alone_changes_the_slot_and_leaves_the_zoom()
    {
        var f = Level(WindowLimit);
        f.Seconds(1.1f);
        int slot = Controller.globalInvSelect;
        float before = BlockPixels;
        // Control stays held into the next frame, so the two scrolls take two steps, from 100 to
        // 115 and then 130. The slot must not move meanwhile.
        f.Frames(1, () => { InputState.KeyDown(Key.RightControl); InputState.Scroll(1); });
        f.Frames(1, () => InputState.Scroll(1));
        f.Frames(1, () => InputState.KeyUp(Key.RightControl));
        Assert.Equal(slot, Controller.globalInvSelect);
        Assert.Equal(130, GameSettings.current.zoom);
        Assert.True(BlockPixels > before);
        // The left Control key has to work like the right one, and one notch back gives 115.
        f.Frames(1, () => { InputState.KeyDown(Key.LeftControl); InputState.Scroll(-1); });
        f.Frames(1, () => InputState.KeyUp(Key.LeftControl));
        Assert.Equal(115, GameSettings.current.zoom);
        Assert.Equal(slot, Controller.globalInvSelect);

        // With Control released, the same notch must change the slot and leave the zoom at 115.
        f.Frames(1, () => InputState.Scroll(-1));
        Assert.NotEqual(slot, Controller.globalInvSelect);
        Assert.Equal(115, GameSettings.current.zoom);
    }

    /// <summary>
    /// The zoom given must be one of the steps: the loop below moves one step at a time until it
    /// matches and would otherwise never end.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 175)]
    [InlineData(800, 600, 60)]
    public void At_a_zoom_a_click_lands_on_the_cell_under_the_pointer(int width, int height, int zoom)
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        Screen.width = width;
        Screen.height = height;
        Screen.worldScaleLimit = WindowLimit;
        while (GameSettings.current.zoom != zoom) SettingsButtons.Zoom(zoom > GameSettings.current.zoom ? 1 : -1);
        // The window and zoom were changed without running a frame, so the view is applied by hand
        // before any position is worked out from it.
        FollowCamera.ApplyView(Camera.main);
        var target = w.Block(B.Stone, 2 * Cell, PlayWorld.SkyY);
        var beside = w.Block(B.Stone, 1 * Cell, PlayWorld.SkyY);
        var above = w.Block(B.Stone, 2 * Cell, PlayWorld.SkyY + Cell);

        // The pointer's place worked out by hand: the window's centre, then the offset from the camera in pixels.
        float pixels = MathF.Min(Screen.uiScale, WindowLimit) * zoom / 100f * 80 / Cell;
        // At 1920 x 1080 and 175 percent a cell spans 0.85 * 1.75 * 80 = 119 pixels. At 800 x 600
        // and 60 percent the window's own scale of 0.625 is below the limit, and a cell spans 30.
        var cam = Camera.main!.gameObject.position;
        // The point lies in the target's upper left part, close to both neighbours, so a small
        // error in scale or offset would break one of them instead.
        var near = new Vector2(2 * Cell - 0.6f, PlayWorld.SkyY + 0.6f);
        // World Y grows upwards and screen Y downwards, so the vertical offset is subtracted.
        var screen = new Vector2(width / 2f + (near.X - cam.X) * pixels, height / 2f - (near.Y - cam.Y) * pixels);
        w.ClickScreen(screen);

        Assert.True(target.destroyed);
        Assert.False(beside.destroyed);
        Assert.False(above.destroyed);
    }

    [Fact]
    public void The_zoom_row_steps_the_zoom_and_shows_it_and_the_zoom_outlives_a_save_a_game_end_and_a_restart()
    {
        var prefs = new PreferenceStore();
        var f = Level(WindowLimit, prefs);
        f.Seconds(1.1f);
        Menu.Pointer.Key(f, Key.Escape);
        Menu.Pointer.Tap(f, Menu.Pointer.Find(f, "PauseSettingsButton"));
        Menu.Pointer.Tap(f, Menu.Pointer.Find(f, "ZoomOutButton"));
        // Two taps take the zoom from 100 to 90 and then 80. One tap on the other button brings it
        // back to 90.
        Menu.Pointer.Tap(f, Menu.Pointer.Find(f, "ZoomOutButton"));
        Assert.Equal(80, GameSettings.current.zoom);
        Assert.Equal("80%", Menu.Pointer.Find(f, "ZoomValue").GetComponent<Platform.Ui.UiText>()!.text);
        Menu.Pointer.Tap(f, Menu.Pointer.Find(f, "ZoomInButton"));
        Assert.Equal(90, GameSettings.current.zoom);

        f.controller.SaveGame();
        f.controller.GameEnd();
        f.Seconds(1);
        // The fallback of -1 is no valid zoom, so 90 can only come from the store.
        Assert.Equal(90, prefs.GetInt(GameSettings.ZoomKey, -1));

        // A second fixture on the same store plays the part of a restart.
        var again = new GameFixture(Controller.MenuSceneName, prefs);
        again.Seconds(1.1f);
        Assert.Equal(90, GameSettings.current.zoom);
        // The menu keeps its picture; the zoom is the game's view.
        Assert.Equal(1f, Camera.main!.zoom);
    }

    /// <summary>
    /// Values below the first step give 60 and values above the last give 235. Between steps the
    /// nearer one wins: 120 is 5 away from 115 and 10 away from 130.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(0, 60)]
    [InlineData(-5, 60)]
    [InlineData(120, 115)]
    [InlineData(9999, 235)]
    public void A_stored_zoom_off_the_steps_lands_on_the_nearest(int stored, int read)
    {
        var prefs = new PreferenceStore();
        // The value is stored before the fixture is built, so that the new game finds it when it
        // reads its settings.
        prefs.SetInt(GameSettings.ZoomKey, stored);
        Level(WindowLimit, prefs);
        Assert.Equal(read, GameSettings.current.zoom);
    }
}
