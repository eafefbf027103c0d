/*
 * Exercises the main menu through taps and checks the outcome in three places: the current scene,
 * the widgets, and the preference store the game reads at its next start. Each test builds its own
 * fixture, usually through Menu, with a store filled by Store when a save or skin matters. Load
 * and Play differ only by the globalLoaded value they leave behind, and the level scene uses that
 * to continue or begin. Window size is static state, so the layout test puts it back.
 */
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Tests.Menu.Pointer;

namespace Blockhaven.Game.Tests.Menu;

public class MenuTests
{
    /// <summary>
    /// Opens the menu and runs past the first second, so that taps reach the buttons. Without a
    /// store the fixture supplies its own.
    /// </summary>
    private static GameFixture Menu(PreferenceStore? prefs = null)
    {
        var f = new GameFixture(Controller.MenuSceneName, prefs);
        f.Seconds(1.1f);
        return f;
    }

    /// <summary>
    /// Leaves globalLoaded unset on purpose: a test can then tell that no button has written it.
    /// </summary>
    private static PreferenceStore Store(string saveData = "", int skin = 0)
    {
        var prefs = new PreferenceStore();
        prefs.SetString("saveData", saveData);
        prefs.SetInt("globalSkin", skin);
        return prefs;
    }

    [Fact]
    public void Without_a_save_Load_is_dimmed_and_ignores_a_press_while_Play_starts_a_new_game()
    {
        var f = Menu(Store());
        var load = Find(f, "LoadButton");
        // Half alpha is the dimmed look; with a save the same image is plain white.
        Assert.Equal(new Color(1, 1, 1, 0.5f), load.GetComponent<UiImage>()!.color);
        Tap(f, load);
        Assert.Equal(Controller.MenuSceneName, f.scene.name);
        Assert.False(f.prefs.HasKey("globalLoaded"));

        Tap(f, Find(f, "PlayButton"));
        Assert.Equal(Controller.LevelSceneName, f.scene.name);
        // The fallback of -1 keeps a stored 0 apart from a missing key, which would also read as 0
        // by default.
        Assert.Equal(0, f.prefs.GetInt("globalLoaded", -1));
    }

    [Fact]
    public void With_a_save_Load_continues_it()
    {
        // One record of code, x and y: code 1 at the origin, which the level turns into a single
        // dirt block.
        var f = Menu(Store("1|0|0"));
        var load = Find(f, "LoadButton");
        Assert.Equal(Color.white, load.GetComponent<UiImage>()!.color);
        Tap(f, load);
        Assert.Equal(Controller.LevelSceneName, f.scene.name);
        Assert.Equal(1, f.prefs.GetInt("globalLoaded"));
        // The level needs a frame to run before its blocks can be counted.
        f.Frames(1);
        Assert.Equal("dirt(Clone)", f.controller.blocksCreated!.children.Single().name);
    }

    [Theory]
    [InlineData("SoundButton", 4, "globalSound")]
    [InlineData("AutoSaveButton", 6, "globalAutoSave")]
    [InlineData("ShakeButton", 17, Controller.ShakeSettingKey)]
    public void A_switch_flips_its_picture_and_its_stored_value(string name, int child, string key)
    {
        var f = Menu();
        var c = f.controller;
        Tap(f, Find(f, "SettingsButton"));
        Assert.True(c.settingsUI!.activeSelf);
        var image = c.settingsUI.GetChild(child).GetComponent<UiImage>()!;
        // The child index is a position in the panel, so the name is checked too; a row inserted
        // above would otherwise make the test tap the wrong switch.
        Assert.Equal(name, c.settingsUI.GetChild(child).name);
        // Entry 0 of onOff is the on picture, stored as 1, and entry 1 is the off picture, stored
        // as 0. A switch starts on when nothing is stored.
        Assert.Same(c.onOff[0], image.sprite);

        Tap(f, c.settingsUI.GetChild(child));
        Assert.Same(c.onOff[1], image.sprite);
        Assert.Equal(0, f.prefs.GetInt(key, -1));
        Tap(f, c.settingsUI.GetChild(child));
        Assert.Same(c.onOff[0], image.sprite);
        Assert.Equal(1, f.prefs.GetInt(key, -1));

        Tap(f, Find(f, "ExitSettingsButton"));
        Assert.False(c.settingsUI.activeSelf);
    }

