/*
 * Presses keys in the level and checks that they follow the rules of the on-screen buttons, then
 * covers stored bindings, touch controls and the volume slider. Most tests build a kit or a
 * PlayWorld, set the state that a rule reads, send input and look at the outcome. Bindings,
 * settings, the time of day and the input are reached through statics, so a test should build its
 * game before it touches them. The second class checks what is reported about a stored key name
 * that cannot be read.
 */
using System.Numerics;
using Blockhaven.Game.Audio;
using Blockhaven.Game.Tests.Menu;
using Blockhaven.Game.Tests.Inventory;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Keys;

public class KeyTests
{
    /// <summary>
    /// Finds the chest by its clone name among the created blocks; First throws when there is none,
    /// so a world without a chest fails here.
    /// </summary>
    private static GameObject StartingChest(InventoryKit k) => k.c.blocksCreated!.children.First(b => b.name == "chest(Clone)");

    [Theory]
    [InlineData(Key.E)]
    [InlineData(Key.Tab)]
    public void At_the_chest_a_more_key_opens_what_the_more_button_opens_and_escape_closes_it_before_pausing(Key key)
    {
        var k = new InventoryKit();
        // Stands in for walking up to the chest: with chestCol set, the key opens the chest panel
        // along with the long inventory.
        k.player.chestCol = StartingChest(k);
        Pointer.Key(k.f, key);
        Assert.True(k.c.longInventory!.activeSelf);
        Assert.True(k.c.chestInventory!.activeSelf);
        Assert.Same(k.c.sounds[SoundBank.ChestOpen], k.c.sources!.hud.lastPlayed);

        Pointer.Key(k.f, Key.Escape);
        Assert.False(k.c.longInventory.activeSelf);
        Assert.False(k.c.chestInventory.activeSelf);
        Assert.False(k.c.pauseUI!.activeSelf);
        Assert.Same(k.c.sounds[SoundBank.ChestClose], k.c.sources!.hud.lastPlayed);

        // Escape does one thing per press: the first closed the panels, this one pauses and stops
        // game time, and the next resumes it.
        Pointer.Key(k.f, Key.Escape);
        Assert.True(k.c.pauseUI.activeSelf);
        Assert.Equal(0, GameTime.timeScale);
        Pointer.Key(k.f, Key.Escape);
        Assert.False(k.c.pauseUI.activeSelf);
        Assert.Equal(1, GameTime.timeScale);
    }

    [Theory]
    [InlineData("apple", 2, 1, 60f, 70f)]   // food: one eaten, health up by its value
    [InlineData("dirt", 2, 2, 60f, 60f)]    // not food: the eat button is hidden, so the key does nothing
    public void F_eats_the_selected_food_by_the_eat_buttons_rule(string item, int before, int after, float health, float healthAfter)
    {
        var k = new InventoryKit();
        k.Put(0, item, before);
        // Has to follow Put, because it refreshes the buttons for the selected item and the key
        // obeys the eat button.
        k.inv.SetSelectedForButtonUI();
        k.player.health = health;
        Pointer.Key(k.f, Key.F);
        Assert.Equal(after, k.inv.invSize[0]);
        Assert.Equal(healthAfter, k.player.health, 1);
    }

    [Fact]
    public void While_paused_keys_do_nothing_to_the_world()
    {
        var k = new InventoryKit();
        k.player.chestCol = StartingChest(k);
        k.Put(0, "dirt", 3);
        Pointer.Key(k.f, Key.Escape);
        Assert.True(k.c.pauseUI!.activeSelf);

        // Each check below answers one of these keys: E would open the inventory, Q would drop one
        // of the three dirt, and Digit3 would move the selection off slot 0.
        foreach (var key in new[] { Key.E, Key.D, Key.Q, Key.Digit3, Key.Space }) Pointer.Key(k.f, key);
        // The key goes down in the first frame only and counts as held until KeyUp, so three
        // paused frames see it held.
        k.f.Frames(3, () => InputState.KeyDown(Key.Right));
        Assert.False(k.c.longInventory!.activeSelf);
        Assert.Equal(3, k.inv.invSize[0]);
        Assert.Equal(0, Controller.globalInvSelect);
        Assert.False(k.player.move);
        k.f.Frames(1, () => InputState.KeyUp(Key.Right));
    }

