/*
 * Plays a shared world over the loopback and checks that server and clients agree on its blocks,
 * and that bad input or refused joins are dealt with cleanly. SharedWorld joins clients and
 * advances everybody by rounds; code that touches an engine goes through On for a client or
 * serverThread.Run for the server, so it runs on that engine's thread. A client applies its own
 * change at once, the server decides, and the others learn of it in later rounds. Tests that need
 * odd or hostile traffic use NetClient or NetServer directly.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Runtime;
using CsCheck;

namespace Blockhaven.Game.Tests.Net;

/// <summary>One world, a server and its clients on the loopback, each engine on its own thread.</summary>
public class CoopTests
{
    /// <summary>The minable block nearest the player's reach centre, first under its own point: what a click there mines.</summary>
    internal static GameObject NearestMinable(GameFixture f)
    {
        // A block qualifies only if it is minable, in reach and the first hit at its own centre,
        // so that a click there cannot land on something lying over it. Ordering by distance then
        // makes the choice repeatable. Throws when no block qualifies.
        var p = f.player.position;
        var centre = new Vector2(p.X, p.Y + TouchControl.ReachCentreHeight);
        return f.controller.blocksCreated!.children
            .Where(b => !b.destroyed && b.tag == "block" && TouchControl.Minable(b))
            .Where(b => TouchControl.InReach(new Vector2(b.position.X, b.position.Y)))
            .Where(b => Platform.Physics.Physics2D.OverlapPointAll(new Vector2(b.position.X, b.position.Y)).FirstOrDefault()?.gameObject == b)
            .OrderBy(b => Vector2.Distance(centre, new Vector2(b.position.X, b.position.Y)))
            .First();
    }

    /// <summary>
    /// Matches by name and place, since each engine has its own objects for the same block. Blocks
    /// already marked destroyed may still be in the list and do not count.
    /// </summary>
    private static bool Has(GameFixture f, string name, Vector3 at) =>
        f.controller.blocksCreated!.children.Any(b => !b.destroyed && b.name == name && Vector3.Distance(b.position, at) < 0.05f);

    [Fact]
    public void A_block_one_client_mines_is_gone_for_the_server_and_the_other_client()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        var (ben, benLevel) = world.Join("ben");
        Assert.NotNull(annaLevel);
        Assert.NotNull(benLevel);
        // Each join is followed by a save on the server, and the count includes the player who has
        // just joined.
        Assert.Equal(new[] { "ANNA joined (1/8)", "saved", "BEN joined (2/8)", "saved" }, world.log);

        var (name, at) = world.On(anna, () =>
        {
            var b = NearestMinable(annaLevel!);
            (string, Vector3) target = (b.name, b.position);
            // No round runs inside this call, so the block vanishing here is the client acting
            // before the server has answered.
            annaLevel!.ClickWorld(new Vector2(b.position.X, b.position.Y));
            Assert.False(Has(annaLevel, target.Item1, target.Item2));
            return target;
        });
        // Still there for Ben: without a round nothing has travelled yet, which makes the later
        // disappearance the work of the network.
        Assert.True(world.On(ben, () => Has(benLevel!, name, at)));

        Assert.True(world.RoundsUntil(() => !world.On(ben, () => Has(benLevel!, name, at)), n: 60));
        Assert.False(world.serverThread.Run(() => Has(world.server, name, at)));
    }

    [Fact]
    public void A_block_placed_by_a_client_appears_for_the_other()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        var (ben, benLevel) = world.Join("ben");
        // The server spends its own item for a placing: anna's stone is hers there too.
        world.serverThread.Run(() => world.net.PlayerOf(anna.id)!.inventory!.Set(0, new Slot(BlockCatalogue.ItemNames[BlockCatalogue.Stone], 5)));
        // Gives the server's change to the inventory time to reach Anna's copy, which the next
        // step checks.
        for (int i = 0; i < 10; i++) world.Round();
        var at = world.On(anna, () =>
        {
            var inv = annaLevel!.controller.inventory!;
            Assert.Equal(new Slot(BlockCatalogue.ItemNames[BlockCatalogue.Stone], 5), inv[0]);
            Controller.globalInvSelect = 0;
            var p = annaLevel.player.position;
            // A free cell in reach that the placing checks let in: what the right button puts a block in.
            for (int dx = -2; dx <= 2; dx++)
            for (int dy = -1; dy <= 2; dy++)
            {
                // Snapping gives the cell's own centre, so the point tested, the click and the
                // later search all use the same place.
                var w = new Vector2(BlockCursor.Snap(p.X + dx * BlockCursor.Cell), BlockCursor.Snap(p.Y + dy * BlockCursor.Cell));
                // Both conditions are needed: nothing may lie at the point, and the game's own
                // checks must return no refusal.
                if (Platform.Physics.Physics2D.OverlapPointAll(w).Count == 0 && TouchControl.PlaceRefusal(w, out _) == null)
                {
                    annaLevel.RightClickWorld(w);
                    return w;
                }
            }
            throw new InvalidOperationException("no free cell near the player");
        });
        // The newest child is the block just put down; its object name is taken from there instead
        // of being guessed from the item.
        string placed = world.On(anna, () => annaLevel!.controller.blocksCreated!.children.Last().name);
        var cell = new Vector3(at, 0);
        Assert.True(world.On(anna, () => Has(annaLevel!, placed, cell)), placed);
        Assert.True(world.RoundsUntil(() => world.On(ben, () => Has(benLevel!, placed, cell)), n: 60));
        Assert.True(world.serverThread.Run(() => Has(world.server, placed, cell)));
    }

    [Fact]
    public void A_client_refuses_placing_into_another_players_body_as_into_its_own()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        var (ben, benLevel) = world.Join("ben");
        world.serverThread.Run(() => world.net.PlayerOf(anna.id)!.inventory!.Set(0, new Slot(BlockCatalogue.ItemNames[BlockCatalogue.Stone], 5)));
        // Ben stands two cells beside anna, where she can reach.
        var annaAt = world.On(anna, () => annaLevel!.player.position);
        // Slightly above Anna's height, so that Ben drops onto the ground instead of starting
        // inside it; the rounds that follow let him settle.
        world.Teleport(ben, benLevel!, annaAt + new Vector3(2 * BlockCursor.Cell, 0.2f, 0));
        for (int i = 0; i < 60; i++) world.Round();
        // Asked of the server after settling, because the ground may have moved him from where he
        // was put.
        var benAt = world.serverThread.Run(() => world.net.PlayerOf(ben.id)!.gameObject.position);
        var cell = new Vector2(BlockCursor.Snap(benAt.X), BlockCursor.Snap(benAt.Y));
        var notes = new List<string>();
        var (refusal, count) = world.On(anna, () =>
        {
            // Ben's figure has no solid collider in Anna's world, so physics alone would let the
            // block in. The refusal must come from a check on the players themselves.
            Assert.DoesNotContain(Platform.Physics.Physics2D.OverlapPointAll(cell), h => !h.isTrigger);
            Controller.globalInvSelect = 0;
            annaLevel!.game.notificationShown += notes.Add;
            // Asked before the click, so the reason describes the cell as the click finds it.
            string? why = TouchControl.PlaceRefusal(cell, out _);
            annaLevel.RightClickWorld(cell);
            annaLevel.game.notificationShown -= notes.Add;
            return (why, annaLevel.controller.inventory![0].count);
        });
        Assert.Equal(TouchControl.PlayerInTheWay, refusal);
        Assert.Equal(new[] { Controller.CantPutBlockMessage }, notes);
        // A refused placing must not use up an item: five stones before, five after.
        Assert.Equal(5, count);
        for (int i = 0; i < 30; i++) world.Round();
        // After thirty rounds neither side has the block, so the client did not place it first and
        // wait for the server to take it back.
        Assert.False(world.On(anna, () => Has(annaLevel!, "stone", new Vector3(cell, 0))), "nothing put on anna's side to pop back");
        Assert.False(world.serverThread.Run(() => Has(world.server, "stone", new Vector3(cell, 0))));

        // Ben gone from there, the cell takes the block.
        world.Teleport(ben, benLevel!, annaAt + new Vector3(-12 * BlockCursor.Cell, 4, 0));
        // Time for Ben's new position to reach Anna, whose own view of him decides the refusal.
        for (int i = 0; i < 60; i++) world.Round();
        Assert.Null(world.On(anna, () => TouchControl.PlaceRefusal(cell, out _)));
    }

    [Fact]
    public async Task The_lan_search_finds_a_server_on_another_port_of_its_range()
    {
        // A port of the range past the usual one that nothing on this machine holds now.
        int port = Enumerable.Range(Protocol.DefaultPort + 1, Protocol.SearchPorts - 1).First(p =>
        {
            // Binding is the test: the constructor throws when the port is held. The probe is
            // disposed on return, so the server can then take the port.
            try
            {
                using var probe = new System.Net.Sockets.UdpClient(p);
                return true;
            }
            catch (System.Net.Sockets.SocketException)
            {
                return false;
            }
        });
        using var world = new SharedWorld(port: port);
        Assert.Equal(port, world.net.port);
        // The search blocks, so it runs on another thread while this one keeps the rounds going;
        // the server must run to answer it.
        var search = Task.Run(() => NetClient.Search(Protocol.DefaultPort, Protocol.SearchPorts, TimeSpan.FromSeconds(1)));
        while (!search.IsCompleted) world.Round();
        int instance = world.net.instance;
        // The port alone could belong to another server on the network. The reply is read field by
        // field in the order it was written, and its last number must be this server's instance.
        Assert.Contains(await search, f => f.port == port && new MessageReader(f.info) is var m && m.Int(out _) && m.Byte(out _) && m.Byte(out _)
            && m.Byte(out _) && m.Text(Protocol.MaxNameBytes * 2, out _) && m.Int(out int i) && i == instance);
    }

    /// <summary>The periodic reports a server sends on the unsequenced channel, each a small one that reads.</summary>
    public static TheoryData<string> Reports => new()
    {
        "clock",
        "loose items",
        "lit tnt",
        "chickens",
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_report_that_overtakes_the_world_is_let_go_and_the_world_still_comes(string report)
    {
        var w = new MessageWriter();
        // Each has just enough fields to be read, and an item count of 0 where it carries a list,
        // so only its early arrival is under test.
        byte[] early = (report switch
        {
            "clock" => w.Byte(Social.Clock).Float(12).Int(1),
            "loose items" => w.Byte(ItemMessages.LooseAt).Int(5).Byte(0),
            "lit tnt" => w.Byte(Protocol.TntStates).Int(5).Byte(0),
            _ => w.Byte(Protocol.ChickenStates).Int(5).Byte(0),
        }).ToArray();
        // An empty store is enough, as the test asks only whether the transfer completes.
        byte[] packed = WorldTransfer.Pack(new Platform.Prefs.PreferenceStore());
        // A stand-in server that sends the report first, on its own channel, then the world on the reliable one.
        using var server = new NetServer(0) { admit = _ => null };
        // The client is sent everything as soon as it joins. Order holds only within a channel, so
        // the report is not tied to the welcome, part and end messages, which must arrive in that
        // order.
        server.joined += (id, _) =>
        {
            server.Send(id, early, NetChannel.UnreliableSequenced);
            server.Send(id, new MessageWriter().Byte(Protocol.Welcome).Int(id).Int(packed.Length).span, NetChannel.ReliableOrdered);
            server.Send(id, new MessageWriter().Byte(Protocol.WorldPart).Bytes(packed).span, NetChannel.ReliableOrdered);
            server.Send(id, new MessageWriter().Byte(Protocol.WorldEnd).span, NetChannel.ReliableOrdered);
        };
        using var client = new GameClient("127.0.0.1", server.port, "anna", "", new byte[Protocol.SecretBytes]);
        // Server and client are polled in turn on this thread. The loop ends on success or on a
        // closed connection, and gives up after 2000 turns of at least a millisecond.
        for (int i = 0; i < 2000 && client.world == null && client.closedReason == null; i++)
        {
            server.Poll();
            client.Tick();
            Thread.Sleep(1);
        }
        // Checked first, so that a client thrown out by the report fails with its reason shown.
        Assert.Null(client.closedReason);
        Assert.NotNull(client.world);
    }

    /// <summary>
    /// An empty password and a wrong one get different messages, so a player knows whether one was
    /// asked for at all.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "pw", "", "this server needs a password." },
        { "pw", "nope", "wrong password." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_wrong_password_is_refused_in_one_line(string serverPassword, string given, string reason)
    {
        using var world = new SharedWorld(password: serverPassword);
        var (client, level) = world.Join("eve", given);
        Assert.Null(level);
        Assert.Equal(reason, client.closedReason);
        // The refusal must not disturb the server: the right password still gets in afterwards.
        var (_, right) = world.Join("ann", serverPassword);
        Assert.NotNull(right);
    }

    [Fact]
    public void A_game_of_another_version_is_told_the_two_versions_in_one_line()
    {
        using var world = new SharedWorld();
        // A bare NetClient is used because the greeting has to carry a version of the test's
        // choosing.
        using var other = new NetClient("127.0.0.1", world.net.port, Protocol.Hello(Protocol.Version + 1, "old", "", new byte[Protocol.SecretBytes]));
        // This client is not one of the world's own, so it must be polled by hand between rounds
        // to hear the refusal.
        Assert.True(world.RoundsUntil(() => { other.Poll(); return other.isClosed; }));
        Assert.Equal($"the server runs version {Protocol.Version}; this game is version {Protocol.Version + 1}.", other.reason);
    }

    [Fact]
    public void A_full_server_refuses_the_next_player_in_one_line()
    {
        using var world = new SharedWorld(maxPlayers: 1);
        var (_, first) = world.Join("one");
        var (late, none) = world.Join("two");
        Assert.NotNull(first);
        Assert.Null(none);
        // The first player stays in and fills the only place; the message gives both the count and
        // the limit.
        Assert.Equal("the server is full (1 of 1 players).", late.closedReason);
    }

    /// <summary>Valid messages cut anywhere, and bytes of no message at all.</summary>
    private static readonly Gen<byte[]> Messages = Gen.OneOf(
        Gen.Byte.Array[0, 80],
        Gen.Select(Gen.Int[1, 3], Gen.Float, Gen.Float, Gen.Short, Gen.Int[0, 11], (type, x, y, code, cut) =>
            new MessageWriter().Byte((byte)type).Float(x).Float(y).Short(code).ToArray()[..Math.Min(cut, 11)]));

    [Fact]
    public void Malformed_and_truncated_messages_end_only_their_sender()
    {
        using var world = new SharedWorld();
        var (good, goodLevel) = world.Join("good");
        Assert.NotNull(goodLevel);
        // Each batch holds 1 to 12 messages. A built one is a byte, two floats and a short, 11
        // bytes in all, so a cut of 4 ends inside the first float and a cut of 11 leaves it whole.
        // One thread only, since all batches share the same world.
        Messages.Array[1, 12].Sample(batch =>
        {
            // Compared again after the batch: a higher frame count shows the server's loop is
            // still running.
            long framesBefore = world.serverThread.Run(() => world.server.engine.clock.frameCount);
            using var bad = new NetClient("127.0.0.1", world.net.port, Protocol.Hello(Protocol.Version, "bad", "", new byte[Protocol.SecretBytes]));
            Assert.True(world.RoundsUntil(() => { bad.Poll(); return bad.isConnected; }));
            // The reliable channel delivers the batch complete and in order, so a failing sample
            // can be repeated.
            foreach (var m in batch) bad.Send(m, NetChannel.ReliableOrdered);
            // The result is ignored on purpose, because a batch may hold nothing that gets its
            // sender closed.
            world.RoundsUntil(() => { bad.Poll(); return bad.isClosed; }, n: 20);
            // Closed here rather than at the end of the scope, as the next line waits for the
            // server to be left with the good client alone.
            bad.Dispose();
            Assert.True(world.RoundsUntil(() => world.net.remotes.Count == 1));
            Assert.True(world.serverThread.Run(() => world.server.engine.clock.frameCount) > framesBefore);
            Assert.Null(good.closedReason);
        }, iter: 25, threads: 1);
        Assert.Contains(world.net.remotes, r => r.name == "GOOD");
    }

    [Fact]
    public void The_server_refuses_a_block_out_of_reach_and_gives_it_back()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        // Chosen while Anna still stands in reach, so distance is the only thing wrong with the
        // later claim.
        var (name, at) = world.On(anna, () =>
        {
            var b = NearestMinable(annaLevel!);
            return (b.name, b.position);
        });
        // As a changed client would: a mining claimed from far off, with the block taken out on its side.
        world.On(anna, () =>
        {
            annaLevel!.player.position = new Vector3(at.X + 40, at.Y + 40, 0);
            annaLevel.Frames(3);
            var b = annaLevel.controller.blocksCreated!.children.First(o => !o.destroyed && o.name == name && Vector3.Distance(o.position, at) < 0.05f);
            // Removed by hand, without a click, so the client's own reach check is not asked; only
            // the server's can refuse the message that follows.
            b.SetActive(false);
            GameObject.Destroy(b);
            anna.Mined(new Vector2(at.X, at.Y));
            return 0;
        });
        // The refusal reaches Anna as the block coming back in its old place, under the same name.
        Assert.True(world.RoundsUntil(() => world.On(anna, () => Has(annaLevel!, name, at)), n: 60));
        // The server's world has the block as well, so the two sides agree again.
        Assert.True(world.serverThread.Run(() => Has(world.server, name, at)));
    }
}
