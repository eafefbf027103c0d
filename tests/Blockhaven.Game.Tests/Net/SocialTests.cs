/*
 * Checks what players of one world share beyond items: chat, the clock, sleeping, dying, and the
 * menu's way into hosting and joining. The world tests run on SharedWorld, where a test changes a
 * level on its own thread and then runs rounds until the effect has crossed the network.
 * Controller's clock is read through the thread of the level meant, so server and client values
 * can be compared. The menu tests start from the menu scene and work it by clicks and typing
 * through Press and Type, with Until running frames while a connection or a level comes up.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Net;
using Blockhaven.Game.Scenes;
using Blockhaven.Game.Worlds;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Net;

/// <summary>Among players of one world: chat, sleeping, dying, and the menu's HOST and JOIN.</summary>
public class SocialTests
{
    /// <summary>
    /// Pairs of what is said and what is shown. Letters become capitals, runs of white space become
    /// one space and the ends are trimmed, and characters such as a bell, a text-direction mark, an
    /// accented letter or an emoji are dropped. Dropping the emoji leaves two spaces in a row, yet
    /// "CAF OK" has one. Text over MaxChat is cut, and text with nothing to draw becomes empty.
    /// </summary>
    public static TheoryData<string, string> Cleaned => new()
    {
        { "hello, Ben!", "HELLO, BEN!" },
        { "  far    apart \t\n here ", "FAR APART HERE" },
        { "bell\u0007 and \u202eturned", "BELL AND TURNED" },
        { "caf\u00e9 \U0001F600 ok", "CAF OK" },
        { new string('x', 100), new string('X', Social.MaxChat) },
        { "\n\u0000", "" },
    };

    [Theory]
    [MemberData(nameof(Cleaned))]
    public void Chat_text_keeps_what_the_font_draws_and_is_capped(string said, string shown) =>
        Assert.Equal(shown, Social.CleanChat(said));

    /// <summary>
    /// Gives null while the client has heard nothing. The cast makes the conditional nullable, so
    /// an empty log is not mistaken for a blank entry.
    /// </summary>
    private static ChatEntry? LastLine(SharedWorld world, GameClient client, GameFixture level) =>
        world.On(client, () => SocialLog.Of(level.engine).lines.Count > 0 ? SocialLog.Of(level.engine).lines[^1] : (ChatEntry?)null);

    [Fact]
    public void A_chat_line_goes_through_the_server_to_everyone_cleaned()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        var (ben, benLevel) = world.Join("ben");

        // Typed in the level: T opens the line, Enter says it.
        world.On(anna, () =>
        {
            // The key goes down and up in separate frames. The text expected later begins with HI,
            // so the T that opens the line must not end up in it.
            annaLevel!.Frames(1, () => InputState.KeyDown(Key.T));
            annaLevel.Frames(1, () => InputState.KeyUp(Key.T));
            Assert.True(GameObject.Find("ChatField")!.activeSelf);
            annaLevel.Frames(1, () => InputState.Type("hi  there, ben!"));
            annaLevel.Frames(1, () => InputState.KeyDown(Key.Enter));
            annaLevel.Frames(1, () => InputState.KeyUp(Key.Enter));
            // Find passes over inactive objects, so a closed field may come back as null; both
            // null and inactive count as closed.
            Assert.False(GameObject.Find("ChatField")?.activeSelf ?? false);

            // Escape closes the line and does nothing else; while it is open, keys move no one.
            annaLevel.Frames(1, () => InputState.KeyDown(Key.T));
            annaLevel.Frames(1, () => InputState.KeyUp(Key.T));
            // Measured with the line already open. D is then held for 20 frames, and the player
            // may shift by less than 0.05.
            var at = annaLevel.player.position;
            annaLevel.Frames(20, () => InputState.KeyDown(Key.D));
            annaLevel.Frames(1, () => InputState.KeyUp(Key.D));
            Assert.True(MathF.Abs(annaLevel.player.position.X - at.X) < 0.05f, "walked while typing");
            annaLevel.Frames(1, () => InputState.KeyDown(Key.Escape));
            annaLevel.Frames(1, () => InputState.KeyUp(Key.Escape));
            Assert.False(GameObject.Find("ChatField")?.activeSelf ?? false);
            Assert.False(annaLevel.controller.pauseUI!.activeSelf);
            return 0;
        });
        // The server has not run a frame while Anna typed, so her line can reach Ben only in these
        // rounds.
        Assert.True(world.RoundsUntil(() => LastLine(world, ben, benLevel!) != null, n: 60));
        Assert.Equal(("ANNA", "HI THERE, BEN!"), (LastLine(world, ben, benLevel!)!.Value.name, LastLine(world, ben, benLevel!)!.Value.text));
        Assert.True(world.RoundsUntil(() => LastLine(world, anna, annaLevel!) != null, n: 60));
        Assert.Contains("ANNA: HI THERE, BEN!", world.log);

        // A changed client sending what the game never would: the server cleans it all the same.
        world.On(ben, () =>
        {
            // Sent as raw bytes, past whatever the client does to typed text, so the cleaning seen
            // in Anna's level has to be the server's work.
            ben.SendRaw(new MessageWriter().Byte(Social.Say).Text("bell\u0007 \u202eok", Social.MaxChatBytes).ToArray());
            return 0;
        });
        // Anna's log already holds her own line, so waiting for any line would end at once; the
        // wait is for one from BEN.
        Assert.True(world.RoundsUntil(() => LastLine(world, anna, annaLevel!) is { name: "BEN" }, n: 60));
        Assert.Equal("BELL OK", LastLine(world, anna, annaLevel!)!.Value.text);

        // A line the reader cannot read ends only its sender.
        world.On(ben, () =>
        {
            // Marked as a chat line, but with a body that does not read as text. Ben's connection
            // is closed with a reason in the server's log, and Anna's stays open.
            ben.SendRaw(new byte[] { Social.Say, 50, 1, 2 });
            return 0;
        });
        Assert.True(world.RoundsUntil(() => ben.closedReason != null, n: 60));
        Assert.Null(anna.closedReason);
        Assert.Contains(world.log, l => l.StartsWith("BEN left: sent a chat line that cannot be read."));
    }

    /// <summary>
    /// Puts the player to bed without looking for a real one. It changes the level directly, so run
    /// it on that client's thread.
    /// </summary>
    private static void LieDown(GameFixture level)
    {
        var p = level.controller.playerScript!;
        // A bed where the player stands: the sleep checks only where it is and which way it faces.
        var bed = new GameObject("bed") { position = level.player.position };
        p.bedCol = bed;
        SleepButton.Sleep(level.controller, p);
    }

    /// <summary>
    /// Hours and days added to the server's clock, and whether the client should jump. A tenth of
    /// an hour ahead or a fifth behind is drift to be eased away; five hours or two whole days are
    /// too far for that.
    /// </summary>
    public static TheoryData<float, int, bool> ClockChanges => new()
    {
        { 0.1f, 0, false },
        { -0.2f, 0, false },
        { 5f, 0, true },
        { 0f, 2, true },
    };

    /// <summary>
    /// Brings both clocks together, shifts the server's, then records the client's clock after each
    /// round. The end value shows that it caught up, and the largest single step shows how.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClockChanges))]
    public void A_clients_clock_keeps_to_the_servers_easing_small_drift_and_jumping_big(float hours, int days, bool jumps)
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        Assert.NotNull(annaLevel);
        // Ten o'clock leaves room for the shifts in hours: 9.8 and 15 are still the same day, so
        // only the last row changes the day count.
        world.serverThread.Run(() => Controller.time = 10);
        for (int i = 0; i < 2 * Social.ClockEvery; i++) world.Round();
        // Joins day and time into one number of hours, so a change of day counts as distance. It
        // reads the clock of the thread it is run on.
        double Hours() => Controller.dayCount * 24.0 + Controller.time;
        Assert.InRange(world.On(anna, Hours) - world.serverThread.Run(Hours), -0.02, 0.02);

        world.serverThread.Run(() =>
        {
            Controller.time += hours;
            Controller.dayCount += days;
        });
        // The first sample comes after the server's shift but before any round, so a jump in the
        // very first round is recorded as well.
        var seen = new List<double> { world.On(anna, Hours) };
        for (int i = 0; i < 3 * Social.ClockEvery; i++)
        {
            world.Round();
            seen.Add(world.On(anna, Hours));
        }
        Assert.InRange(seen[^1] - world.serverThread.Run(Hours), -0.02, 0.02);
        // Pairs each sample with the next and keeps the biggest difference.
        double biggest = seen.Zip(seen.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        double shift = Math.Abs(hours + 24.0 * days);
        // For two days the shift is 48 hours, and one step must cover more than 43.2 of them. For
        // a tenth of an hour no step may reach 0.025. The clock's ordinary running is part of each
        // step, which the margins allow for.
        if (jumps) Assert.True(biggest > shift * 0.9, $"jumped {biggest} of {shift}");
        else Assert.True(biggest < shift * 0.25, $"eased, yet one frame moved {biggest} of {shift}");
        Assert.Equal(world.serverThread.Run(() => Controller.dayCount), world.On(anna, () => Controller.dayCount));
    }

    [Fact]
    public void The_night_passes_on_the_server_once_both_players_sleep()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        var (ben, benLevel) = world.Join("ben");
        var seen = new List<string>();
        int day = world.serverThread.Run(() =>
        {
            Controller.time = 22;
            return Controller.dayCount;
        });
        // The clients' clocks are set to night too, because lying down goes by the client's own
        // clock. The messages from both threads land in one list, hence the lock.
        foreach (var (client, level) in new[] { (anna, annaLevel!), (ben, benLevel!) })
            world.On(client, () =>
            {
                Controller.time = 22;
                level.game.notificationShown += m => { lock (seen) seen.Add(m); };
                return 0;
            });

        world.On(anna, () => { LieDown(annaLevel!); return 0; });
        // Two copies of the message mean that each player was told once, the one still awake
        // included.
        Assert.True(world.RoundsUntil(() => { lock (seen) return seen.Count(m => m == "1/2 SLEEPING") == 2; }, n: 60));
        // Gives the night ample time to pass wrongly with one of two asleep; Anna must still be in
        // bed and the server's clock still past 22.
        for (int i = 0; i < 240; i++) world.Round();
        Assert.True(world.On(anna, () => annaLevel!.controller.playerScript!.sleep), "waits in bed for the other");
        Assert.True(world.serverThread.Run(() => Controller.time > 22));

        world.On(ben, () => { LieDown(benLevel!); return 0; });
        Assert.True(world.RoundsUntil(() => { lock (seen) return seen.Contains("2/2 SLEEPING"); }, n: 60));
        // Morning is 7 o'clock of the next day. The hour is rounded down because the clock runs on
        // between the change and this reading.
        Assert.Equal((7f, day + 1), world.serverThread.Run(() => (MathF.Floor(Controller.time), Controller.dayCount)));
        // Getting up is waited for separately, with up to 400 rounds, as the clients leave their
        // beds only after the server has changed the time.
        Assert.True(world.RoundsUntil(() => world.On(ben, () => !benLevel!.controller.playerScript!.sleep)
            && world.On(anna, () => !annaLevel!.controller.playerScript!.sleep), n: 400));
        foreach (var (client, level) in new[] { (anna, annaLevel!), (ben, benLevel!) })
            world.On(client, () =>
            {
                Assert.False(level.controller.playerScript!.sleep);
                Assert.InRange(Controller.time, 7f, 7.2f);
                Assert.Equal(day + 1, Controller.dayCount);
                return 0;
            });
        Assert.Contains($"the night passed (day {day + 1})", world.log);
    }

    [Fact]
    public void Sleeping_by_day_in_a_shared_world_is_refused_by_the_server()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        world.serverThread.Run(() => Controller.time = 12);
        // The client's clock says night; the server's word is what counts.
        world.On(anna, () => { Controller.time = 22; LieDown(annaLevel!); return 0; });
        // No round has run yet, so this shows the client lying down on its own judgement. The
        // server's noon can undo that only in the rounds that follow.
        Assert.True(world.On(anna, () => annaLevel!.controller.playerScript!.sleep));
        Assert.True(world.RoundsUntil(() => world.On(anna, () => !annaLevel!.controller.playerScript!.sleep), n: 60));
    }

    [Fact]
    public void A_death_in_a_shared_world_deletes_nothing_and_wakes_at_the_start_after_five_seconds()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        var f = annaLevel!;
        var before = world.On(anna, () =>
        {
            var c = f.controller;
            // Five stones in slot 0 and a step of 3 away from the start make the outcome visible:
            // the stones must still be there afterwards, and the player must be back at the spawn
            // point.
            c.inventory!.Set(0, new Slot(BlockCatalogue.ItemNames[BlockCatalogue.Stone], 5));
            f.player.position += new Vector3(3, 0, 0);
            // A client's health is the server's: the fall to nothing comes from its report.
            c.playerScript!.TakeServerHealth(0);
            Assert.False(f.player.activeSelf);
            Assert.False(Controller.globalFinish);
            return (spawn: c.spawnPoint, save: f.prefs.GetString("saveData", ""));
        });
        // An empty save would make the later comparison of saves pass without proving anything.
        Assert.NotEqual("", before.save);
        // Time passes in two steps, to 0.3 seconds before the delay ends and then 0.2 seconds
        // beyond it, so waking too early fails as well as not waking. Only Anna's level runs here,
        // with no rounds.
        world.On(anna, () => { f.Seconds(Controller.SharedWakeDelay - 0.3f); return 0; });
        Assert.False(world.On(anna, () => f.player.activeSelf), "still down just before the five seconds");
        world.On(anna, () =>
        {
            f.Seconds(0.5f);
            var c = f.controller;
            Assert.True(f.player.activeSelf);
            Assert.True(Vector3.Distance(before.spawn, f.player.position) < 0.5f, $"{f.player.position} is not the start {before.spawn}");
            Assert.Equal(100, c.playerScript!.health);
            // The stones given before the death are still counted in slot 0.
            Assert.Equal(5, c.inventory!.invSize[0]);
            Assert.False(Controller.globalFinish);
            Assert.False(c.gameEndUI!.activeSelf);
            Assert.Equal(before.save, f.prefs.GetString("saveData", ""));
            return 0;
        });
        // The server's own level is shared too: a death there ends nothing either, and a client's body there comes back.
        world.serverThread.Run(() =>
        {
            // This is the server's own body for Anna, separate from the player in her level. 1000
            // is far more than the full 100, so the hit surely kills.
            var body = world.net.remotes.Single().body!;
            body.MinusHealth(1000);
            Assert.False(body.gameObject.activeSelf);
            world.server.Seconds(Controller.SharedWakeDelay + 0.2f);
            Assert.True(body.gameObject.activeSelf);
            Assert.Equal(100, body.health);
            Assert.True(Vector3.Distance(world.server.controller.spawnPoint, body.gameObject.position) < 0.5f);
            // The server's own player dies in the same way; the game must go on there, and its
            // save must still exist.
            world.server.controller.playerScript!.MinusHealth(1000);
            world.server.Seconds(Controller.SharedWakeDelay + 0.2f);
            Assert.False(Controller.globalFinish);
            Assert.True(world.server.player.activeSelf);
            Assert.NotEqual("", world.server.prefs.GetString("saveData", ""));
        });
    }

    /// <summary>What the script's press does: a click at the centre of the named object.</summary>
    private static void Press(GameFixture f, string name)
    {
        // Find returns active objects only, so a button on a closed panel ends the test with its
        // name instead of a bare null error.
        var target = GameObject.Find(name) ?? throw new InvalidOperationException("no active object named " + name);
        var p = target.GetComponent<UiRect>()!.screenRect.center;
        // The press and release are fed in one frame, and a further frame lets the click take
        // effect before the caller looks.
        f.Frames(1, () => { InputState.MouseDown(p); InputState.MouseUp(p); });
        f.Frames(1);
    }

    /// <summary>
    /// The click gives the field the focus, and without it the text would not be meant for that
    /// field.
    /// </summary>
    private static void Type(GameFixture f, string field, string text)
    {
        Press(f, field);
        f.Frames(1, () => InputState.Type(text));
    }

    /// <summary>
    /// Field, typed text and what is shown. "open sesame" has 11 characters and gives 11 stars, the
    /// space included; the address is shown as typed.
    /// </summary>
    public static TheoryData<string, string, string> Fields => new()
    {
        { "HostPasswordField", "open sesame", "***********" },
        { "JoinPasswordField", "pw", "**" },
        { "JoinAddressField", "10.0.0.2:7777", "10.0.0.2:7777" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Password_fields_show_stars_and_keep_what_was_typed(string field, string typed, string shown)
    {
        var f = new GameFixture(scene: Controller.MenuSceneName, prefs: new PreferenceStore());
        f.Frames(2);
        Press(f, "PlayTogetherButton");
        Type(f, field, typed);
        var box = GameObject.Find(field)!.GetComponent<TextField>()!;
        // The underscore is the cursor of the field in use. Clicking the name field takes it away,
        // and the stars must remain while the real text is still in the box.
        Assert.Equal(shown + "_", box.label!.text);
        Press(f, "PlayerNameField");
        Assert.Equal(shown, box.label.text);
        Assert.Equal(typed, box.text);
    }

    [Fact]
    public void Host_in_one_menu_and_join_from_another_reach_one_shared_level()
    {
        using var hostThread = new EngineThread("host");
        using var joinThread = new EngineThread("joiner");
        var hostStore = new PreferenceStore();
        var host = hostThread.Run(() =>
        {
            var f = new GameFixture(scene: Controller.MenuSceneName, prefs: hostStore);
            // Port 0 asks for any free one, so the test does not clash with a port in use. It has
            // to be set before HOST is pressed, and the real number is read from hosted.port
            // afterwards.
            CoopSession.Of(f.engine).hostPort = 0;
            f.Frames(2);
            Press(f, "PlayTogetherButton");
            Assert.True(GameObject.Find("PlayTogetherPanel")!.activeSelf);
            Type(f, "PlayerNameField", "anna");
            Type(f, "HostPasswordField", "pw");
            Press(f, "HostButton");
            return f;
        });
        var session = hostThread.Run(() => CoopSession.Of(host.engine));
        var hosted = session.hosted!;
        Assert.NotNull(hosted);
        // The session's status is the failure message, so a host that did not start says why.
        Assert.True(hostThread.Run(() => Until(host, () => session.inLevel)), session.status);
        Assert.Equal($"OPEN ON PORT {hosted.port}", hostThread.Run(() => session.status));

        var joinStore = new PreferenceStore();
        var joiner = joinThread.Run(() =>
        {
            var f = new GameFixture(scene: Controller.MenuSceneName, prefs: joinStore);
            f.Frames(2);
            Press(f, "PlayTogetherButton");
            Type(f, "PlayerNameField", "ben");
            Type(f, "JoinAddressField", $"127.0.0.1:{hosted.port}");
            Type(f, "JoinPasswordField", "pw");
            Press(f, "JoinButton");
            return f;
        });
        var joined = joinThread.Run(() => CoopSession.Of(joiner.engine));
        // The test runs no frames of the host's menu engine while the joiner waits, so the joining
        // has to be served without them.
        Assert.True(joinThread.Run(() => Until(joiner, () => joined.inLevel)), joined.status);
        Assert.True(joinThread.Run(() => Until(joiner, () => SocialLog.Of(joiner.engine).roster.Count == 2)));
        // The ids are left out of the comparison. What counts is the order, with the host first,
        // and that only the host is marked as such.
        Assert.Equal(new[] { new RosterEntry(0, "ANNA", true), new RosterEntry(1, "BEN", false) }.Select(r => (r.name, r.host)),
            joinThread.Run(() => SocialLog.Of(joiner.engine).roster.Select(r => (r.name, r.host)).ToArray()));
        Assert.Equal("BEN", joinStore.GetString(CoopSession.NameKey, ""));

        // The host leaves for the menu: the world is saved and the run has its store back.
        hostThread.Run(() =>
        {
            // The level's loading cover lifts after a second.
            host.Seconds(1.1f);
            Press(host, "PauseButton");
            // Rows without a player have empty text and are filtered out, which leaves the two
            // names with their marks.
            Assert.Equal(new[] { "ANNA  (HOST)  (YOU)", "BEN" },
                GameObject.Find("PlayerList")!.children.Where(o => o.name.StartsWith("Player")).Select(o => o.GetComponent<UiText>()!.text).Where(t => t != "").ToArray());
            Press(host, "BackButton");
            host.Frames(3);
            Assert.Null(session.hosted);
            // Same, not merely equal: after hosting, the engine must be using the very store it
            // started with. The save is then looked for in it.
            Assert.Same(hostStore, host.engine.prefs);
            Assert.NotEqual("", hostStore.GetString("saveData", ""));
            Assert.Equal("ANNA", hostStore.GetString(CoopSession.NameKey, ""));
        });
        // The host's leaving must send the joiner back to the menu without any press on its side.
        Assert.True(joinThread.Run(() => Until(joiner, () => !joined.inLevel && joiner.engine.activeScene!.name == Controller.MenuSceneName)));
        joinThread.Run(() => joined.End());
    }

    [Fact]
    public void Hosting_from_the_world_list_opens_the_chosen_world_and_gives_it_back_saved()
    {
        string folder = Path.Combine(Path.GetTempPath(), "bh-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var thread = new EngineThread("host");
            thread.Run(() =>
            {
                using var lib = new WorldLibrary(folder, null, TextWriter.Null);
                // Two worlds are needed: Other is open when the menu starts, and Mine is picked in
                // the list. Hosting must follow the pick, not the open store.
                var other = lib.Create("Other", 5, WorldSize.Normal, WorldMode.SeedRules);
                var mine = lib.Create("Mine", 7, WorldSize.Normal, WorldMode.SeedRules);
                var f = new GameFixture(scene: Controller.MenuSceneName, prefs: lib.Open(other));
                WorldLibrary.Attach(f.engine, lib);
                var session = CoopSession.Of(f.engine);
                session.hostPort = 0;
                f.Frames(2);
                Press(f, "PlayButton");
                // The row number is looked up by name, so the test does not depend on the order of
                // the list.
                Press(f, "WorldRow" + lib.List().FindIndex(w => w.name == "Mine"));
                // Closing the list keeps the pick; the world is not played from here but hosted
                // from the other panel.
                Press(f, "CloseWorldListButton");
                Press(f, "PlayTogetherButton");
                Type(f, "PlayerNameField", "anna");
                Press(f, "HostButton");
                Assert.True(Until(f, () => session.inLevel), session.status);
                Assert.Equal("MINE", session.hosted!.server!.serverName);
                // The chosen world's store is the server's; the one open before is closed meanwhile.
                Assert.Equal(mine.file, lib.current?.file);

                f.Seconds(1.1f);
                Press(f, "PauseButton");
                Press(f, "BackButton");
                f.Frames(3);
                // Leaving the level does not go back to Other: Mine stays the current world, with
                // its save in the engine's store.
                Assert.Equal(mine.file, lib.current!.file);
                Assert.NotEqual("", f.engine.prefs.GetString("saveData", ""));
                // The player's name belongs to the library's settings, so it is the same whichever
                // world is open.
                Assert.Equal("ANNA", lib.settings.GetString(CoopSession.NameKey, ""));
                // The store is closed before the folder is deleted in the finally block, where
                // files still held open could stop the deletion.
                f.engine.prefs.Dispose();
            });
        }
        finally
        {
            // A folder that cannot be removed is left behind, so a cleanup error does not hide the
            // test's own result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs frames of this one level until the condition holds, pausing 2 ms after each so that
    /// sockets and other threads get real time; 600 frames sleep for at least 1.2 seconds. If it
    /// holds already, no frame runs. Call it on the level's own thread, where the condition is
    /// tested too.
    /// </summary>
    private static bool Until(GameFixture f, Func<bool> done, int frames = 600)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            f.Frames(1);
            Thread.Sleep(2);
        }
        // Asked once more, so a condition that came true in the last frame still counts.
        return done();
    }
}
