/*
 * Opens the game in real windows on the test display and judges it by its screenshots, state
 * dumps, preference file, exit code and stderr. GameProcess.Run returns when the game has ended,
 * so its files can be read straight afterwards; the signal test starts its own process because it
 * has to act while the game runs. Tests that look at fixed pixels first store a window place of
 * 1280 x 720, which must be flushed to the file before the game starts. The tests share the
 * display, and through it the collection they run in.
 */
using System.Text.Json;
using Blockhaven.Host;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.EndToEnd.Tests;

[Collection("X display")]
public sealed class WindowedTests(XDisplay display)
{
    /// <summary>
    /// Builds a new dictionary on each call, so a test can add variables of its own, as the F2 test
    /// does, without changing another test's run.
    /// </summary>
    private Dictionary<string, string?> Env() => new() { ["DISPLAY"] = display.name };

    [SkippableFact]
    public void A_demo_run_writes_a_screenshot_of_the_scene()
    {
        display.Require();
        using var tmp = new TempFolder();
        string shot = tmp.File("shots/out.png");

        // A window of the reference size; a new window fits itself to the monitor instead.
        RememberWindow(tmp.Prefs, new WindowPlace(0, 0, 1280, 720));
        var r = GameProcess.Run(["--scene", "Demo", "--frames", "30", "--screenshot", shot, "--prefs", tmp.Prefs], Env());

        Assert.True(r.exitCode == 0, r.stderr);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.width, png.height));
        // The demo's sky is the camera's background colour; its blocks bring many more colours.
        var sky = png[4, 4];
        // The three ranges allow one level either side of (89, 153, 230), which leaves room for
        // rounding in the drawing.
        Assert.InRange(sky.r, 88, 90);
        Assert.InRange(sky.g, 152, 154);
        Assert.InRange(sky.b, 229, 231);
        // An empty or single-coloured frame would pass the size check above, so the number of
        // colours shows that something was drawn.
        Assert.True(png.DistinctColours() > 10, $"only {png.DistinctColours()} colours");
    }

    [SkippableFact]
    public void A_script_presses_the_button_and_takes_a_screenshot_midway()
    {
        display.Require();
        using var tmp = new TempFolder();
        string shot = tmp.File("mid.png"), dump = tmp.File("state.json");
        string script = tmp.Write("s.txt", $"wait 2\npress DemoButton\nwait 2\nscreenshot {shot}\nquit\n");

        var r = GameProcess.Run(["--scene", "Demo", "--script", script, "--dump-state", dump, "--prefs", tmp.Prefs], Env());

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.True(PngImage.Load(shot).DistinctColours() > 10);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        // The two waits make 4 frames and the dump says 5, so an action that began to cost a frame
        // more or less would show up here.
        Assert.Equal(5, state.RootElement.GetProperty("frame").GetInt32());
    }

    [SkippableFact]
    public void Light_off_draws_the_frame_it_drew_before_the_light_was_on_and_smooth_light_darkens_the_ground()
    {
        display.Require();
        using var tmp = new TempFolder();
        var prefs = new PreferenceStore(tmp.Prefs);
        // The first picture is taken with this value untouched, so it is the light-off setting.
        // One press of LightButton brings smooth light and two more lead back to off: three
        // presses go once round.
        prefs.SetInt(Blockhaven.Game.GameSettings.LightKey, 2);
        WindowMemory.Write(prefs, new WindowPlace(0, 0, 1280, 720));
        prefs.Flush();
        string off = tmp.File("off.png"), smooth = tmp.File("smooth.png"), again = tmp.File("again.png");
        // The game all but stands still once loaded, so the ground above the hot bar differs only by the light. The
        // sky's colour still eases a little on every frame and the old night tint follows it, so a level either way is allowed.
        string Look(string shot) => $"press ResumeButton\nmouse move 640 60\nwait 3\nscreenshot {shot}\nwait 1\n";
        // Opens the settings from a running game. The pieces only work in the order Settings,
        // light presses, Close, Look: Look begins with ResumeButton, which needs the pause menu
        // that Close returns to.
        const string Settings = "press PauseButton\nwait 2\npress PauseSettingsButton\nwait 2\n";
        const string Close = "press ExitSettingsButton\nwait 2\n";
        // The first 100 frames run at normal speed so that the level can settle. The step then
        // drops to 0.0001 seconds, so that three frames move the game on by only 0.0003. The
        // pointer is parked on the same spot for all three pictures, or its own drawing could
        // differ between them.
        string script = tmp.Write("s.txt", "wait 100\nstep 0.0001\nmouse move 640 60\nwait 3\n" + $"screenshot {off}\nwait 1\n"
            + Settings + "press LightButton\nwait 1\n" + Close + Look(smooth)
            + Settings + "press LightButton\nwait 1\npress LightButton\nwait 1\n" + Close + Look(again) + "quit\n");

        var r = GameProcess.Run(["--scene", "Level", "--seed", "3", "--script", script, "--prefs", tmp.Prefs], Env());

        Assert.True(r.exitCode == 0, r.stderr);
        PngImage a = PngImage.Load(off), b = PngImage.Load(smooth), c = PngImage.Load(again);
        int differ = 0, darker = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
            {
                // Rows count from the top. At a height of 720 this is the band from row 451 to row
                // 584, where the two light-off pictures have to agree.
                if (y > a.height * 5 / 8 && y < a.height * 13 / 16 && !Near(a[x, y], c[x, y])) differ++;
                // Looks at the rows below 540. A pixel counts as darker when its three channels
                // together lose more than 30: a sum of 300 has to fall below 270.
                if (y > a.height * 3 / 4 && b[x, y].r + b[x, y].g + b[x, y].b + 30 < a[x, y].r + a[x, y].g + a[x, y].b) darker++;
            }
        Assert.True(differ == 0, $"{differ} pixels differ between the two frames with light off");
        // At 1280 x 720 the rows searched hold 179 x 1280 = 229,120 pixels, so a little over 4
        // percent of them must be darker.
        Assert.True(darker > 10_000, $"only {darker} pixels of the deep ground are darker with smooth light");
    }

    /// <summary>
    /// Each channel may be off by one: (89, 153, 230) is near (90, 152, 230) but not (91, 153,
    /// 230). Bytes are widened to int before the subtraction, so a negative difference does not
    /// wrap round.
    /// </summary>
    private static bool Near((byte r, byte g, byte b) p, (byte r, byte g, byte b) q) =>
        Math.Abs(p.r - q.r) <= 1 && Math.Abs(p.g - q.g) <= 1 && Math.Abs(p.b - q.b) <= 1;

    [SkippableFact]
    public async Task Two_windows_on_one_server_each_draw_the_other_player()
    {
        display.Require();
        using var tmp = new TempFolder();
        // Port 0 lets the system pick a free port, so runs side by side do not collide. The port
        // really used is read from server.port.
        using var server = new JoinTests.ServerProcess("--server", "--port", "0", "--prefs", tmp.Prefs, "--seed", "3");
        string address = "127.0.0.1:" + server.port;
        string annaShot = tmp.File("anna.png"), benShot = tmp.File("ben.png"), benDump = tmp.File("ben.json");

        // Anna walks right and stays until Ben has seen her; Ben joins, looks and leaves.
        var anna = Task.Run(() => GameProcess.Run(["--join", address, "--name", "anna", "--prefs", tmp.File("anna-own.json"),
            "--script", tmp.Write("anna.txt", $"wait 60\nkey down Right\nwait 30\nkey up Right\nwait 400\nscreenshot {annaShot}\nwait 2\nquit\n")], Env()));
        // Ben starts only once the server has reported Anna, so she is sure to be in the game he
        // joins. The name was given in small letters and comes back in capitals.
        server.WaitFor("ANNA joined");
        // Ben looks after 150 frames, while Anna waits 400 after her walk, which keeps her in the
        // game for his picture.
        var ben = GameProcess.Run(["--join", address, "--name", "ben", "--prefs", tmp.File("ben-own.json"), "--dump-state", benDump,
            "--script", tmp.Write("ben.txt", $"wait 150\nscreenshot {benShot}\nwait 2\nquit\n")], Env());
        Assert.True(ben.exitCode == 0, ben.stderr);
        var a = await anna;
        Assert.True(a.exitCode == 0, a.stderr);

        // Single also shows that the players list leaves out Ben himself: with two in the game,
        // his dump names only Anna.
        var seen = Assert.Single(JsonDocument.Parse(File.ReadAllText(benDump)).RootElement.GetProperty("players").EnumerateArray());
        Assert.Equal("ANNA", seen.GetProperty("name").GetString());
        foreach (string shot in new[] { annaShot, benShot })
        {
            var png = PngImage.Load(shot);
            Assert.True(png.DistinctColours() > 10, $"{shot}: only {png.DistinctColours()} colours");
        }
        // The server is stopped after both clients have left, and it has to end cleanly as well.
        Assert.Equal(0, server.Stop());
    }

    /// <summary>
    /// Puts a window place into the store the game will open. Without the Flush the place might not
    /// be in the file when the other process reads it.
    /// </summary>
    private static void RememberWindow(string prefsPath, WindowPlace place)
    {
        var prefs = new PreferenceStore(prefsPath);
        WindowMemory.Write(prefs, place);
        prefs.Flush();
    }

    [SkippableFact]
    public void A_new_window_fits_the_monitor_is_remembered_and_a_remembered_place_off_every_monitor_is_ignored()
    {
        display.Require();
        using var tmp = new TempFolder();
        string shot = tmp.File("first.png");

        // No preference file exists yet, so the game has to choose the window's size and place by
        // itself.
        var r = GameProcess.Run(["--scene", "Demo", "--frames", "5", "--screenshot", shot, "--prefs", tmp.Prefs], Env());
        Assert.True(r.exitCode == 0, r.stderr);
        var png = PngImage.Load(shot);
        // A new store object reads the file as the game left it on closing.
        var kept = WindowMemory.Read(new PreferenceStore(tmp.Prefs));
        Assert.NotNull(kept);
        Assert.Equal((png.width, png.height), (kept.Value.width, kept.Value.height));
        // Tests for 16:9 in whole numbers, with no rounding: 1088 x 9 and 612 x 16 are both 9792.
        Assert.Equal(png.width * 9, png.height * 16);
        // The private test display is 1280 x 720; another display brings its own size.
        if (display.isPrivate) Assert.Equal(new WindowPlace(96, 54, 1088, 612), kept);

        // A place far off every monitor comes back onto the main one, keeping its size.
        RememberWindow(tmp.Prefs, new WindowPlace(20000, 20000, 800, 450));
        r = GameProcess.Run(["--scene", "Demo", "--frames", "5", "--screenshot", shot, "--prefs", tmp.Prefs], Env());
        Assert.True(r.exitCode == 0, r.stderr);
        png = PngImage.Load(shot);
        Assert.Equal((800, 450), (png.width, png.height));
        var back = WindowMemory.Read(new PreferenceStore(tmp.Prefs))!.Value;
        // The stored 20000 must be gone and the window must not start left of or above the main
        // monitor. On the private display it is centred: (1280 - 800) / 2 = 240 and (720 - 450) /
        // 2 = 135.
        Assert.InRange(back.x, 0, 19999);
        Assert.InRange(back.y, 0, 19999);
        if (display.isPrivate) Assert.Equal(new WindowPlace(240, 135, 800, 450), back);
    }

    [SkippableTheory]
    [InlineData(15)] // SIGTERM, as a logout sends
    [InlineData(2)]  // SIGINT, Ctrl+C in the terminal
    public void A_signal_closes_the_window_as_its_close_button_does(int signal)
    {
        display.Require();
        Signals.Require(signal);
        using var tmp = new TempFolder();
        // A saved game continued from the menu, so closing saves it again.
        tmp.WriteContinuedSave();

        // Started directly because GameProcess.Run would return only after the game had ended, and
        // the test needs the process id while it is running.
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The script's screenshot appears once the level has run its first frames, however slow the machine.
        string ready = tmp.File("ready.png");
        // The script has no quit and there is no --frames, so only the signal ends the game.
        foreach (string a in new[] { GameProcess.DllPath, "--scene", "Level", "--seed", "3", "--prefs", tmp.Prefs,
                     "--script", tmp.Write("s.txt", $"wait 30\nscreenshot {ready}\n") })
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.name;
        using var game = System.Diagnostics.Process.Start(info)!;
        // Stderr is read in the background: a full pipe would block the game, and the text is
        // needed if the exit code is wrong.
        var stderr = game.StandardError.ReadToEndAsync();
        // Looks for the picture every 50 ms, at most 2400 times, so for about two minutes. It
        // stops early when the game has died, and the next line then reports the failure.
        for (int i = 0; i < 2400 && !File.Exists(ready) && !game.HasExited; i++) Thread.Sleep(50);
        Assert.True(File.Exists(ready), "the level never reached its thirtieth frame");
        // Zero from kill means only that the signal was sent. Whether the game obeyed it is what
        // the wait below finds out.
        Assert.Equal(0, Kill(game.Id, signal));
        Assert.True(game.WaitForExit(30_000), "the game did not close");

        Assert.True(game.ExitCode == 0, stderr.Result);
        var after = new PreferenceStore(tmp.Prefs);
        // The window's place must be written on this way out too, as it is after an ordinary run.
        Assert.NotNull(WindowMemory.Read(after));
        // Closing saved the continued game: the clock moved on from where the file had it.
        Assert.NotEqual(3f, after.GetFloat("time"));
    }

    /// <summary>
    /// The C library's kill, which exists on Unix systems only. It returns 0 on success and -1 on
    /// failure.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [SkippableFact]
    public void Without_a_sound_card_a_windowed_run_prints_one_line_and_nothing_else()
    {
        display.Require();
        using var tmp = new TempFolder();
        var r = GameProcess.Run(["--scene", "Menu", "--frames", "10", "--prefs", tmp.Prefs], Env());
        Assert.True(r.exitCode == 0, r.stderr);
        // Both streams are compared whole, so a stray warning from the game or a library fails the
        // test even though the run succeeded.
        Assert.Equal("", r.stdout);
        if (HasSoundCard()) Assert.Equal("", r.stderr);
        else Assert.Equal("no sound device: playing silent" + Environment.NewLine, r.stderr);
    }

    /// <summary>
    /// Reads Linux's own list of sound cards. A missing file, an empty one and one that says "no
    /// soundcards" all count as no card, and the test then expects the silent line.
    /// </summary>
    private static bool HasSoundCard()
    {
        const string cards = "/proc/asound/cards";
        return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal)
            && File.ReadAllText(cards).Trim().Length > 0;
    }

    [SkippableFact]
    public void The_readme_script_shows_a_recipe_tooltip_with_a_missing_ingredient_in_red()
    {
        display.Require();
        using var tmp = new TempFolder();
        // A new game is saved by hand: closing a game never saved does not write it.
        string save = tmp.File("save.txt");
        File.WriteAllText(save, "wait 190\npress SaveButton\nwait 5\nquit\n");
        // Played headless to get a real save, which the steps below edit as text. The store is
        // opened only after this run, since the game writes it.
        var r = GameProcess.Run(["--headless", "--scene", "Level", "--seed", "3", "--script", save, "--prefs", tmp.Prefs], Env());
        Assert.True(r.exitCode == 0, r.stderr);
        // As docs/make-screenshot.sh does: a crafting table beside the player and a few things to craft with.
        var prefs = new PreferenceStore(tmp.Prefs);
        // The windowed run starts in the Level scene without pressing LoadButton, so the mark of a
        // loaded game is set by hand.
        prefs.SetInt("globalLoaded", 1);
        // Entries in saveData are separated by slashes. The new one goes in front with its own
        // slash, and the saved ones stay as they were.
        prefs.SetString("saveData", "10|-3.2|8/" + prefs.GetString("saveData"));
        var slots = prefs.GetString("saveInventory").Split('/');
        string[] held = ["wood|5|2", "wheat|2|37", "egg|4|54", "melon|1|56", "dirt|6|1", "tallgrass|2|34", "stone|3|6"];
        // Overwrites the first seven slots and leaves the rest, so the joined text keeps its
        // number of slots. A save with fewer than seven slots would make CopyTo throw.
        held.CopyTo(slots, 0);
        prefs.SetString("saveInventory", string.Join('/', slots));
        WindowMemory.Write(prefs, new WindowPlace(0, 0, 1280, 720));
        prefs.Flush();

        string shot = tmp.File("tooltip.png");
        // Uses the script from the docs folder itself, so a change to the crafting screen that
        // breaks that script also fails here.
        r = GameProcess.Run(["--scene", "Level", "--seed", "3", "--prefs", tmp.Prefs, "--script", Path.Combine(RepoRoot(), "docs", "play-screenshot.txt"),
            "--screenshot", shot], Env());
        Assert.True(r.exitCode == 0, r.stderr);
        var png = PngImage.Load(shot);
        // The cake recipe at (1120, 331) is missing a wheat: its tooltip, kept inside the window, has red text.
        int red = 0;
        // Searches only from the recipe's row down to 559 and from column 980 to the right edge,
        // so red elsewhere in the picture does not count.
        for (int y = 331; y < 560; y++)
            for (int x = 980; x < 1280; x++)
            {
                var (pr, pg, pb) = png[x, y];
                // Takes strong red with middling green and blue: (240, 90, 80) counts, while white
                // text fails on its green and blue.
                if (pr > 230 && pg is > 70 and < 110 && pb is > 60 and < 100) red++;
            }
        Assert.True(red > 40, $"{red} red pixels in the tooltip");
    }

    [SkippableFact]
    public void F2_saves_a_picture_of_the_window_in_the_pictures_folder_and_names_it()
    {
        display.Require();
        using var tmp = new TempFolder();
        string dump = tmp.File("state.json"), pictures = tmp.File("pictures");
        RememberWindow(tmp.Prefs, new WindowPlace(0, 0, 1280, 720));
        // Holds F2 for one frame, then leaves three more before quit for the picture to be written
        // and announced.
        string script = tmp.Write("s.txt", "step 0.016667\nwait 70\nkey down F2\nwait 1\nkey up F2\nwait 3\nquit\n");
        var env = Env();
        // Sends the picture into the temporary folder and keeps the test out of the user's own
        // pictures.
        env["XDG_PICTURES_DIR"] = pictures;

        var r = GameProcess.Run(["--scene", "Level", "--seed", "3", "--prefs", tmp.Prefs, "--script", script, "--dump-state", dump], env);

        Assert.True(r.exitCode == 0, r.stderr);
        // Single fails on no file and on two, so one press of F2 must give exactly one picture.
        string file = Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Blockhaven")));
        var png = PngImage.Load(file);
        Assert.Equal((1280, 720), (png.width, png.height));
        Assert.True(png.DistinctColours() > 10);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        string[] notes = state.RootElement.GetProperty("notifications").EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
        // This must be the only notification of the run, and it gives the file's name without its
        // folder.
        Assert.Equal(new[] { "SCREENSHOT SAVED: " + Path.GetFileName(file) }, notes);
    }

    /// <summary>
    /// Climbs from the test's output folder until it reaches the one that holds Blockhaven.slnx.
    /// Past the topmost folder Parent is null, which ends the loop and leads to the exception with
    /// the starting path.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Blockhaven.slnx"))) return d.FullName;
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