    [Theory]
    [InlineData(21f, true, true)]
    [InlineData(2f, true, true)]
    [InlineData(12f, true, false)]   // by day the button shows, and its rule refuses with a message
    [InlineData(21f, false, false)]  // away from the bed the button is hidden: the key does nothing at all
    public void S_sleeps_at_night_at_the_bed_by_the_sleep_buttons_rule(float time, bool atBed, bool sleeps)
    {
        var w = new Play.PlayWorld();
        w.StandOnFloor();
        if (atBed) w.Block(Game.Control.BlockCatalogue.Bed, 0, Play.PlayWorld.SkyY + Play.PlayWorld.Cell);
        w.f.Frames(2);
        Assert.Equal(atBed, w.c.hud.sleepButton!.activeSelf);
        // Both 21 and 2 count as night, so the rule has to span midnight; 12 is refused.
        Controller.time = time;
        w.notes.Clear();

        Pointer.Key(w.f, Key.S);
        Assert.Equal(sleeps, w.script.sleep);
        Assert.Equal(sleeps, w.c.sleepUI!.activeSelf);
        // The refusal is expected only where the button shows but the rule says no; away from the
        // bed the list must be empty.
        string[] refused = atBed && !sleeps ? new[] { Controller.CantSleepMessage } : Array.Empty<string>();
        Assert.Equal(refused, w.notes.Where(n => n == Controller.CantSleepMessage));
        if (!sleeps) return;
        // After about 216 frames the player must be awake and the clock just past 7, whether sleep
        // began at 21 or at 2.
        w.f.Seconds(3.6f);
        Assert.False(w.script.sleep);
        Assert.InRange(Controller.time, 7f, 7.1f);
    }

    [Fact]
    public void Up_on_a_ladder_climbs_at_the_ladder_buttons_speed()
    {
        var w = new Play.PlayWorld();
        w.StandOnFloor();
        w.Block(Game.Control.BlockCatalogue.Ladder, 0, Play.PlayWorld.SkyY + Play.PlayWorld.Cell);
        w.f.Frames(1, () => InputState.KeyDown(Key.Up));
        w.f.Frames(1);
        // Measured after two frames with the key down, so the start of the climb does not count.
        float y0 = w.player.position.Y;
        w.f.Frames(12);
        // Twelve frames of 1/60 s make 0.2 s, so the rise should be ClimbSpeed * 0.2, give or take
        // 0.08.
        Assert.InRange(w.player.position.Y - y0, LadderButton.ClimbSpeed * 0.2f - 0.08f, LadderButton.ClimbSpeed * 0.2f + 0.08f);
        w.f.Frames(1, () => InputState.KeyUp(Key.Up));
    }

    [Fact]
    public void A_rebound_key_moves_from_its_old_action_and_survives_a_save_a_game_end_and_a_restart()
    {
        var prefs = new PreferenceStore();
        var k = new InventoryKit(new GameFixture(prefs: prefs));
        // Bind replaces the first key of More (E) and keeps Tab. It takes D from WalkRight, which
        // is left with the right arrow, and returns the actions that lost a key.
        var moved = KeyActions.bindings.Bind(GameAction.More, Key.D);
        GameSettings.current.StoreBindings();
        Assert.Equal(new[] { GameAction.WalkRight }, moved);
        Assert.Equal(new[] { Key.D, Key.Tab }, KeyActions.bindings.KeysOf(GameAction.More));
        Assert.Equal(new[] { Key.Right }, KeyActions.bindings.KeysOf(GameAction.WalkRight));

        k.c.SaveGame();
        k.c.GameEnd();
        Assert.True(prefs.HasKey(KeyBindings.PrefKey));

        // A second game on the same store plays the restart; the D key must now open the chest
        // from the stored bindings.
        var again = new InventoryKit(new GameFixture(prefs: prefs));
        again.player.chestCol = StartingChest(again);
        Pointer.Key(again.f, Key.D);
        Assert.True(again.c.chestInventory!.activeSelf);
        Assert.Equal(new[] { Key.Right }, KeyActions.bindings.KeysOf(GameAction.WalkRight));
    }

