using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Tests.Menu.Pointer;

namespace Blockhaven.Game.Tests.Persistence;

/// <summary>
/// The auto-save may still be writing when the player leaves: whatever a fresh store reads from the file after
/// the window is closed or the menu is reached must be the whole game, and continuing from it gives that world.
/// </summary>
public class LeaveAfterAutoSaveTests
{
    [Theory]
    [InlineData("close the window")]
    [InlineData("back to the menu")]
    public void Leaving_right_after_the_auto_save_loses_nothing(string way)
    {
        string dir = Directory.CreateTempSubdirectory("blockhaven-leave-").FullName;
        var saved = new List<string>();
        var stores = new List<PreferenceStore>();
        try
        {
            string path = Path.Combine(dir, "prefs.json");
            var f = new GameFixture(prefs: Kept(new PreferenceStore(path)));
            // The fixture's own engine: the list goes with it, so nothing needs taking off afterwards.
            f.game.notificationShown += saved.Add;
            f.Seconds(1.1f);
            // Something the starting world did not have: a block gone and the player moved.
            var world = f.controller.blocksCreated!;
            GameObject.Destroy(world.GetChild(world.childCount / 2));
            f.Frames(1, () => InputState.KeyDown(Platform.Input.Key.Right));
            f.Seconds(1);
            f.Frames(1, () => InputState.KeyUp(Platform.Input.Key.Right));

            for (int i = 0; i < 90 * 60 && !saved.Contains(Controller.GameSavedMessage); i++) f.Frames(1);
            Assert.Contains(Controller.GameSavedMessage, saved);
            string autoSaved = f.prefs.GetString("saveData");
            Assert.Equal(world.childCount, autoSaved.Split('/').Length);

            if (way == "close the window") f.game.BeforeQuit();
            else
            {
                Tap(f, Find(f, "PauseButton"));
                Tap(f, Find(f, "BackButton"));
                f.Frames(1);
                Assert.Equal(Controller.MenuSceneName, f.scene.name);
            }
            string expected = f.prefs.GetString("saveData");

            var fresh = Kept(new PreferenceStore(path));
            Assert.Equal(expected, fresh.GetString("saveData"));
            foreach (var key in new[] { "day", "time", "playerHealth", "playerSide", "savePlayer", "saveInventory" })
                Assert.Equal(f.prefs.GetString(key, "?") + f.prefs.GetFloat(key, -7), fresh.GetString(key, "?") + fresh.GetFloat(key, -7));

            // Continuing from that file builds the same world, which saves to the same text (chickens walk off at once).
            fresh.SetInt("globalLoaded", 1);
            var again = new GameFixture(prefs: fresh);
            again.Frames(1);
            again.controller.SaveGame();
            Assert.Equal(StandingStill(expected), StandingStill(again.prefs.GetString("saveData")));
        }
        finally
        {
            // Writes still in flight would put files back into the folder while it is being removed.
            foreach (var store in stores) store.WaitForWrites();
            Directory.Delete(dir, recursive: true);
        }

        PreferenceStore Kept(PreferenceStore store)
        {
            stores.Add(store);
            return store;
        }
    }

    private static string StandingStill(string world) =>
        string.Join('/', world.Split('/').Select(r => r.StartsWith("-1|", StringComparison.Ordinal) ? "-1" : r));
}
