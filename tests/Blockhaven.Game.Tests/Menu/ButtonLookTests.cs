/*
 * Drives the mouse over real buttons in the menu and the level and checks which sprite each one
 * shows. Every step feeds input to a frame and then asks the image for its shown sprite, because
 * the picture depends on the event system's hover and press state as well as on the widget. The
 * sprites are compared by reference with the loaded art.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Menu;

public class ButtonLookTests
{
    [Theory]
    [InlineData(Controller.MenuSceneName, "PlayButton")]
    [InlineData(Controller.MenuSceneName, "ExitButton")]
    [InlineData(Controller.LevelSceneName, "PauseButton")]
    [InlineData(Controller.LevelSceneName, "MoreItemButton")]
    // A pointer-driven control with no click of its own.
    [InlineData(Controller.LevelSceneName, "JumpButton")]
    public void A_button_shows_its_hover_picture_under_the_mouse_and_its_pressed_picture_while_held(string scene, string name)
    {
        var f = new GameFixture(scene);
        // The jump button is a touch control, hidden on the desktop unless asked for.
        if (name == "JumpButton") GameSettings.current.SetTouchControls(true);
        // Outlasts the loading cover, which takes the pointer for a level's first second.
        f.Seconds(1.1f);
        var button = Pointer.Find(f, name);
        var image = button.GetComponent<UiImage>()!;
        var events = f.engine.eventSystem;
        var art = GameAssets.art;
        var p = button.GetComponent<UiRect>()!.screenRect.center;
        // The pointer has not been moved onto the button yet, so this is the resting picture that
        // the last step must return to.
        Assert.Same(art.Get("button"), image.ShownSprite(events));

        f.Frames(1, () => InputState.MoveMouse(p));
        Assert.Same(art.Get("buttonHover"), image.ShownSprite(events));

        f.Frames(1, () => InputState.MouseDown(p));
        Assert.Same(art.Get("buttonPressed"), image.ShownSprite(events));

        // Held while the mouse wanders off: still pressed; let go away from it: plain again.
        var away = new Vector2(640, 4);
        f.Frames(1, () => InputState.MoveMouse(away));
        Assert.Same(art.Get("buttonPressed"), image.ShownSprite(events));
        f.Frames(1, () => InputState.MouseUp(away));
        Assert.Same(art.Get("button"), image.ShownSprite(events));
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_keeps_its_plain_picture()
    {
        var f = new GameFixture(Controller.MenuSceneName);
        f.Seconds(1.1f);
        var play = Pointer.Find(f, "PlayButton");
        // Switched off before the mouse arrives, so the hover that follows would show buttonHover
        // if the flag were ignored.
        play.GetComponent<Button>()!.interactable = false;
        var p = play.GetComponent<UiRect>()!.screenRect.center;
        f.Frames(1, () => InputState.MoveMouse(p));
        Assert.Same(GameAssets.art.Get("button"), play.GetComponent<UiImage>()!.ShownSprite(f.engine.eventSystem));
    }
}
