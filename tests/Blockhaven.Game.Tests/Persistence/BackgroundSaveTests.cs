/*
 * Checks that a save can be read from the in-memory preference store at once and from its file
 * once the write has finished. The file is checked by opening a second PreferenceStore on the same
 * path and comparing its "saveData" text with the first store's. The test framework makes a new
 * instance for each test, so the constructor and Dispose give each one its own temporary
 * directory. A further test covers how the state dump writes numbers that are not finite.
 */
using System.Text.Json;
using Blockhaven.Game.Diagnostics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Persistence;

/// <summary>Saves written off the main thread, with a store on disk.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bh-save-" + Guid.NewGuid().ToString("N"));

    public BackgroundSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void An_auto_save_followed_at_once_by_going_back_to_the_menu_is_on_disk_when_the_menu_starts()
    {
        var store = new PreferenceStore(PrefsPath, exclusive: true);
        var f = new GameFixture(prefs: store);
        var notes = new List<string>();
        f.game.notificationShown += notes.Add;
        try
        {
            f.Seconds(80.05f);
        }
        finally
        {
            f.game.notificationShown -= notes.Add;
        }
        Assert.Contains(Controller.GameSavedMessage, notes);
        string saved = store.GetString("saveData");
        Assert.NotEqual("", saved);

        // Nothing here waits for the write, so the comparison after this frame holds only if the
        // file is complete by the time the menu has started.
        SceneManager.LoadScene(Controller.MenuSceneName);
        f.Frames(1);

        Assert.Equal(Controller.MenuSceneName, f.scene.name);
        Assert.Equal(saved, new PreferenceStore(PrefsPath).GetString("saveData"));
        store.Dispose();
    }

    [Fact]
    public void A_save_shows_in_the_store_at_once_and_reaches_the_disk_after_waiting()
    {
        var store = new PreferenceStore(PrefsPath);
        var f = new GameFixture(prefs: store);
        f.Seconds(0.5f);
        f.controller.SaveGame();
        Assert.NotEqual("", store.GetString("saveData"));
        // Without this wait the second store could read the file before the save had reached it.
        store.WaitForWrites();
        Assert.Equal(store.GetString("saveData"), new PreferenceStore(PrefsPath).GetString("saveData"));
    }

    [Fact]
    public void The_state_dump_writes_numbers_json_cannot_hold_as_null()
    {
        var f = new GameFixture();
        f.Seconds(0.3f);
        Controller.time = float.NaN;
        f.player.GetComponent<Player>()!.health = float.PositiveInfinity;

        using var doc = JsonDocument.Parse(StateDump.ToJson(f.engine, Array.Empty<string>()));

        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("time").ValueKind);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("player").GetProperty("health").ValueKind);
        // An ordinary coordinate must still come out as a number, so the dump cannot pass by
        // writing null everywhere.
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("player").GetProperty("x").ValueKind);
        // The clock is static and outlives the fixture, so a NaN left here would reach later
        // tests.
        Controller.time = 12;
    }
}
