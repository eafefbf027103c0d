/*
 * Covers the pause panel and the rules for what reaches the save when a level is left. Pausing
 * sets the time scale to 0 while frames go on, so the panel still answers taps. The later tests
 * leave a level through Leave, either by closing the window or by going back to the menu, and
 * expect the same result from both. Saving on leaving depends on the auto save setting, on the
 * game not being finished, and on the level having been saved or continued before.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Tests.Menu.Pointer;

namespace Blockhaven.Game.Tests.Menu;

public class PauseTests
{
    /// <summary>
    /// A level with its loading cover gone, so that taps and keys reach the game.
    /// </summary>
    private static GameFixture Level()
    {
        var f = new GameFixture();
        f.Seconds(1.1f);
        return f;
    }

    [Fact]
    public void Pause_stops_game_time_and_a_tap_on_the_background_resumes()
    {
        var f = Level();
        Tap(f, Find(f, "PauseButton"));
        Assert.True(f.controller.pauseUI!.activeSelf);
        Assert.Equal(0, GameTime.timeScale);
        float clock = Controller.time;
        f.Seconds(2);
        // Exact equality is meant: frames have run for two seconds, yet a scale of 0 adds nothing
        // to the clock.
        Assert.Equal(clock, Controller.time);

        // Down on the background alone does nothing; the release resumes.
        var corner = new Vector2(40, 40);
        f.Frames(1, () => { InputState.MoveMouse(corner); InputState.MouseDown(corner); });
        Assert.True(f.controller.pauseUI.activeSelf);
        f.Frames(1, () => InputState.MouseUp(corner));
        Assert.False(f.controller.pauseUI.activeSelf);
        Assert.Equal(1, GameTime.timeScale);
    }

    [Fact]
    public void A_release_on_the_panel_box_does_not_resume()
    {
        var f = Level();
        Tap(f, Find(f, "PauseButton"));
        // The box lies over the background, so both the press and the release land on it and must
        // not count as a background tap.
        Tap(f, Find(f, "PauseBox"));
        Assert.True(f.controller.pauseUI!.activeSelf);
        Assert.Equal(0, GameTime.timeScale);
    }

    [Fact]
    public void Back_to_the_menu_runs_the_menu_at_normal_speed_without_saving()
    {
        var f = Level();
        Tap(f, Find(f, "PauseButton"));
        Tap(f, Find(f, "BackButton"));
        Assert.Equal(Controller.MenuSceneName, f.scene.name);
        Assert.Equal(1, GameTime.timeScale);
        // This level was never saved, so leaving it must not write a save.
        Assert.Equal("", f.prefs.GetString("saveData"));
    }

    [Fact]
    public void Escape_opens_and_closes_the_pause_panel_on_desktop()
    {
        var f = Level();
        Key(f, Platform.Input.Key.Escape);
        Assert.True(f.controller.pauseUI!.activeSelf);
        Assert.Equal(0, GameTime.timeScale);
        Key(f, Platform.Input.Key.Escape);
        Assert.False(f.controller.pauseUI.activeSelf);
        Assert.Equal(1, GameTime.timeScale);
    }

    [Fact]
    public void Save_writes_the_game_and_says_so_each_time()
    {
        var f = Level();
        var shown = new List<string>();
        f.game.notificationShown += shown.Add;
        try
        {
            Tap(f, Find(f, "SaveButton"));
            string first = f.prefs.GetString("saveData");
            Assert.NotEqual("", first);
            // Taking out one block must shorten the next save by one record, which shows that the
            // second tap wrote the world anew. The frame after Destroy lets the removal finish
            // before saving.
            f.controller.blocksCreated!.GetChild(0).SetActive(false);
            GameObject.Destroy(f.controller.blocksCreated.GetChild(0));
            f.Frames(1);
            Tap(f, Find(f, "SaveButton"));
            // Records are separated by slashes, so a first save of 3000 parts must be followed by
            // one of 2999.
            Assert.Equal(first.Split('/').Length - 1, f.prefs.GetString("saveData").Split('/').Length);
        }
        finally
        {
            f.game.notificationShown -= shown.Add;
        }
        // The same message twice in a row must be shown twice, not merged into one.
        Assert.Equal(new[] { Controller.GameSavedMessage, Controller.GameSavedMessage }, shown);
    }

    private const string CloseTheWindow = "close the window", MainMenu = "main menu";

    /// <summary>Closing the window, or MAIN MENU from the pause panel: both save the same way.</summary>
    private static void Leave(GameFixture f, string way)
    {
        // BeforeQuit is called directly, with no taps or scene change, so the checks at the end of
        // the other way do not apply.
        if (way == CloseTheWindow)
        {
            f.game.BeforeQuit();
            return;
        }
        // The loading cover takes the taps for the level's first second.
        while (f.controller.loadingUI!.activeSelf) f.Frames(1);
        Tap(f, Find(f, "PauseButton"));
        Tap(f, Find(f, "BackButton"));
        Assert.Equal(Controller.MenuSceneName, f.scene.name);
    }

    [Theory]
    [InlineData(CloseTheWindow, true, false, true)]
    [InlineData(CloseTheWindow, false, false, false)]
    [InlineData(CloseTheWindow, true, true, false)]
    [InlineData(MainMenu, true, false, true)]
    [InlineData(MainMenu, false, false, false)]
    [InlineData(MainMenu, true, true, false)]
    public void Leaving_a_saved_live_level_saves_when_auto_save_is_on(string way, bool autoSave, bool finished, bool saves)
    {
        var prefs = new Platform.Prefs.PreferenceStore();
        prefs.SetInt("globalAutoSave", autoSave ? 1 : 0);
        var f = new GameFixture(prefs: prefs);
        f.Seconds(0.5f);
        // Saving once marks the level as one the player chose to keep. The string is then emptied,
        // so whatever is found there at the end was written by leaving.
        f.controller.SaveGame();
        f.prefs.SetString("saveData", "");
        Controller.globalFinish = finished;
        Leave(f, way);
        // Only auto save on with an unfinished game expects a write; a finished game is not saved
        // even with the setting on.
        Assert.Equal(saves, f.prefs.GetString("saveData") != "");
    }

    [Theory]
    [InlineData(CloseTheWindow)]
    [InlineData(MainMenu)]
    public void Leaving_a_new_game_never_saved_keeps_the_saved_world_it_did_not_choose_to_overwrite(string way)
    {
        // A saved world in the store, then Play (not Load): the rule as first written saved over it on closing.
        var prefs = Persistence.WorldBuilding.SavedGame("1|0|0/9|1.6|0");
        // Turns the store from continue into new game, as Play does, while the old world stays in
        // saveData.
        prefs.SetInt("globalLoaded", 0);
        var f = new GameFixture(prefs: prefs);
        f.Seconds(3f);
        Leave(f, way);
        Assert.Equal("1|0|0/9|1.6|0", f.prefs.GetString("saveData"));
    }

    [Theory]
    [InlineData(CloseTheWindow)]
    [InlineData(MainMenu)]
    public void Leaving_a_continued_game_saves_it(string way)
    {
        var f = new GameFixture(prefs: Persistence.WorldBuilding.SavedGame("1|0|0"));
        f.Seconds(0.5f);
        // A change made after loading proves that the save is written from the live world and is
        // not just the old string left in place.
        Persistence.WorldBuilding.Place(f, 6, 1.6f, 0);
        Leave(f, way);
        Assert.Contains("6|1.6|0", f.prefs.GetString("saveData"));
    }

    [Fact]
    public void Closing_before_a_continued_level_has_started_keeps_the_save()
    {
        // The flag is static and may still be set by an earlier test, which would hide the case of
        // a level that has not started.
        Controller.globalStarted = false; // as in a fresh run
        var prefs = Persistence.WorldBuilding.SavedGame("1|0|0");
        var f = new GameFixture(prefs: prefs);
        // No frame has run, so the blocks of the save are not in the world yet; saving now would
        // replace it with something incomplete.
        f.game.BeforeQuit();
        Assert.Equal("1|0|0", f.prefs.GetString("saveData"));
        var menu = new GameFixture(Controller.MenuSceneName);
        menu.Frames(1);
        menu.game.BeforeQuit();
        // Quitting from the menu has no level to save, even after a frame has run.
        Assert.Equal("", menu.prefs.GetString("saveData"));
    }
}