    /// <summary>
    /// One bad name drops the whole line for that action: "Up,Hyper" gives all the default jump
    /// keys, not Up alone. "17" is refused as well, although enum parsing in .NET would accept a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("More=E,Tab\nJump=Up,Hyper\n", GameAction.Jump, 1)]
    [InlineData("Drop=Q\n", GameAction.Drop, 0)]
    [InlineData("Drop=17\n", GameAction.Drop, 1)]
    public void An_unknown_stored_key_name_falls_back_to_the_default_with_one_line(string text, GameAction action, int lines)
    {
        var error = new StringWriter();
        var b = KeyBindings.FromText(text, error);
        string[] written = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(lines, written.Length);
        if (lines > 0) Assert.Equal(KeyBindings.DefaultKeys(action), b.KeysOf(action));
        else Assert.Equal(new[] { Key.Q }, b.KeysOf(action));
        // Written and read back, the bindings come out the same.
        Assert.Equal(b.ToText(), KeyBindings.FromText(b.ToText(), TextWriter.Null).ToText());
    }

    [Theory]
    [InlineData(PlatformIdentity.Desktop, false, false)]
    [InlineData(PlatformIdentity.Desktop, true, true)]
    [InlineData(PlatformIdentity.Android, false, true)]
    [InlineData(PlatformIdentity.Ios, false, true)]
    public void The_joystick_jump_and_ladder_buttons_show_on_phones_and_on_the_desktop_only_when_asked(PlatformIdentity platform, bool touch, bool shown)
    {
        var f = new GameFixture(platform: platform);
        f.Frames(2);
        // The desktop starts without touch controls, so a single click switches them on; the phone
        // cases show them with no click.
        if (touch)
        {
            var settings = Pointer.Find(f, "SettingsPanel");
            settings.SetActive(true);
            Pointer.Find(f, "TouchControlsButton").GetComponent<Button>()!.Click();
            f.Frames(1);
        }
        foreach (var name in new[] { "Joystick", "JumpButton", "LadderButton" })
            Assert.Equal(shown, Pointer.Find(f, name).activeInHierarchy);
    }

    [Fact]
    public void The_volume_slider_reaches_every_sound_source_even_those_playing()
    {
        var k = new InventoryKit();
        // Collects the sources from the whole object tree, leaving out those without a clip, which
        // have nothing to play.
        var sources = k.f.scene.rootObjects.SelectMany(All).SelectMany(o => o.GetComponents<AudioSource>()).Where(s => s.clip != null).ToList();
        Assert.True(sources.Count >= 3);
        // Looping keeps this source playing while the slider is moved, however short its clip is.
        sources[0].loop = true;
        sources[0].Play();
        var slider = Pointer.Find(k.f, "VolumeSlider");
        Pointer.Find(k.f, "SettingsPanel").SetActive(true);
        k.f.Frames(1);
        var r = slider.GetComponent<UiRect>()!.screenRect;
        // A point 40% along the slider at half its height, so pressing there should set the volume
        // to 0.4.
        var at = new Vector2(r.x + r.width * 0.4f, r.center.Y);
        k.f.Frames(1, () => { InputState.MoveMouse(at); InputState.MouseDown(at); });
        // Checked before the button is released: a playing source must follow the slider at once.
        // The preference is read after the release, as the whole number 40.
        Assert.Equal(0.4f, sources[0].deviceVolume, 2);
        k.f.Frames(1, () => InputState.MouseUp(at));
        Assert.Equal(40, k.f.prefs.GetInt(GameSettings.VolumeKey));
        foreach (var s in sources.Skip(1))
        {
            s.Play();
            // A source started later plays at its own volume times the slider's 0.4.
            Assert.Equal(s.volume * 0.4f, s.deviceVolume, 2);
        }
    }

    /// <summary>
    /// Yields the object first, then its descendants at every depth.
    /// </summary>
    private static IEnumerable<GameObject> All(GameObject o) => new[] { o }.Concat(o.children.SelectMany(All));
}

public sealed class StoredKeyNameTests
{
    [Fact]
    public void An_unknown_stored_key_name_reaches_the_terminal_escaped_and_cut()
    {
        var errors = new StringWriter();
        var prefs = new PreferenceStore(null, errors);
        // Holds a terminal escape character, a line break followed by text that looks like a
        // message of the game, and 5000 more characters. The report must still be one line,
        // without the raw escape and under 2000 characters.
        prefs.SetString(KeyBindings.PrefKey, "Jump=\u001b[2J\nblockhaven: forged" + new string('k', 5000) + "\n");
        var f = new GameFixture(prefs: prefs);
        f.Frames(2);

        // Makes sure the stored text has been read; if that happened while loading, reading it
        // again must not add a second line.
        _ = GameSettings.current.bindings;
        string line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain('\u001b', line);
        Assert.True(line.Length < 2000, $"{line.Length} characters");
    }
}
