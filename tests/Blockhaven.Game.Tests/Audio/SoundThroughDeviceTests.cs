/*
 * Drives the game with simulated keys and taps while a RecordingAudio serves as the sound device,
 * then checks which clips were started and stopped. A test builds a PlayWorld or GameFixture
 * around the device, feeds input through frame callbacks, and reads the device's plays, stops and
 * counts. Controller.globalSound is static, so code that needs a certain value assigns it once the
 * world is built. A key stays down until its KeyUp, so a walk is one KeyDown followed by plain
 * frames.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Tests.Menu;
using Blockhaven.Game.Tests.Play;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Audio;

public class SoundThroughDeviceTests
{
    /// <summary>A busy minute in small: walking, jumping, buttons, a TNT going off, the game ending.</summary>
    private static RecordingAudio Play(bool sound)
    {
        var device = new RecordingAudio();
        var w = new PlayWorld(audio: device);
        w.StandOnFloor(-6);
        // Set after the world is built, because starting a game loads this switch from the
        // preference store and would overwrite an earlier value.
        Controller.globalSound = sound;
        // The TNT needs no trigger: once placed it goes off by itself, and the 3.6 seconds run
        // after the pause are enough for that.
        w.Block(BlockCatalogue.Tnt, 9.6f, PlayWorld.SkyY + PlayWorld.Cell);
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        w.f.Frames(20);
        w.f.Frames(1, () => InputState.KeyDown(Key.Up));
        w.f.Frames(1, () => InputState.KeyUp(Key.Up));
        w.f.Frames(60);
        w.f.Frames(1, () => InputState.KeyUp(Key.Right));
        Pointer.Tap(w.f, Pointer.Find(w.f, "PauseButton"));
        Pointer.Tap(w.f, Pointer.Find(w.f, "ResumeButton"));
        w.f.Seconds(3.6f);
        w.c.GameEnd();
        w.f.Frames(2);
        return device;
    }

    [Fact]
    public void With_sound_off_nothing_reaches_the_device_not_even_the_explosion_or_the_game_end()
    {
        // The run with sound on is the control. It proves that the scenario really produces these
        // five clips, so the empty list of the second run means silence and not that nothing
        // happened.
        var on = Play(sound: true);
        Assert.All(new[] { "footsteps", "jump", "click", "explosion", "gameOver" }, clip => Assert.Contains(on.plays, p => p.clip == clip));

        var off = Play(sound: false);
        Assert.Empty(off.plays);
    }

    [Fact]
    public void Walking_into_a_jump_fades_the_footsteps_out_and_every_jump_plays_its_clip()
    {
        var device = new RecordingAudio();
        var w = new PlayWorld(audio: device);
        w.StandOnFloor(-6);
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        w.f.Frames(10);
        // Eleven frames of walking give a single play: the clip is started once and runs on, not
        // once per frame.
        Assert.Equal(1, device.Count("footsteps"));
        for (int jump = 1; jump <= 3; jump++)
        {
            // Back and forth, so the walk stays on the floor.
            var (go, stop) = jump % 2 == 0 ? (Key.Left, Key.Right) : (Key.Right, Key.Left);
            // In round one Right is already held and Left was never down, so nothing changes;
            // round two swaps to Left and round three back to Right. Both calls share one frame,
            // so no frame passes without a direction key.
            w.f.Frames(1, () => { InputState.KeyUp(stop); InputState.KeyDown(go); });
            w.f.Frames(1, () => InputState.KeyDown(Key.Up));
            w.f.Frames(1, () => InputState.KeyUp(Key.Up));
            w.f.Frames(70);
            // The 70 frames must bring the player back to the floor, since the next round's jump
            // has to start from there.
            Assert.True(w.script.grounded);
            Assert.Equal(jump, device.Count("jump"));
        }
        // Three jumps must give exactly three cuts, so turning round between the rounds adds none.
        var cut = device.stops.Where(s => s.clip == "footsteps").ToList();
        Assert.Equal(3, cut.Count);
        Assert.All(cut, s => Assert.InRange(s.fade, 0.005f, 0.010f));
        // Footsteps and the jump play at the level their clips were made at.
        Assert.All(device.plays, p => Assert.Equal(1f, p.volume));
    }

    /// <summary>
    /// Each row taps its way to the panel that holds the button before the button itself is tested.
    /// SoundButton is the row that starts with sound off: its press turns sound on, and the click
    /// follows the new state. Started with sound on, it would end up off and silent.
    /// </summary>
    public static TheoryData<string, string[], string, bool> Buttons() => new()
    {
        // scene, buttons pressed first, the button, sound on before it
        { "Menu", [], "PlayButton", true },
        { "Menu", [], "LoadButton", true },
        { "Menu", [], "SkinButton", true },
        { "Menu", ["SkinButton"], "LeftArrowButton", true },
        { "Menu", ["SkinButton"], "RightArrowButton", true },
        { "Menu", ["SkinButton"], "ExitSkinButton", true },
        { "Menu", [], "SettingsButton", true },
        { "Menu", ["SettingsButton"], "SoundButton", false },
        { "Menu", ["SettingsButton"], "AutoSaveButton", true },
        { "Menu", ["SettingsButton"], "ShakeButton", true },
        { "Menu", ["SettingsButton"], "ExitSettingsButton", true },
        { "Menu", ["SettingsButton"], "KeysButton", true },
        { "Menu", ["SettingsButton", "KeysButton"], "KeyJump", true },
        { "Menu", ["SettingsButton", "KeysButton"], "ResetKeysButton", true },
        { "Menu", ["SettingsButton", "KeysButton"], "ExitKeysButton", true },
        { "Level", [], "PauseButton", true },
        { "Level", ["PauseButton"], "ResumeButton", true },
        { "Level", ["PauseButton"], "PauseSettingsButton", true },
        { "Level", ["PauseButton", "PauseSettingsButton"], "FullScreenButton", true },
        { "Level", ["PauseButton"], "BackButton", true },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_menus_and_panels_buttons_click_when_pressed(string scene, string[] first, string button, bool soundOn)
    {
        var device = new RecordingAudio();
        var f = new GameFixture(scene, audio: device);
        // Past the level's loading cover, which takes every press for the first second.
        f.Seconds(1.05f);
        foreach (var name in first) Pointer.Tap(f, Pointer.Find(f, name));
        Controller.globalSound = soundOn;
        // Counted after the opening taps, which click too, so that the difference belongs to the
        // tested button alone.
        int before = device.Count("click");
        Pointer.Tap(f, Pointer.Find(f, button));
        Assert.Equal(before + 1, device.Count("click"));
        Assert.True(Controller.globalSound, "the click plays only with sound on");
    }

    [Fact]
    public void Turning_the_sound_off_silences_what_plays_and_clicks_no_more()
    {
        var device = new RecordingAudio();
        var w = new PlayWorld(audio: device);
        w.StandOnFloor(-6);
        w.Block(BlockCatalogue.Tnt, 9.6f, PlayWorld.SkyY + PlayWorld.Cell);
        w.f.Seconds(3.6f);
        Assert.Equal(1, device.Count("explosion"));
        Pointer.Tap(w.f, Pointer.Find(w.f, "PauseButton"));
        Pointer.Tap(w.f, Pointer.Find(w.f, "PauseSettingsButton"));
        // Taken after the two panel taps and just before the switch, so an equal count afterwards
        // shows that the press which turns sound off is itself silent.
        int clicks = device.Count("click");
        Pointer.Tap(w.f, Pointer.Find(w.f, "SoundButton"));
        Assert.False(Controller.globalSound);
        Assert.Equal(clicks, device.Count("click"));
        // The explosion started before the switch, so silencing has to stop a clip already under
        // way; a fade above zero means it is not cut dead.
        Assert.Contains(device.stops, s => s.clip == "explosion" && s.fade > 0);
    }
}
