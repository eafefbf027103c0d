/*
 * Runs the game without a window through GameFixture and checks the rules around Controller: how
 * names map to codes, what a new level and the menu start with, where controls lie on screen,
 * where a player may revive, how a game ends and saves itself, and what world a seed gives. Time
 * moves only when a test calls Frames or Seconds. Settings and score are statics on Controller,
 * and the window size is static on Screen, so tests assign them after the fixture exists and put
 * the window size back.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Control;

public class ControllerTests
{
    /// <summary>
    /// The lookup is exact in case and suffix: "dirt(Clone)" gives 1, while "dirt" and
    /// "Dirt(Clone)" give UnknownCode. The chicken has a code although it is checked apart from the
    /// block templates.
    /// </summary>
    [Theory]
    [InlineData("dirt(Clone)", 1)]
    [InlineData("dirt", BlockCatalogue.UnknownCode)]
    [InlineData("Dirt(Clone)", BlockCatalogue.UnknownCode)]
    [InlineData("chicken(Clone)", BlockCatalogue.ChickenCode)]
    [InlineData("woodFence2(Clone)", BlockCatalogue.UnknownCode)]
    [InlineData("eggNULL(Clone)", BlockCatalogue.UnknownCode)]
    [InlineData("piston(Clone)", 60)]
    public void The_catalogue_maps_exact_clone_names_to_codes(string name, int code) =>
        Assert.Equal(code, BlockCatalogue.CodeOf(name));

    [Fact]
    public void Every_template_sits_at_its_code_and_clones_back_to_it()
    {
        var f = new GameFixture();
        var blocks = f.controller.blocksOri!;
        var items = f.controller.itemsOri!;
        Assert.Equal(BlockCatalogue.Count, blocks.childCount);
        Assert.Equal(BlockCatalogue.Count, items.childCount);
        // The child index is the code in both containers, so a template added, removed or moved
        // shifts those after it and breaks this loop. Templates stay inactive so that they take no
        // part in the level.
        for (int code = 0; code < BlockCatalogue.Count; code++)
        {
            Assert.Equal(BlockCatalogue.TemplateNames[code], blocks.GetChild(code).name);
            Assert.False(blocks.GetChild(code).activeSelf);
            Assert.Equal("block", blocks.GetChild(code).tag);
            Assert.Equal(code, items.GetChild(code).GetComponent<ItemInfo>()!.itemIndex);
            // Item-only and unsaved kinds still have a template, but its clone name must not
            // resolve to a code.
            bool saved = !BlockCatalogue.IsItemOnly(code) && BlockCatalogue.Form(code) != RecordForm.NotSaved;
            Assert.Equal(saved ? code : BlockCatalogue.UnknownCode, BlockCatalogue.CodeOf(blocks.GetChild(code).name + "(Clone)"));
        }
        // The item object carries a suffix while its ItemInfo holds the plain name, so code that
        // needs the name has to read the component.
        Assert.Equal("eggItem", items.GetChild(BlockCatalogue.Egg).name);
        Assert.Equal("egg", items.GetChild(BlockCatalogue.Egg).GetComponent<ItemInfo>()!.itemName);
    }

    [Fact]
    public void A_new_game_starts_at_noon_of_day_one_with_full_health_and_settings_from_the_store()
    {
        // The store is filled before the fixture is built, because the start reads it. Auto-save
        // is left out on purpose: it must come up on when nothing is stored.
        var prefs = new PreferenceStore();
        prefs.SetInt("globalSound", 0);
        prefs.SetInt("globalCoins", 12);
        var f = new GameFixture(prefs: prefs);
        f.Frames(1);
        Assert.False(Controller.globalSound);
        Assert.True(Controller.globalAutoSave);
        Assert.Equal(12, Controller.globalCoins);
        Assert.Equal(0, Controller.globalScore);
        Assert.Equal(1, Controller.dayCount);
        // The range leaves room for the one frame that has already moved the clock past noon.
        Assert.InRange(Controller.time, 12f, 12.01f);
        Assert.False(Controller.globalFinish);
        Assert.Equal(100, f.player.GetComponent<Player>()!.health);
        // The start has two stages. After one frame the game has not started and the loading cover
        // is up; a quarter of a second later it has started, and the cover goes within one more
        // second.
        Assert.False(Controller.globalStarted);
        Assert.True(f.controller.loadingUI!.activeSelf);
        f.Seconds(0.25f);
        Assert.True(Controller.globalStarted);
        f.Seconds(1f);
        Assert.False(f.controller.loadingUI!.activeSelf);
    }

    [Fact]
    public void The_menu_starts_at_a_whole_hour_showing_the_stored_skin_and_switches()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalSkin", 1);
        prefs.SetInt("globalSound", 0);
        var f = new GameFixture(Controller.MenuSceneName, prefs);
        f.Frames(1);
        var c = f.controller;
        // Being equal to its own floor means a whole hour. A frame has passed, so the menu's clock
        // must not have moved either.
        Assert.Equal(MathF.Floor(Controller.time), Controller.time);
        Assert.InRange(Controller.time, 0, 23);
        Assert.Equal(1, Controller.dayCount);
        var previews = c.hud.skinPreviews;
        Assert.False(previews[0]!.activeSelf);
        Assert.True(previews[1]!.activeSelf);
        // Index 1 is the picture for off and index 0 for on. Sound is stored as 0 and so shows
        // off; auto-save has no stored value and shows on.
        Assert.Same(c.onOff[1], c.settingsUI!.GetComponent<SettingsView>()!.sound!.sprite);
        Assert.Same(c.onOff[0], c.settingsUI.GetComponent<SettingsView>()!.autoSave!.sprite);
        Assert.Equal(240, Application.targetFrameRate);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 1000)]
    [InlineData(2560, 720)]
    public void Every_control_of_the_level_stays_outside_the_players_reach_at_any_window_size(int width, int height)
    {
        var f = new GameFixture();
        Screen.width = width;
        Screen.height = height;
        try
        {
            // Read after the window size is set, so that world distances are turned into pixels
            // for that size. Screen height counts downwards, which is why a centre 0.25 above the
            // camera is subtracted.
            var cam = Camera.main!;
            float ppu = cam.pixelsPerUnit;
            // The camera rests 0.75 above the player; the reach centre is 1.0 above it.
            var centre = new Vector2(width / 2f, height / 2f - 0.25f * ppu);
            float reach = 4.6f * ppu;
            var hud = f.scene.rootObjects.Single(o => o.name == "HUD");
            foreach (var o in Descendants(hud).Where(IsControl))
            {
                var r = o.GetComponent<Platform.Ui.UiRect>()!.screenRect;
                // Clamping the centre into the rectangle gives the rectangle's nearest point. If
                // the centre lies inside, that point is the centre itself, the distance is 0 and
                // the check fails.
                var nearest = Vector2.Clamp(centre, new Vector2(r.x, r.y), new Vector2(r.x + r.width, r.y + r.height));
                // Controls inside the four inventory panels are exempt, found by walking up their
                // parents.
                bool panelPart = Ancestors(o).Any(a => a == f.controller.longInventory || a == f.controller.chestInventory
                    || a == f.controller.craftingInventory || a == f.controller.furnaceInventory);
                if (!panelPart) Assert.True(Vector2.Distance(nearest, centre) > reach, $"{o.name} lies within reach at {width}x{height}");
            }
        }
        finally
        {
            // The size is static and would otherwise carry over into later tests, so it is put
            // back even after a failure.
            Screen.width = Screen.referenceWidth;
            Screen.height = Screen.referenceHeight;
        }
    }

    /// <summary>
    /// One of these components is enough to make an object a control. A new type of control has to
    /// be added here, or the layout test passes over it.
    /// </summary>
    private static bool IsControl(GameObject o) =>
        o.GetComponent<Platform.Ui.Button>() != null || o.GetComponent<Platform.Ui.Joystick>() != null || o.GetComponent<UiHitBox>() != null
        || o.GetComponent<JumpButton>() != null || o.GetComponent<LadderButton>() != null;

    /// <summary>
    /// Depth first, each parent before its own children, without the starting object.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject o) => o.children.SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>
    /// Nearest parent first, without the object itself, so a panel does not count as its own part.
    /// </summary>
    private static IEnumerable<GameObject> Ancestors(GameObject o)
    {
        for (var p = o.parent; p != null; p = p.parent) yield return p;
    }

    [Fact]
    public void The_skin_change_dresses_the_six_parts_from_the_chosen_skin_ignoring_its_argument()
    {
        var f = new GameFixture();
        // The static says skin 1 while the call passes 7, so the sprites show which of the two is
        // used. Skin 1 draws on indices 4 to 7: children 0 and 5 share 4, and children 1 and 4
        // share 7.
        Controller.globalSkin = 1;
        f.controller.ChangePlayerSkin(7);
        var skins = f.controller.playerSpriteSkins;
        int[] expected = { 4, 7, 5, 6, 7, 4 };
        for (int child = 0; child < 6; child++)
            Assert.Same(skins[expected[child]], f.player.GetChild(child).GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void The_revival_spot_search_makes_grass_at_the_origin_when_no_solid_block_exists()
    {
        var f = new GameFixture().Empty();
        // A ladder can be passed through, so it does not count as ground and the search has to
        // make its own block. That block must be active and belong to blocksCreated, like any
        // placed block.
        f.Put(BlockCatalogue.Ladder, 8, 0);
        var found = f.controller.FindClearPosition();
        Assert.Equal("grass(Clone)", found.name);
        Assert.Equal(Vector3.Zero, found.position);
        Assert.Same(f.controller.blocksCreated, found.parent);
        Assert.True(found.activeInHierarchy);
    }

    [Theory]
    [InlineData(-1, false)] // nothing above: chosen
    [InlineData(BlockCatalogue.Stone, true)] // solid block directly above: not chosen
    [InlineData(BlockCatalogue.Ladder, false)] // one passable block above: chosen
    public void The_revival_spot_search_skips_blocks_covered_by_a_solid_one(int above, bool skipped)
    {
        var f = new GameFixture().Empty();
        var candidate = f.Put(BlockCatalogue.Dirt, 16, 0);
        if (above >= 0) f.Put(above, 16, 1.6f);
        var found = f.controller.FindClearPosition();
        // The covered case only rules the candidate out; which block comes back instead is left
        // open.
        if (skipped) Assert.NotSame(candidate, found);
        else Assert.Same(candidate, found);
    }

    [Fact]
    public void The_revival_spot_search_accepts_a_darkened_trunk_above_with_nothing_two_above()
    {
        var f = new GameFixture().Empty();
        var ground = f.Put(BlockCatalogue.Dirt, 16, 0);
        var trunk = f.Put(BlockCatalogue.Wood, 16, 1.6f);
        // Wood blocks the way by default. Turning its collider into a trigger makes this trunk
        // passable, so the search must judge by the collider and not by the kind.
        trunk.GetComponent<Collider>()!.isTrigger = true;
        Assert.Same(ground, f.controller.FindClearPosition());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_game_ends_once_hiding_the_player_deleting_the_save_and_showing_the_score_later(bool sound, int sounds)
    {
        var f = new GameFixture();
        f.Frames(1);
        Controller.globalSound = sound;
        Controller.globalScore = 140;
        // A save has to exist first, or finding it empty afterwards would prove nothing.
        f.prefs.SetString("saveData", "0|0|0");
        var endSource = f.controller.sources!.gameEnd;
        f.controller.GameEnd();
        // The second call must do nothing, which the sound count shows: 1 with sound on, not 2.
        f.controller.GameEnd();
        Assert.Equal(sounds, endSource.playCount);
        Assert.True(Controller.globalFinish);
        Assert.False(f.player.activeSelf);
        Assert.Equal("", f.prefs.GetString("saveData"));
        // The fallback of 5 tells a stored 0 from a missing key, so the flag must really have been
        // written.
        Assert.Equal(0, f.prefs.GetInt("globalLoaded", 5));
        // The score panel must still be hidden right after the call and appears within the next
        // 0.75 seconds.
        Assert.False(f.controller.gameEndUI!.activeSelf);
        f.Seconds(0.75f);
        Assert.True(f.controller.gameEndUI.activeSelf);
        Assert.Equal("SCORE: 140", f.controller.hud.scoreText!.text);
    }

    [Fact]
    public void The_auto_save_skips_an_ended_game_but_keeps_its_80_second_beat_for_after_a_revival()
    {
        var f = new GameFixture().Empty();
        var shown = new List<string>();
        f.game.notificationShown += shown.Add;
        try
        {
            // The clock stands at 79.9 and then 80.1, either side of the first beat. Ending the
            // game removes the save, and the beat at 160 finds it ended and writes nothing. The
            // beat at 240 comes after the revival and saves again.
            f.Seconds(79.9f);
            Assert.False(f.prefs.HasKey("savePlayer"));
            f.Seconds(0.2f);
            Assert.True(f.prefs.HasKey("savePlayer"));
            Assert.Single(shown);

            f.controller.GameEnd();
            f.Seconds(80);
            Assert.False(f.prefs.HasKey("savePlayer"));
            Assert.Single(shown);

            // Revival is imitated by hand, undoing what GameEnd did to the flag and to the player.
            Controller.globalFinish = false; // revived
            f.player.SetActive(true);
            f.Seconds(80);
            Assert.True(f.prefs.HasKey("savePlayer"));
            Assert.Equal(new[] { Controller.GameSavedMessage, Controller.GameSavedMessage }, shown);
        }
        finally
        {
            // This creates a new delegate, but it equals the one added because it has the same
            // list and method, so the handler does come off.
            f.game.notificationShown -= shown.Add;
        }
    }

    [Fact]
    public void A_notification_sets_the_text_and_size_and_fires_the_fade()
    {
        var f = new GameFixture();
        f.controller.PushNotification(Controller.GameSavedMessage, 46);
        var text = f.controller.hud.notificationText!;
        Assert.Equal(("GAME SAVED", 46), (text.text, text.fontSize));
        // The fade is started by a trigger on the animator, so the last trigger is checked and not
        // the visible result.
        Assert.Equal("fade", f.controller.errorNotificationUI!.GetComponent<Platform.Animation.Animator>()!.lastTrigger);
    }

    [Fact]
    public void The_starting_world_is_the_same_for_the_same_seed_and_made_of_catalogue_blocks()
    {
        var a = new WorldGenerator(42).Generate().ToDictionary(p => p.Key, p => p.Value);
        var b = new WorldGenerator(42).Generate().ToDictionary(p => p.Key, p => p.Value);
        var other = new WorldGenerator(43).Generate();
        // Dictionaries are compared by content, so the order in which the blocks were generated
        // does not matter.
        Assert.Equal(a, b);
        Assert.NotEqual(a, other.ToDictionary(p => p.Key, p => p.Value));
        // Adding 1 counts both end columns: x from 0 to 159 makes 160.
        Assert.True(a.Keys.Max(k => k.x) - a.Keys.Min(k => k.x) + 1 >= 160);
        Assert.True(a.Keys.Max(k => k.y) - a.Keys.Min(k => k.y) + 1 >= 40);
        // Each code must survive the trip to a clone name and back, so the generator may only use
        // kinds that can be saved.
        Assert.All(a.Values, code => Assert.NotEqual(BlockCatalogue.UnknownCode, BlockCatalogue.CodeOf(BlockCatalogue.CloneName(code))));
        foreach (int kind in new[] { BlockCatalogue.Coal, BlockCatalogue.Iron, BlockCatalogue.Gold, BlockCatalogue.Diamond, BlockCatalogue.Water, BlockCatalogue.Lava, BlockCatalogue.Sand, BlockCatalogue.Chest, BlockCatalogue.Leaves })
            Assert.Contains(kind, a.Values);
    }
}
