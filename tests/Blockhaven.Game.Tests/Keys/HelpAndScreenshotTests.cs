/*
 * Presses F1 and F2 in a headless game and checks what the player gets to see, then tests the
 * choice of screenshot folder without a game. Both key tests run 1.1 simulated seconds before the
 * first press. For F2 the test plays the host: it reads the request left on the engine and answers
 * it, so no picture has to be taken.
 */
using Blockhaven.Game.Tests.Menu;
using Blockhaven.Game.Tests.Inventory;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Keys;

public class HelpAndScreenshotTests
{
    [Theory]
    [InlineData(Controller.LevelSceneName)]
    [InlineData(Controller.MenuSceneName)]
    public void F1_shows_the_help_with_the_current_keys_and_F1_or_Escape_hides_it_without_pausing(string scene)
    {
        var f = new GameFixture(scene);
        f.Seconds(1.1f);
        var help = Pointer.Find(f, "HelpOverlay");
        Assert.False(help.activeInHierarchy);

        Pointer.Key(f, Key.F1);
        Assert.True(help.activeInHierarchy);
        // The row is looked up by the action's enum name, and its text lists the bound keys in
        // order: the defaults E and Tab read "E TAB".
        var more = help.children.Single(o => o.name == "Line" + GameAction.More);
        Assert.Equal("E TAB", more.Child("Keys")!.GetComponent<UiText>()!.text);
        Pointer.Key(f, Key.F1);
        Assert.False(help.activeInHierarchy);

        Pointer.Key(f, Key.F1);
        Pointer.Key(f, Key.Escape);
        Assert.False(help.activeInHierarchy);
        // The pattern is also false when pauseUI is null, so the check holds in a scene without a
        // pause panel.
        Assert.False(f.controller.pauseUI is { activeSelf: true });
        Assert.Equal(1, GameTime.timeScale);
    }

    [Theory]
    [InlineData(null, "SCREENSHOT SAVED: ")]
    [InlineData("the disk is full", "NO SCREENSHOT: THE DISK IS FULL")]
    public void F2_asks_the_host_for_a_picture_in_the_screenshot_folder_and_says_how_it_went(string? problem, string note)
    {
        var k = new InventoryKit();
        k.f.Seconds(1.1f);
        var notes = k.Notifications();
        try
        {
            Pointer.Key(k.f, Key.F2);
            var asked = k.f.engine.screenshotRequest;
            Assert.NotNull(asked);
            string folder = ScreenshotFolder.Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            Assert.Equal(folder, Path.GetDirectoryName(asked!.path));
            Assert.Matches(@"^blockhaven-\d{8}-\d{6}-\d{3}\.png$", Path.GetFileName(asked.path));
            // The note depends on the host's answer, so nothing may be shown between the request
            // and Answer.
            Assert.Empty(notes);

            // Null means the picture was saved; other text is the reason it was not, and the note
            // shows it in capitals.
            asked.Answer(problem);
            Assert.Single(notes);
            Assert.StartsWith(note, notes[0]);
            if (problem == null) Assert.EndsWith(Path.GetFileName(asked.path), notes[0]);
        }
        finally
        {
            k.f.game.notificationShown -= notes.Add;
        }
    }

    [Theory]
    [InlineData("/data/pics", "/data/pics/Blockhaven")]
    [InlineData("\"$HOME/Bilder\"", "/home/ann/Bilder/Blockhaven")]   // as user-dirs.dirs writes it
    [InlineData("  /data/pics  ", "/data/pics/Blockhaven")]
    [InlineData("Pictures/mine", "/home/ann/Pictures/Blockhaven")]     // relative: ignored, as other XDG variables are
    [InlineData("./pics", "/home/ann/Pictures/Blockhaven")]
    [InlineData("", "/home/ann/Pictures/Blockhaven")]
    [InlineData("   ", "/home/ann/Pictures/Blockhaven")]
    [InlineData("\"\"", "/home/ann/Pictures/Blockhaven")]
    [InlineData(null, "/home/ann/Pictures/Blockhaven")]
    public void The_screenshot_folder_is_the_pictures_folder_of_the_desktop_else_the_home_pictures(string? xdg, string expected)
    {
        // Answers null for HOME too, so the $HOME case can only be expanded from the second
        // argument of Resolve.
        string? Env(string name) => name == "XDG_PICTURES_DIR" ? xdg : null;
        Assert.Equal(expected, ScreenshotFolder.Resolve(Env, "/home/ann"));
    }
}
