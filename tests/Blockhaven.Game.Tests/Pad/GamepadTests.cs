/*
 * Drives a simulated gamepad through the game world and its menus and checks what the game does in
 * response. The table of cases pairs pad actions with a key or mouse action and requires both to
 * leave the same visible result. The remaining tests cover what the table can't: the dead zone,
 * the pointer and block cursor, unplugging, pausing, and focus moving between menu buttons. Each
 * test builds its own world or menu fixture, connects the pad, then steps frames. Input, time
 * scale, selected slot and settings are read through static members, so the order of building,
 * connecting and stepping matters.
 */
using System.Globalization;
using System.Numerics;
using Blockhaven.Game.Tests.Play;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Tests.Pad.PadInput;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Pad;

public class GamepadTests
{
    /// <summary>
    /// One cell to the right of x = 0 at sky height. The mining, placing and cursor checks aim at
    /// this same world point.
    /// </summary>
    private static readonly Vector2 Target = new(PlayWorld.Cell, PlayWorld.SkyY);

    /// <summary>A staged world, the same thing done once with its key or mouse and once with the pad, and what to compare.</summary>
    private sealed record Case(Action<PlayWorld> setup, Action<PlayWorld> byKey, Action<PlayWorld> byPad, Func<PlayWorld, string> seen);

    /// <summary>
    /// Results are compared as text, so three fixed decimals and the invariant culture keep float
    /// noise and the machine's locale out. For example 1.23412 and 1.23438 both read "1.234".
    /// </summary>
    private static string N(float v) => v.ToString("F3", CultureInfo.InvariantCulture);

    private static void KeyTap(PlayWorld w, Key k) => Menu.Pointer.Key(w.f, k);

    /// <summary>
    /// The release gets a frame of its own after the held frames, so the call steps frames + 1
    /// frames in all and leaves the key up for whatever follows.
    /// </summary>
    private static void KeyHold(PlayWorld w, Key k, int frames)
    {
        w.f.Frames(frames, () => InputState.KeyDown(k));
        w.f.Frames(1, () => InputState.KeyUp(k));
    }

    /// <summary>
    /// The sign picks the direction: the cases use -1 for the next slot and 1 for the previous one.
    /// </summary>
    private static void Wheel(PlayWorld w, float notches) => w.f.Frames(1, () => InputState.Scroll(notches));

    /// <summary>
    /// A full pull followed by a return to rest, so the game sees both the press and the release of
    /// a click.
    /// </summary>
    private static void Trigger(PlayWorld w)
    {
        Axis(w.f, PadAxis.RightTrigger, 1);
        Axis(w.f, PadAxis.RightTrigger, 0);
    }

    private static void LeftTrigger(PlayWorld w)
    {
        Axis(w.f, PadAxis.LeftTrigger, 1);
        Axis(w.f, PadAxis.LeftTrigger, 0);
    }

    /// <summary>
    /// The mouse lives in screen coordinates, so the world point is converted first. No frame is
    /// stepped here: the caller's next frame is the first to see the new position.
    /// </summary>
    private static void PointAt(PlayWorld w, Vector2 world) => InputState.MoveMouse(w.Screen(world));

    /// <summary>
    /// The ladder goes in one cell above SkyY at x = 0, after the player has been put on the floor.
    /// </summary>
    private static void Ladder(PlayWorld w)
    {
        w.StandOnFloor();
        w.Block(B.Ladder, 0, PlayWorld.SkyY + PlayWorld.Cell);
    }

    /// <summary>
    /// First throws when no chest exists, so a badly staged world fails loudly instead of comparing
    /// two runs in which nothing opened.
    /// </summary>
    private static GameObject Chest(PlayWorld w) => w.c.blocksCreated!.children.First(b => b.name == "chest(Clone)");

    /// <summary>
    /// Puts the panels and the time scale in one string, so a pad press that opened the right panel
    /// but left time running differently would still fail the comparison.
    /// </summary>
    private static string Panels(PlayWorld w) =>
        $"inv={w.c.longInventory!.activeSelf} chest={w.c.chestInventory!.activeSelf} pause={w.c.pauseUI!.activeSelf} scale={GameTime.timeScale}";

