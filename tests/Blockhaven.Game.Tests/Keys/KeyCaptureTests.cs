/*
 * Checks how the wait for a new key ends in the keys panel of the settings: with a key the action
 * already has, or with Escape. WaitingFor leaves one action waiting in the menu scene, then each
 * test presses a key and reads the view.
 */
using Blockhaven.Game.Tests.Menu;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Keys;

public class KeyCaptureTests
{
    /// <summary>
    /// Goes through the real buttons and asserts that the wait has begun, so a later failure cannot
    /// come from a wait that never started.
    /// </summary>
    private static (GameFixture f, KeysPanelView view) WaitingFor(GameAction action)
    {
        var f = new GameFixture(Controller.MenuSceneName);
        f.Frames(2);
        f.controller.settingsUI!.SetActive(true);
        f.Frames(1);
        Pointer.Tap(f, Pointer.Find(f, "KeysButton"));
        Pointer.Tap(f, Pointer.Find(f, "Key" + action));
        var view = Pointer.Find(f, "KeysPanel").GetComponent<KeysPanelView>()!;
        Assert.Equal(action, view.waitingFor);
        return (f, view);
    }

    [Theory]
    [InlineData(GameAction.More, Key.E)]
    [InlineData(GameAction.Jump, Key.Up)]
    public void Giving_an_action_the_key_it_already_has_first_keeps_its_other_keys(GameAction action, Key key)
    {
        var (f, view) = WaitingFor(action);
        // Copied before the press, so a list changed in place cannot be compared with itself.
        var before = KeyActions.bindings.KeysOf(action).ToArray();
        Assert.Equal(key, before[0]);
        Pointer.Key(f, key);
        Assert.False(view.capturing);
        Assert.Equal(before, KeyActions.bindings.KeysOf(action));
        Assert.DoesNotContain(view.keyTexts, t => t.text == "PRESS A KEY");
    }

    [Fact]
    public void Escape_stops_the_wait_and_the_row_shows_its_keys_again()
    {
        var (f, view) = WaitingFor(GameAction.Eat);
        Assert.Contains(view.keyTexts, t => t.text == "PRESS A KEY");
        Pointer.Key(f, Key.Escape);
        f.Frames(2);
        Assert.False(view.capturing);
        Assert.DoesNotContain(view.keyTexts, t => t.text == "PRESS A KEY");
    }
}
