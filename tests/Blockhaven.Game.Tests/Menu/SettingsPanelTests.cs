/*
 * Checks the settings panel in two ways. The first test turns screen shake off from the pause menu
 * and follows that choice through a save, a game end and a second fixture on the same preference
 * store. The second lays the panel out for several platforms and window sizes and compares
 * rectangles: box inside screen, rows inside box, rows clear of each other.
 */
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Tests.Menu.Pointer;

namespace Blockhaven.Game.Tests.Menu;

public class SettingsPanelTests
{
    [Fact]
    public void The_screen_shake_switch_over_the_game_turns_shaking_off_for_good_through_a_save_and_a_game_end()
    {
        // Shared by both fixtures, as the store on disk would be between two runs.
        var prefs = new PreferenceStore();
        var f = new GameFixture(prefs: prefs);
        f.Seconds(1.1f);
        Assert.True(Controller.cameraShake);
        Pointer.Key(f, Platform.Input.Key.Escape);
        Tap(f, Find(f, "PauseSettingsButton"));
        var shake = Find(f, "ShakeButton");
        Tap(f, shake);
        Assert.False(Controller.cameraShake);
        Assert.Same(f.controller.onOff[1], shake.GetComponent<UiImage>()!.sprite);

        f.controller.SaveGame();
        f.controller.GameEnd();
        f.Seconds(1);
        // Saving and ending the game both touch the store; neither may drop or reset the setting.
        Assert.Equal(0, prefs.GetInt(Controller.ShakeSettingKey, -1));

        var again = new GameFixture(Controller.MenuSceneName, prefs);
        again.Seconds(1.1f);
        Assert.False(Controller.cameraShake);
        Tap(again, Find(again, "SettingsButton"));
        var shown = Find(again, "ShakeButton");
        Assert.Same(again.controller.onOff[1], shown.GetComponent<UiImage>()!.sprite);
        // Switching back on shows that the loaded off state is a live setting and not a stuck one.
        Tap(again, shown);
        Assert.True(Controller.cameraShake);
    }

    /// <summary>
    /// Includes a small window, a 4:3 one and a wide phone screen, where rows are most likely to
    /// run out of room.
    /// </summary>
    public static TheoryData<PlatformIdentity, int, int> Screens => new()
    {
        { PlatformIdentity.Desktop, 1280, 720 },
        { PlatformIdentity.Desktop, 672, 378 },
        { PlatformIdentity.Desktop, 800, 600 },
        { PlatformIdentity.Android, 1280, 720 },
        { PlatformIdentity.Ios, 2532, 1170 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_settings_rows_a_platform_has_stack_inside_the_box_and_the_box_inside_the_screen(PlatformIdentity platform, int width, int height)
    {
        var f = new GameFixture(Controller.MenuSceneName, platform: platform);
        Screen.width = width;
        Screen.height = height;
        f.Seconds(1.1f);
        Tap(f, Find(f, "SettingsButton"));
        var panel = f.controller.settingsUI!;
        var box = panel.Child("Box")!.GetComponent<UiRect>()!.screenRect;
        Assert.InRange(box.x, 0, width - box.width);
        Assert.InRange(box.y, 0, height - box.height);

        // The first two children are left out as not being rows, and hidden rows are dropped,
        // since only what is shown takes up room.
        var shown = panel.children.Skip(2).Where(o => o.activeSelf).ToList();
        string[] desktopOnly = { "TouchControlsButton", "FullScreenButton", "KeysButton" };
        foreach (var name in desktopOnly)
            Assert.Equal(platform == PlatformIdentity.Desktop, shown.Any(o => o.name == name));
        Assert.Contains(shown, o => o.name == "ShakeButton");

        var rects = shown.Select(o => (o.name, r: o.GetComponent<UiRect>()!.screenRect)).ToList();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.x >= box.x && r.x + r.width <= box.x + box.width, $"{name} runs out of the box sideways");
            Assert.True(r.y >= box.y && r.y + r.height <= box.y + box.height, $"{name} runs out of the box at the top or bottom");
        }
        // Widgets of different rows never reach into each other's row.
        foreach (var (a, ra) in rects)
            foreach (var (b, rb) in rects)
            {
                // Centres less than a pixel apart in height mean the same row, where widgets sit
                // side by side. This also skips a widget compared with itself.
                if (MathF.Abs(ra.center.Y - rb.center.Y) < 1) continue;
                // Half a pixel of overlap is let through for rounding: a row ending at 100.4 still
                // clears one starting at 100.
                bool apart = ra.y + ra.height <= rb.y + 0.5f || rb.y + rb.height <= ra.y + 0.5f;
                Assert.True(apart, $"{a} and {b} overlap");
            }
    }
}