    /// <summary>
    /// The key is both the test's displayed name and its lookup key. Names must be unique: with
    /// this initializer a repeated name silently replaces the earlier case. The delegates hold no
    /// world of their own; each run hands them a fresh one.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["A jumps as Space"] = new(w => w.StandOnFloor(), w => KeyTap(w, Key.Space), w => Tap(w.f, PadButton.A), w => N(w.player.position.Y)),
        ["A held on a ladder climbs as Up"] = new(Ladder, w => KeyHold(w, Key.Up, 14), w => Hold(w.f, PadButton.A, 14), w => N(w.player.position.Y)),
        ["d-pad right walks as Right"] = new(w => w.StandOnFloor(), w => KeyHold(w, Key.Right, 20), w => Hold(w.f, PadButton.DpadRight, 20), w => N(w.player.position.X)),
        ["d-pad left walks as Left"] = new(w => w.StandOnFloor(), w => KeyHold(w, Key.Left, 20), w => Hold(w.f, PadButton.DpadLeft, 20), w => N(w.player.position.X)),
        ["left stick walks as Left"] = new(w => w.StandOnFloor(), w => KeyHold(w, Key.Left, 20),
            w => { Axis(w.f, PadAxis.LeftX, -1, 20); Axis(w.f, PadAxis.LeftX, 0); }, w => N(w.player.position.X)),
        ["X opens the chest as E"] = new(w => w.script.chestCol = Chest(w), w => KeyTap(w, Key.E), w => Tap(w.f, PadButton.X), Panels),
        ["Y eats as F"] = new(w => { w.Select("apple", 2, B.Apple); w.inv.SetSelectedForButtonUI(); w.script.health = 60; },
            w => KeyTap(w, Key.F), w => Tap(w.f, PadButton.Y), w => $"{w.inv.invSize[0]} {N(w.script.health)}"),
        ["d-pad down drops as Q"] = new(w => { w.Select("dirt", 3, B.Dirt); w.inv.SetSelectedForButtonUI(); },
            w => KeyTap(w, Key.Q), w => Tap(w.f, PadButton.DpadDown), w => $"{w.inv.invSize[0]} items={w.ItemsNear(new Vector2(w.player.position.X, w.player.position.Y), 4f).Count}"),
        ["d-pad up sleeps at the bed at night as S"] = new(w => { w.StandOnFloor(); w.Block(B.Bed, 0, PlayWorld.SkyY + PlayWorld.Cell); w.f.Frames(2); Controller.time = 21; },
            w => KeyTap(w, Key.S), w => Tap(w.f, PadButton.DpadUp), w => $"sleep={w.script.sleep} {w.c.sleepUI!.activeSelf}"),
        ["Start pauses as Escape"] = new(_ => { }, w => KeyTap(w, Key.Escape), w => Tap(w.f, PadButton.Start), Panels),
        ["B closes the inventory as Escape"] = new(w => KeyTap(w, Key.E), w => KeyTap(w, Key.Escape), w => Tap(w.f, PadButton.B), Panels),
        ["B resumes from the pause panel as Escape"] = new(w => KeyTap(w, Key.Escape), w => KeyTap(w, Key.Escape), w => Tap(w.f, PadButton.B), Panels),
        ["right shoulder selects the next slot as the wheel down"] = new(_ => { }, w => Wheel(w, -1), w => Tap(w.f, PadButton.RightShoulder),
            _ => Controller.globalInvSelect.ToString(CultureInfo.InvariantCulture)),
        ["left shoulder selects the previous slot as the wheel up"] = new(_ => { }, w => Wheel(w, 1), w => Tap(w.f, PadButton.LeftShoulder),
            _ => Controller.globalInvSelect.ToString(CultureInfo.InvariantCulture)),
        ["Back shows help as F1"] = new(_ => { }, w => KeyTap(w, Key.F1), w => Tap(w.f, PadButton.Back),
            w => w.c.GetComponent<KeyActions>()!.help!.activeSelf.ToString()),
        ["the right trigger mines as a click"] = new(w => { w.HoverAtSky(); w.Block(B.Stone, Target.X, Target.Y); },
            w => w.Click(Target), w => { PointAt(w, Target); Trigger(w); },
            w => $"{w.BlockAt("stone(Clone)", Target.X, Target.Y) != null} items={w.ItemsNear(Target, 1.2f).Count}"),
        ["the left trigger places as a right click"] = new(w => { w.HoverAtSky(); w.Select("dirt", 3, B.Dirt); },
            w => w.Place(Target), w => { PointAt(w, Target); LeftTrigger(w); },
            w => $"{w.BlockAt("dirt(Clone)", Target.X, Target.Y) != null} left={w.inv.invSize[0]}"),
    };

    /// <summary>
    /// Only the names go to the test runner, because Case is private and holds delegates. The test
    /// looks the case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_pad_input_does_what_its_key_or_mouse_does(string name)
    {
        var c = Cases[name];
        // Plays one variant from scratch: build, connect, set up, act, settle, read. A null act
        // gives the baseline in which nobody presses anything.
        string Run(Action<PlayWorld>? act)
        {
            var w = new PlayWorld();
            // The pad is connected in the idle and key runs too, so its mere presence can't
            // account for a difference between the results.
            Connect(w.f);
            c.setup(w);
            act?.Invoke(w);
            // All three runs get the same settling frames, so the effects of an action have time
            // to show before the state is read.
            w.f.Frames(6);
            return c.seen(w);
        }
        // In the eating case, for example, the baseline starts with 2 apples and health 60; the
        // key run must end with a different string, and the pad run must reproduce that one
        // exactly.
        string idle = Run(null), byKey = Run(c.byKey), byPad = Run(c.byPad);
        // The key did something, so the pad matching it means something.
        Assert.NotEqual(idle, byKey);
        Assert.Equal(byKey, byPad);
    }

    /// <summary>
    /// The rows bracket the threshold: a deflection of 0.24 does nothing and 0.3 acts, on either
    /// side of centre. The second number is the expected direction, 0 meaning no movement.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(-0.24f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(-0.3f, -1)]
    [InlineData(1f, 1)]
    public void Neither_stick_acts_inside_the_dead_zone(float value, int walk)
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        Connect(w.f);
        var pointer = new Vector2(400, 300);
        w.f.Frames(1, () => InputState.MoveMouse(pointer));
        float x0 = w.player.position.X;
        // Both sticks get the same value, so one expected sign serves for walking and for the
        // pointer.
        w.f.Frames(10, () => { pad.SetAxis(PadAxis.LeftX, value); pad.SetAxis(PadAxis.RightX, value); });

        // Rounding to two decimals first keeps a drift below 0.005 from counting as a step; Sign
        // then reduces any distance to -1, 0 or 1.
        Assert.Equal(walk, MathF.Sign(MathF.Round(w.player.position.X - x0, 2)));
        Assert.Equal(walk != 0, w.script.move);
        // No rounding here: inside the dead zone even a tiny pointer shift fails.
        Assert.Equal(walk, MathF.Sign(InputState.mousePosition.X - pointer.X));
        Assert.Equal(pointer.Y, InputState.mousePosition.Y);
    }

    [Fact]
    public void The_right_stick_moves_the_mouse_pointer_and_the_block_cursor_follows_it_while_the_trigger_holds()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        Connect(w.f);
        PointAt(w, Target);
        // Held near the player, the trigger shows the cursor as a held mouse button does.
        Axis(w.f, PadAxis.RightTrigger, 1);
        var cursor = w.c.blockCursor!;
        Assert.True(cursor.GetComponent<Platform.Rendering.SpriteRenderer>()!.enabled);
        // Taken after the trigger is pulled, so the distance measured below comes from the stick
        // alone.
        var start = InputState.mousePosition;

        // Full right for a quarter of a second at the reference size.
        Axis(w.f, PadAxis.RightX, 1, 15);
        Axis(w.f, PadAxis.RightX, 0);
        // Speed times frames times frame length gives the expected travel at full deflection,
        // compared to one decimal place.
        Assert.Equal(Gamepad.PointerSpeed * 15 * GameFixture.Dt, InputState.mousePosition.X - start.X, 1);
        Assert.Equal(start.Y, InputState.mousePosition.Y);
        // Turns the pointer back into a world point, so the cursor is checked against the cell
        // under the pointer's actual position rather than a precomputed one.
        var world = Platform.Rendering.Camera.main!.ScreenToWorldPoint(InputState.mousePosition);
        // Shows that the cursor left the starting cell; the snap checks alone would also pass if
        // neither pointer nor cursor had moved.
        Assert.True(cursor.position.X > Target.X);
        Assert.Equal(BlockCursor.Snap(world.X), cursor.position.X, 3);
        Assert.Equal(BlockCursor.Snap(world.Y), cursor.position.Y, 3);
        Axis(w.f, PadAxis.RightTrigger, 0);
        Assert.False(InputState.mouseHeld);
    }

    [Fact]
    public void Aiming_with_the_right_stick_marks_the_cell_in_reach_until_the_mouse_moves()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        Connect(w.f);
        var cursor = w.c.blockCursor!;
        var drawn = cursor.GetComponent<Platform.Rendering.SpriteRenderer>()!;
        var start = w.Screen(new Vector2(0, PlayWorld.SkyY));
        w.f.Frames(1, () => InputState.MoveMouse(start));
        // Pointing with the mouse alone shows no cursor, which is the state the stick has to
        // change.
        Assert.False(drawn.enabled);

        // A short, partial push keeps the pointer within reach of the player while still counting
        // as aiming.
        Axis(w.f, PadAxis.RightX, 0.6f, 4);
        Axis(w.f, PadAxis.RightX, 0);
        Assert.True(drawn.enabled);
        var world = Platform.Rendering.Camera.main!.ScreenToWorldPoint(InputState.mousePosition);
        Assert.Equal(BlockCursor.Snap(world.X), cursor.position.X, 3);

        // Out of reach the mark goes, as a press there would do nothing.
        Axis(w.f, PadAxis.RightX, 1, 40);
        Axis(w.f, PadAxis.RightX, 0);
        Assert.False(drawn.enabled);
        // The same number of frames at the opposite deflection brings the pointer back within
        // reach, and the mark returns without a new press.
        Axis(w.f, PadAxis.RightX, -1, 40);
        Axis(w.f, PadAxis.RightX, 0);
        Assert.True(drawn.enabled);

        // Three pixels of mouse movement are enough to hand aiming back to the mouse, which hides
        // the mark again.
        w.f.Frames(1, () => InputState.MoveMouse(start + new Vector2(3, 0)));
        Assert.False(drawn.enabled);
    }

    [Fact]
    public void Unplugging_mid_walk_stops_the_player_and_lets_the_trigger_go()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        Connect(w.f);
        w.f.Frames(1, () => InputState.MoveMouse(new Vector2(900, 200)));
        // Stick and trigger are held together, so the unplugging has two separate inputs to let go
        // of.
        w.f.Frames(10, () => { pad.SetAxis(PadAxis.LeftX, 1); pad.SetAxis(PadAxis.RightTrigger, 1); });
        Assert.True(w.script.move);
        Assert.True(InputState.mouseHeld);

        // No axis is returned to rest before the disconnect, so the stop has to come from losing
        // the pad itself.
        w.f.Frames(1, () => pad.Disconnect());
        w.f.Frames(2);
        Assert.False(w.script.move);
        Assert.Equal(0, w.body.velocity.X);
        Assert.False(InputState.mouseHeld);
        Assert.Contains(GamepadActions.DisconnectedMessage, w.notes);

        // A pad that is gone gives nothing, and one plugged back in starts at rest.
        w.f.Frames(5, () => pad.SetAxis(PadAxis.LeftX, 1));
        Assert.False(w.script.move);
        Connect(w.f);
        // The stick was last pushed to 1, so reading 0 shows that the old value isn't carried over
        // the reconnection.
        Assert.Equal(0, pad.GetAxis(PadAxis.LeftX));
        Assert.Contains(GamepadActions.ConnectedMessage, w.notes);
    }

    [Fact]
    public void While_paused_the_pad_acts_only_on_the_pause_panel()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        // Apples in hand and health at 60 give Y something to do, as in the eating case. Without
        // them an unchanged count would prove nothing.
        w.Select("apple", 2, B.Apple);
        w.inv.SetSelectedForButtonUI();
        w.script.health = 60;
        Connect(w.f);
        Tap(w.f, PadButton.Start);
        Assert.True(w.c.pauseUI!.activeSelf);
        var focus = w.c.GetComponent<MenuFocus>()!;
        // Pausing puts the focus on this button, which is why the A press further down resumes the
        // game.
        Assert.Equal("ResumeButton", focus.focused?.name);

        foreach (var b in new[] { PadButton.X, PadButton.Y, PadButton.RightShoulder, PadButton.LeftShoulder }) Tap(w.f, b);
        Axis(w.f, PadAxis.LeftX, 1, 5);
        Axis(w.f, PadAxis.LeftX, 0);
        Assert.False(w.c.longInventory!.activeSelf);
        Assert.Equal(2, w.inv.invSize[0]);
        Assert.Equal(0, Controller.globalInvSelect);
        Assert.False(w.script.move);

        // A presses RESUME; the same press does not jump once the game goes on.
        float y = w.player.position.Y;
        Tap(w.f, PadButton.A);
        w.f.Frames(10);
        Assert.False(w.c.pauseUI.activeSelf);
        Assert.Equal(1, GameTime.timeScale);
        Assert.Equal(y, w.player.position.Y, 2);
    }

    /// <summary>
    /// Each row lists presses from a fresh menu, where PlayButton has the focus. "Down Down Left
    /// Up" goes Load, Settings, Skin, Load. A press with nowhere to go, such as the second Left on
    /// SkinButton, leaves the focus in place.
    /// </summary>
    [Theory]
    [InlineData("", "PlayButton")]
    [InlineData("Down", "LoadButton")]
    [InlineData("Down Down", "SettingsButton")]
    [InlineData("Down Down Left", "SkinButton")]
    [InlineData("Down Down Left Left", "SkinButton")]
    [InlineData("Down Down Right Right", "ExitButton")]
    [InlineData("Down Down Right Up", "LoadButton")]
    [InlineData("Up Left", "PlayButton")]
    [InlineData("Down Down Left Up", "LoadButton")]
    public void The_d_pad_moves_the_focus_across_the_main_menu(string presses, string focused)
    {
        var f = MainMenu(out var focus);
        // Dropping empty entries makes "" mean no presses; otherwise the one empty word would
        // reach Enum.Parse as "Dpad" and throw.
        foreach (var word in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Tap(f, Enum.Parse<PadButton>("Dpad" + word));
        Assert.Equal(focused, focus.focused?.name);
        // The frame stands round the focused button, drawn over it.
        var frame = focus.frame!;
        Assert.True(frame.activeInHierarchy);
        var round = frame.GetComponent<UiRect>()!.screenRect;
        var button = focus.focused!.GetComponent<UiRect>()!.screenRect;
        Assert.Equal(button.center.X, round.center.X, 2);
        Assert.Equal(button.center.Y, round.center.Y, 2);
        // The margin counts twice, once for each side of the button.
        Assert.Equal(button.width + 2 * MenuFocus.Margin, round.width, 2);
    }

    [Fact]
    public void A_presses_the_focused_button_and_the_focus_moves_into_the_panel_it_opens()
    {
        var f = MainMenu(out var focus);
        Tap(f, PadButton.DpadDown);
        Tap(f, PadButton.DpadDown);
        Tap(f, PadButton.A);
        Assert.True(f.controller.settingsUI!.activeSelf);
        // One more frame lets the focus move into the newly opened panel.
        f.Frames(1);
        Assert.Equal("SoundButton", focus.focused?.name);

        // The test asserts a flip rather than a fixed value, so it holds whichever way the sound
        // was set.
        bool sound = Controller.globalSound;
        Tap(f, PadButton.A);
        Assert.NotEqual(sound, Controller.globalSound);

        Tap(f, PadButton.B);
        Assert.False(f.controller.settingsUI.activeSelf);
        f.Frames(1);
        // Closing the panel puts the focus back on the menu's first button, not on the
        // SettingsButton that opened it.
        Assert.Equal("PlayButton", focus.focused?.name);
    }

    [Fact]
    public void While_help_covers_the_menu_A_presses_nothing_under_it_and_no_frame_shows()
    {
        var f = MainMenu(out var focus);
        // Parks the focus on a button whose press would visibly open a panel, so A leaking through
        // the help would be caught.
        Tap(f, PadButton.DpadDown);
        Tap(f, PadButton.DpadDown);
        Assert.Equal("SettingsButton", focus.focused?.name);
        Tap(f, PadButton.Back);
        var help = f.controller.GetComponent<KeyActions>()!.help!;
        Assert.True(help.activeSelf);
        Tap(f, PadButton.A);
        Assert.False(f.controller.settingsUI!.activeSelf);
        Assert.False(focus.frame!.activeInHierarchy);
        Tap(f, PadButton.B);
        Assert.False(help.activeSelf);
        f.Frames(1);
        Assert.True(focus.frame.activeInHierarchy);
    }

    [Fact]
    public void On_the_volume_slider_left_and_right_turn_it_and_up_and_down_leave_it()
    {
        var f = MainMenu(out var focus);
        // Opens the panel directly instead of through its button; the frame after it lets the
        // focus move in.
        f.controller.settingsUI!.SetActive(true);
        f.Frames(1);
        Tap(f, PadButton.DpadDown);
        Tap(f, PadButton.DpadDown);
        Assert.Equal("VolumeSlider", focus.focused?.name);
        int volume = GameSettings.current.volume;
        Tap(f, PadButton.DpadLeft);
        Tap(f, PadButton.DpadLeft);
        Assert.Equal(volume - 2 * VolumeSlider.PadStep, GameSettings.current.volume);
        // The stored preference is checked as well as the live setting, so each step must also be
        // saved.
        Assert.Equal(volume - 2 * VolumeSlider.PadStep, f.prefs.GetInt(GameSettings.VolumeKey));
        Assert.Equal("VolumeSlider", focus.focused?.name);
        // Five steps up after two down ask for three above the starting volume, so landing on
        // exactly 100 needs a start within three steps of it.
        for (int i = 0; i < 5; i++) Tap(f, PadButton.DpadRight);
        Assert.Equal(100, GameSettings.current.volume);
        Tap(f, PadButton.DpadDown);
        Assert.Equal("TouchControlsButton", focus.focused?.name);
        // Down to the bottom row and back up from its left button, nothing is stranded.
        foreach (var b in new[] { PadButton.DpadDown, PadButton.DpadDown, PadButton.DpadDown, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadUp }) Tap(f, b);
        Assert.Equal("FullScreenButton", focus.focused?.name);
    }

    [Fact]
    public void In_the_keys_panel_A_starts_waiting_for_a_key_and_B_cancels_the_wait_before_closing_the_panel()
    {
        var f = MainMenu(out var focus);
        f.controller.settingsUI!.SetActive(true);
        f.Frames(1);
        var keysButton = Menu.Pointer.Find(f, "KeysButton");
        Menu.Pointer.Tap(f, keysButton);
        var panel = Menu.Pointer.Find(f, "KeysPanel");
        Assert.True(panel.activeInHierarchy);
        f.Frames(1);
        // The settings panel is still active underneath, yet the keys panel must be the one that
        // takes the pad.
        Assert.Equal(panel, focus.OpenMenu());
        Tap(f, PadButton.A);
        var view = panel.GetComponent<KeysPanelView>()!;
        Assert.True(view.capturing);
        // Snapshot of the bindings during the wait; an unchanged text after B shows that
        // cancelling bound nothing.
        string before = KeyActions.bindings.ToText();

        Tap(f, PadButton.B);
        Assert.False(view.capturing);
        Assert.True(panel.activeInHierarchy);
        Assert.Equal(before, KeyActions.bindings.ToText());
        // With no wait left to cancel, this second B closes the keys panel only and leaves
        // settings open.
        Tap(f, PadButton.B);
        Assert.False(panel.activeInHierarchy);
        Assert.True(f.controller.settingsUI.activeSelf);
    }

    [Fact]
    public void Without_a_pad_no_focus_frame_shows()
    {
        // Builds the menu by hand because MainMenu would connect a pad, and the first check needs
        // none.
        var f = new GameFixture(Controller.MenuSceneName);
        f.Frames(2);
        var focus = f.controller.GetComponent<MenuFocus>()!;
        Assert.False(focus.frame!.activeInHierarchy);
        Connect(f);
        f.Frames(1);
        Assert.True(focus.frame.activeInHierarchy);
        f.Frames(1, () => pad.Disconnect());
        Assert.False(focus.frame.activeInHierarchy);
    }

    /// <summary>
    /// Two frames let the scene start before the pad is connected, and one more lets the focus
    /// respond to it. Callers begin with the pad at rest and the focus on PlayButton.
    /// </summary>
    private static GameFixture MainMenu(out MenuFocus focus)
    {
        var f = new GameFixture(Controller.MenuSceneName);
        f.Frames(2);
        Connect(f);
        f.Frames(1);
        focus = f.controller.GetComponent<MenuFocus>()!;
        return f;
    }
}
