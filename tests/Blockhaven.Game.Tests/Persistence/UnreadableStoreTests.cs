/*
 * Checks what reaches the disk when a game runs on a store file that could not be read, and on one
 * that was read with an entry dropped. Each test writes a real file, opens a PreferenceStore on
 * it, starts a level from that store and acts through the buttons. The notifications shown are
 * collected and compared with the saves expected. The store is disposed before the file is looked
 * at, so whatever it writes on closing is seen too.
 */
using Blockhaven.Platform.Prefs;
using static Blockhaven.Game.Tests.Menu.Pointer;

namespace Blockhaven.Game.Tests.Persistence;

/// <summary>
/// A store the system would not let the game read holds a world nobody has seen: the run goes on with defaults and
/// nothing the player does writes over it; each save says "NOT SAVED". A store that was read is written as ever.
/// </summary>
public sealed class UnreadableStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one gets its own folder, and Dispose
    /// removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("blockhaven-unread-").FullName;
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("save button")]
    [InlineData("auto-save")]
    [InlineData("close the window")]
    [InlineData("main menu")]
    [InlineData("a setting")]
    public void Nothing_the_player_does_writes_over_a_store_that_could_not_be_read(string way)
    {
        // This text asks the level to continue, so globalLoaded being false later shows that none
        // of it was taken in.
        string text = WorldBuilding.SavedGame("1|0|0/9|1.6|0").Serialize();
        File.WriteAllText(PrefsPath, text);
        var errors = new StringWriter();
        // The opener that always throws stands in for a denied file, so the case needs no real
        // file permissions; the file itself stays readable for the comparison at the end.
        var store = new PreferenceStore(PrefsPath, errors, exclusive: false,
            openRead: _ => throw new UnauthorizedAccessException("Access to the path is denied."));
        var f = new GameFixture(prefs: store);
        var shown = new List<string>();
        f.game.notificationShown += shown.Add;
        f.Seconds(1.1f);
        // The run goes on with defaults: a new world, not the one in the file.
        Assert.False(Controller.globalLoaded);

        switch (way)
        {
            case "save button":
                Tap(f, Find(f, "SaveButton"));
                break;
            case "auto-save":
                // Long enough for one auto-save and too short for a second, as the count below
                // expects exactly one.
                f.Seconds(80);
                break;
            case "close the window":
                // Saved once, so closing saves again.
                Tap(f, Find(f, "SaveButton"));
                f.game.BeforeQuit();
                break;
            case "main menu":
                Tap(f, Find(f, "SaveButton"));
                Tap(f, Find(f, "PauseButton"));
                Tap(f, Find(f, "BackButton"));
                f.Frames(1);
                Assert.Equal(Controller.MenuSceneName, f.scene.name);
                break;
            case "a setting":
                Controller.cameraShake = false;
                break;
        }
        store.Dispose();

        Assert.Equal(text, File.ReadAllText(PrefsPath));
        // No temporary or backup file may be left beside the store either.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(_dir));
        Assert.Contains("nothing will be saved there", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // Closing and going to the menu each save once more after the button's own save, which
        // makes two. Changing a setting shows no message at all.
        int saves = way switch { "close the window" or "main menu" => 2, "a setting" => 0, _ => 1 };
        Assert.Equal(Enumerable.Repeat(Controller.NotSavedMessage, saves), shown);
    }

    [Fact]
    public void A_store_read_with_a_dropped_entry_is_saved_as_usual()
    {
        var saved = WorldBuilding.SavedGame("1|0|0/9|1.6|0");
        // With the flag off, the level starts a new world, so a successful save must replace the
        // old world text. The last check relies on that.
        saved.SetInt("globalLoaded", 0);
        // An entry that is a bare number is put first among the good ones; it must be dropped
        // alone, without making the store count as unreadable.
        File.WriteAllText(PrefsPath, saved.Serialize().Replace("\"entries\": {", "\"entries\": {\"bad\": 3,", StringComparison.Ordinal));
        var errors = new StringWriter();
        var store = new PreferenceStore(PrefsPath, errors);
        Assert.False(store.unreadable);
        Assert.Contains("dropped the entry 'bad'", errors.ToString());
        var f = new GameFixture(prefs: store);
        var shown = new List<string>();
        f.game.notificationShown += shown.Add;
        f.Seconds(1.1f);
        Tap(f, Find(f, "SaveButton"));
        store.Dispose();

        Assert.Equal(new[] { Controller.GameSavedMessage }, shown);
        // A second store reads the file afresh, so this compares what reached the disk with what
        // the first store holds in memory.
        Assert.Equal(store.GetString("saveData"), new PreferenceStore(PrefsPath, TextWriter.Null).GetString("saveData"));
        Assert.NotEqual("1|0|0/9|1.6|0", store.GetString("saveData"));
    }
}
