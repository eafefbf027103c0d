/*
 * Plays a short game with two clients against a recorded server, feeds the recording to an offline
 * server in a new engine, and compares the two state dumps as text. Walk, Mine and Place each
 * drive one client, and the rounds run between them give the server time to take in what was done.
 * The recording is gathered in memory and read only after the live world is disposed. A second
 * test hands damaged texts to the parser and checks what its exception says.
 */
using System.Numerics;
using System.Text;
using Blockhaven.Game.Control;
using Blockhaven.Game.Net;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.Game.Tests.Net;

/// <summary>A server's recording of two players, replayed without sockets, ends in the server's own world.</summary>
public class ServerReplayTests
{
    /// <summary>
    /// Holds the key for the given rounds, then runs one more after letting go, so a walk of 30
    /// takes 31 rounds.
    /// </summary>
    private static void Walk(SharedWorld world, GameClient c, Key key, int rounds)
    {
        world.Input(c, () => InputState.KeyDown(key));
        for (int i = 0; i < rounds; i++) world.Round();
        world.Input(c, () => InputState.KeyUp(key));
        world.Round();
    }

    /// <summary>
    /// Only clicks. It runs no rounds itself, so the caller must run some before counting on the
    /// result.
    /// </summary>
    private static void Mine(SharedWorld world, GameClient c, GameFixture level) => world.On(c, () =>
    {
        var b = CoopTests.NearestMinable(level);
        level.ClickWorld(new Vector2(b.position.X, b.position.Y));
        return 0;
    });

    /// <summary>A right click on a free cell near the player, with the first kind it holds in hand.</summary>
    private static void Place(SharedWorld world, GameClient c, GameFixture level) => world.On(c, () =>
    {
        var inv = level.controller.inventory!;
        // With every slot empty FirstOrDefault gives 0, so slot 0 is then the one selected.
        int held = Enumerable.Range(0, Blockhaven.Game.Inventory.SlotCount).FirstOrDefault(i => inv[i].count > 0);
        Controller.globalInvSelect = held;
        var p = level.player.position;
        // Tries 5 columns by 4 rows, leftmost column first and upwards in each, and clicks the
        // first cell that has no collider and is not refused. If none will do, nothing is placed
        // and nothing fails.
        for (int dx = -2; dx <= 2; dx++)
        for (int dy = -1; dy <= 2; dy++)
        {
            var w = new Vector2(BlockCursor.Snap(p.X + dx * BlockCursor.Cell), BlockCursor.Snap(p.Y + dy * BlockCursor.Cell));
            if (Physics2D.OverlapPointAll(w).Count == 0 && TouchControl.PlaceRefusal(w, out _) == null)
            {
                level.RightClickWorld(w);
                return 0;
            }
        }
        return 0;
    });

    [Fact]
    public void A_recorded_shared_game_replays_to_the_servers_exact_end_state()
    {
        var text = new StringWriter();
        string store = new PreferenceStore().Serialize();
        string live;
        int minedBefore, minedAfter;
        using (var world = new SharedWorld(recorder: f => new ServerRecorder(text, seed: 3, LevelScene.worldSeed, GameFixture.Dt)))
        {
            // Counted before anyone joins. The later comparison shows that the game did change the
            // level, since two dumps of an untouched level could match without proving much.
            minedBefore = world.serverThread.Run(() => world.server.controller.blocksCreated!.children.Count(b => !b.destroyed));
            var (anna, annaLevel) = world.Join("anna");
            var (ben, benLevel) = world.Join("ben");
            Mine(world, anna, annaLevel!);
            Mine(world, ben, benLevel!);
            for (int i = 0; i < 20; i++) world.Round();
            Walk(world, anna, Key.D, 30);
            Walk(world, ben, Key.A, 20);
            Mine(world, anna, annaLevel!);
            for (int i = 0; i < 30; i++) world.Round();
            Place(world, anna, annaLevel!);
            Place(world, ben, benLevel!);
            world.On(ben, () =>
            {
                var inv = benLevel!.controller.inventory!;
                int s = Enumerable.Range(0, Blockhaven.Game.Inventory.SlotCount).FirstOrDefault(i => inv[i].count > 0);
                ben.MovedSlot(false, s, false, 20, inv[s], 0, Vector2.Zero);
                return 0;
            });
            Walk(world, ben, Key.D, 15);
            for (int i = 0; i < 40; i++) world.Round();
            (live, minedAfter) = world.serverThread.Run(() =>
            {
                // Finishing the recording and dumping the state share one delegate, so no round
                // can slip in between and put the dump ahead of the recording.
                world.net.recorder!.Finish();
                return (world.server.game.DumpState([]), world.server.controller.blocksCreated!.children.Count(b => !b.destroyed));
            });
        }
        Assert.NotEqual(minedBefore, minedAfter);

        var replay = ServerReplay.Parse("shared.rec", text.ToString());
        Assert.Equal(3, replay.seed);
        Assert.Contains("net-join", text.ToString());
        Assert.Contains("net-message", text.ToString());
        using var thread = new EngineThread("replay");
        string replayed = thread.Run(() =>
        {
            // The replay starts from the store text taken before the live game and from the world
            // seed in the recording. From there each step moves this engine on by one frame, with
            // no client connected.
            var copy = PreferenceStore.FromText(Encoding.UTF8.GetBytes(store), out _)!;
            var f = new GameFixture(prefs: copy, worldSeed: replay.worldSeed ?? 0);
            var server = GameServer.Offline(f.engine, 8, "", _ => { });
            replay.Run(server, f.engine, () => f.Frames(1));
            return f.game.DumpState([]);
        });
        Assert.Equal(live, replayed);
    }

    [Theory]
    [InlineData("seed 3\nworld-seed 7\nwait 2\n", "has no 'quit'")]
    [InlineData("world-seed 7\nquit\n", "not a server's recording")]
    [InlineData("seed 3\nworld-seed 7\nnet-message 1 reliable 0G\nquit\n", "line 3")]
    [InlineData("seed 3\nworld-seed 7\nwait -1\nquit\n", "line 3")]
    [InlineData("seed 3\nworld-seed 7\nquit\nwait 1\n", "nothing may follow")]
    public void A_damaged_recording_is_refused_with_the_line(string text, string said)
    {
        var e = Assert.Throws<ServerReplayException>(() => ServerReplay.Parse("r", text));
        Assert.Contains(said, e.Message);
    }
}
