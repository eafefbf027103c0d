/*
 * Checks how the game is set up on an engine: which scenes it registers, and that notifications
 * stay with the engine that raised them. The first test compares the listed names with a bare
 * engine and then loads each scene in a fixture of its own.
 */
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests;

public class GameSetupTests
{
    [Fact]
    public void The_listed_scene_names_are_exactly_the_scenes_an_engine_is_given_and_each_loads()
    {
        var engine = new Engine(new PreferenceStore(), seed: 3);
        GameSetup.Register(engine);
        // Sequences are compared in order, so moving a name within the list fails as well as
        // adding or removing one.
        Assert.Equal(new[] { GameSetup.MenuScene, GameSetup.LevelScene, GameSetup.DemoScene }, GameSetup.sceneNames);
        Assert.All(GameSetup.sceneNames, name => Assert.True(engine.HasScene(name), name));
        Assert.False(engine.HasScene("level"), "names are matched exactly, as the command line checks them");
        foreach (string name in GameSetup.sceneNames)
        {
            var f = new GameFixture(name);
            // A couple of frames make the scene start and update, so a fault in its first steps is
            // caught here too.
            f.Frames(2);
            Assert.Equal(name, f.scene.name);
        }
    }

    [Fact]
    public void A_notification_reaches_the_host_of_its_own_engine_only()
    {
        var earlier = new GameFixture().Empty();
        var heardEarlier = new List<string>();
        // The older game keeps its listener while the newer one speaks, so a list of listeners
        // shared by both games would put "hello" in both lists.
        earlier.game.notificationShown += heardEarlier.Add;
        var now = new GameFixture().Empty();
        var heardNow = new List<string>();
        now.game.notificationShown += heardNow.Add;

        now.controller.PushNotification("hello", 20);

        Assert.Equal(new[] { "hello" }, heardNow);
        Assert.Empty(heardEarlier);
        Assert.Same(now.game, GameServices.Of(now.engine));
        Assert.NotSame(earlier.game, now.game);
    }
}