    [Fact]
    public void Either_arrow_switches_to_the_other_skin()
    {
        var f = Menu(Store(skin: 0));
        var previews = f.controller.hud.skinPreviews;
        Tap(f, Find(f, "SkinButton"));
        Tap(f, Find(f, "LeftArrowButton"));
        // With two skins, left from 0 wraps to 1, and right from 1 wraps to 0 below. The stored
        // value must follow each time, not only the static field.
        Assert.Equal((1, false, true), (Controller.globalSkin, previews[0]!.activeSelf, previews[1]!.activeSelf));
        Assert.Equal(1, f.prefs.GetInt("globalSkin"));
        Tap(f, Find(f, "RightArrowButton"));
        Assert.Equal((0, true, false), (Controller.globalSkin, previews[0]!.activeSelf, previews[1]!.activeSelf));
        Assert.Equal(0, f.prefs.GetInt("globalSkin", -1));
        Tap(f, Find(f, "ExitSkinButton"));
        Assert.False(f.controller.skinUI!.activeSelf);
    }

    [Fact]
    public void A_stored_skin_of_2_stays_2()
    {
        var f = Menu(Store(skin: 2));
        var previews = f.controller.hud.skinPreviews;
        // The previews' state is noted rather than assumed, since a skin of 2 matches neither
        // index; the arrows must leave both as they were.
        bool zero = previews[0]!.activeSelf, one = previews[1]!.activeSelf;
        Tap(f, Find(f, "SkinButton"));
        Tap(f, Find(f, "LeftArrowButton"));
        Tap(f, Find(f, "RightArrowButton"));
        Assert.Equal(2, Controller.globalSkin);
        Assert.Equal(2, f.prefs.GetInt("globalSkin"));
        Assert.Equal((zero, one), (previews[0]!.activeSelf, previews[1]!.activeSelf));
    }

    [Fact]
    public void Exit_asks_the_application_to_quit()
    {
        var f = Menu();
        Tap(f, Find(f, "ExitButton"));
        Assert.True(Application.quitRequested);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_menu_fits_the_window_and_its_buttons_do_not_overlap(int width, int height)
    {
        var f = Menu();
        Screen.width = width;
        Screen.height = height;
        // Screen is static, so the size must be restored even when an assertion fails, or later
        // tests would lay out in the wrong window.
        try
        {
            string[] names = { "PlayButton", "LoadButton", "SkinButton", "SettingsButton", "ExitButton", "Title" };
            var rects = names.Select(n => Find(f, n).GetComponent<UiRect>()!.screenRect).ToArray();
            foreach (var r in rects)
            {
                // An upper bound of width minus the widget's own width keeps its right edge inside
                // too: a 200 wide button in a 1280 window may start at 1080 at most.
                Assert.InRange(r.x, 0, width - r.width);
                Assert.InRange(r.y, 0, height - r.height);
            }
            float left = rects.Min(r => r.x), right = rects.Max(r => r.x + r.width);
            // The group as a whole is centred to within a pixel: edges at 440 and 840 give 640,
            // half of 1280.
            Assert.InRange((left + right) / 2 - width / 2f, -1, 1);
            for (int i = 0; i < rects.Length; i++)
                for (int j = i + 1; j < rects.Length; j++)
                    Assert.False(Overlap(rects[i], rects[j]), $"{names[i]} overlaps {names[j]}");
        }
        finally
        {
            Screen.width = Screen.referenceWidth;
            Screen.height = Screen.referenceHeight;
        }
    }

    /// <summary>
    /// Strict comparisons let widgets touch: one ending at x 10 and another starting at x 10 do not
    /// overlap. Both axes must intersect for a true result.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
}
