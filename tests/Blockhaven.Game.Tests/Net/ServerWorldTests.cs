/*
 * Checks which side owns what in a shared game: players, chickens, TNT, health, skins and crafting
 * are decided on the server and followed by the clients. Every test builds a SharedWorld and joins
 * one or two clients. Server state is touched inside serverThread.Run and client state inside
 * world.On, so that each engine is used on its own thread. A change on one side reaches the other
 * only through rounds, so the tests run a fixed number of them or use RoundsUntil, where n is the
 * limit.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Rendering;

namespace Blockhaven.Game.Tests.Net;

/// <summary>What lives on a server's level: only its clients' players; its chickens, TNT and health are the server's.</summary>
public class ServerWorldTests
{
    /// <summary>
    /// The server's level still has a player object of its own. The test shows that it is inactive,
    /// loses no health, has no collider to hit, and is missing from the controller's list of
    /// players.
    /// </summary>
    [Fact]
    public void The_servers_own_player_is_out_of_play_and_only_the_clients_players_count()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        Assert.NotNull(annaLevel);
        world.serverThread.Run(() =>
        {
            var c = world.server.controller;
            var own = c.playerScript!;
            var body = world.net.PlayerOf(anna.id)!;
            Assert.False(own.gameObject.activeInHierarchy);
            Assert.Equal(new[] { body }, c.players);
            float health = own.health;
            // A point half a unit above the player's position, where an overlap query would be
            // expected to find its body if it still took part in physics.
            var at = new Vector2(own.gameObject.position.X, own.gameObject.position.Y + 0.5f);
            // Two loss periods and a second more, so that a player still in play would have lost
            // health by the next check.
            world.server.Seconds(Player.HealthLossSeconds * 2 + 1);
            Assert.Equal(health, own.health);
            Assert.False(own.gameObject.activeInHierarchy);
            Assert.DoesNotContain(Physics2D.OverlapPointAll(at), h => h.gameObject == own.gameObject);
            // The sleep rule counts the clients' players alone: anna in bed is everyone in bed.
            Assert.False(SleepButton.AllAsleep(c));
            body.sleep = true;
            Assert.True(SleepButton.AllAsleep(c));
            body.sleep = false;
            Assert.Single(world.net.Players());
        });
    }

    /// <summary>
    /// Plants private keys in the server's store, joins a client, and looks for them in the copy of
    /// the world which that client received.
    /// </summary>
    [Fact]
    public void The_world_sent_to_a_client_holds_none_of_the_servers_own_secrets_settings_or_kept_players()
    {
        using var world = new SharedWorld();
        // A single store (--prefs) holds its player's secrets and settings beside the world.
        string[] own = [CoopSession.SecretKey, CoopSession.FormerSecretKey("10.0.0.2", 7777), CoopSession.NameKey,
            KeyBindings.PrefKey, SharedPlayers.Key("CARL")];
        // This has to come before the join, because the client gets its copy of the world while
        // joining.
        world.serverThread.Run(() =>
        {
            foreach (var key in own) Blockhaven.Platform.Prefs.Prefs.SetString(key, "0123456789ABCDEF");
            Blockhaven.Platform.Prefs.Prefs.SetInt("windowWidth", 1500);
            return 0;
        });
        var (anna, annaLevel) = world.Join("anna");
        Assert.NotNull(annaLevel);
        var sent = anna.world!;
        Assert.All(own.Append("windowWidth").Append("globalSound"), key => Assert.False(sent.HasKey(key), key));
        // Shows that the copy does carry the saved world. Without this, an empty copy would pass
        // the checks for absent keys.
        Assert.NotEqual("", sent.GetString("saveData", ""));
        // The keys are left out of what is sent, not deleted: the server's own store must still
        // have them.
        Assert.True(world.serverThread.Run(() => Blockhaven.Platform.Prefs.Prefs.store.HasKey(CoopSession.SecretKey)));
    }

    /// <summary>
    /// Compares the chickens by id and position on both sides, then mines one from the client and
    /// waits until neither side has it.
    /// </summary>
    [Fact]
    public void Clients_see_the_servers_chickens_where_it_has_them_and_none_of_their_own()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        Assert.NotNull(annaLevel);
        world.serverThread.Run(() =>
        {
            var c = world.server.controller;
            var at = world.net.PlayerOf(anna.id)!.gameObject.position;
            var chick = GameObject.Instantiate(c.chickenTemplate!, at + new Vector3(3, 2, 0));
            chick.SetParent(c.blocksCreated);
            chick.SetActive(true);
        });
        for (int i = 0; i < 120; i++) world.Round();
        // They wander on the server; once they all stand still there, the client has each where the server has it.
        world.serverThread.Run(() =>
        {
            foreach (var ch in world.server.controller.chickens)
            {
                // Both the routines and the go flag are stopped, so that the positions hold still.
                // The client draws late, and only a resting chicken can be compared within 0.05;
                // the 120 rounds that follow let the drawing catch up.
                ch.StopAllRoutines();
                ch.go = false;
            }
        });
        for (int i = 0; i < 120; i++) world.Round();
        var server = world.serverThread.Run(() => world.net.chickens.ToDictionary(p => p.id, p => new Vector2(p.chicken.gameObject.position.X, p.chicken.gameObject.position.Y)));
        var client = world.On(anna, () => anna.chickens.ToDictionary(p => p.id, p => p.at));
        Assert.NotEmpty(server);
        // The ids are sorted first because the order of dictionary keys means nothing here. Equal
        // sets also make the lookup by id below sure to succeed.
        Assert.Equal(server.Keys.Order(), client.Keys.Order());
        // Only the server's chickens live on the client, and they do not wander off on their own.
        Assert.Equal(server.Count, world.On(anna, () => annaLevel!.controller.chickens.Count));
        foreach (var (id, at) in server) Assert.True(Vector2.Distance(at, client[id]) < 0.05f, $"chicken {id}: server {at}, client {client[id]}");

        // One the client mines is gone on the server, and so for every client.
        var (near, nearAt) = world.serverThread.Run(() =>
        {
            var me = world.net.PlayerOf(anna.id)!.gameObject.position;
            // Nearest to a point ReachCentreHeight above the player's position, not to the
            // position itself.
            return server.OrderBy(p => Vector2.Distance(p.Value, new Vector2(me.X, me.Y + TouchControl.ReachCentreHeight))).First();
        });
        // Puts anna 1.5 units to the side of the chicken, close enough to click it, and the 30
        // rounds let both sides settle.
        world.Teleport(anna, annaLevel!, new Vector3(nearAt.X + 1.5f, nearAt.Y, 0));
        for (int i = 0; i < 30; i++) world.Round();
        // The position is read again from the client after the move, because the click must land
        // where the client has the chicken now.
        var point = world.On(anna, () => anna.chickens.Single(p => p.id == near).at);
        world.On(anna, () => { annaLevel!.ClickWorld(point); return 0; });
        // Both sides are asked in the same condition, so the wait ends only when the id is gone
        // from the server and from the client.
        Assert.True(world.RoundsUntil(() => world.serverThread.Run(() => world.net.chickens.All(p => p.id != near))
            && world.On(anna, () => anna.chickens.All(p => p.id != near)), n: 120), "the mined chicken is gone everywhere");
    }

    /// <summary>
    /// Lights TNT on the client alone and outlasts its fuse, then lights one at the same spot on
    /// the server and expects the client's to explode with it.
    /// </summary>
    [Fact]
    public void A_clients_tnt_goes_off_when_and_where_the_servers_does()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        Assert.NotNull(annaLevel);
        // Twenty units across and ten up from the player, snapped to the block grid so that both
        // sides build in exactly the same cell.
        var spot = world.On(anna, () => new Vector3(BlockCursor.Snap(annaLevel!.player.position.X + 20), BlockCursor.Snap(annaLevel.player.position.Y + 10), 0));
        // Must run on the thread of the controller it is given. Single also checks that this is
        // the only lit TNT there.
        Tnt Light(Controller c)
        {
            TouchControl.Build(new TouchControl.Placement(c.blocksOri!.GetChild(BlockCatalogue.Tnt), spot.X, spot.Y, spot.Z, 0));
            return c.litTnt.Single();
        }
        var mine = world.On(anna, () => Light(annaLevel!.controller));
        // The fuse in rounds at 60 a second, plus 60 to spare: a fuse of 4 would give 300 rounds.
        // The client's TNT must still be whole after that.
        for (int i = 0; i < (int)(Tnt.Fuse * 60) + 60; i++) world.Round();
        Assert.False(world.On(anna, () => mine.exploded), "a client's fuse is not its own");
        var theirs = world.serverThread.Run(() => Light(world.server.controller));
        Assert.True(world.RoundsUntil(() => world.On(anna, () => mine.exploded), n: (int)(Tnt.Fuse * 60) + 60));
        Assert.True(world.serverThread.Run(() => theirs.exploded));
    }

    /// <summary>
    /// Takes the health through 100, 25, 75 and death by changing only the server's body, and reads
    /// each value back on the client.
    /// </summary>
    [Fact]
    public void A_clients_health_is_the_servers_with_its_warnings_and_its_death()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        var f = annaLevel!;
        var body = world.serverThread.Run(() => world.net.PlayerOf(anna.id)!);
        float Health() => world.On(anna, () => f.controller.playerScript!.health);

        // The client's own rules (lava, hunger) take nothing: only the server's body is hurt.
        world.On(anna, () => { f.controller.playerScript!.MinusHealth(30); return 0; });
        Assert.Equal(100, Health());
        // Starts from a known value, so that taking 75 must leave 25 and adding 50 must then give
        // 75.
        world.serverThread.Run(() => body.health = 100);
        world.serverThread.Run(() => body.MinusHealth(75));
        Assert.True(world.RoundsUntil(() => Math.Abs(Health() - 25) < 0.01f, n: 120), $"health {Health()}");
        // Negative infinity is the value of no warning yet, so anything greater means that one was
        // given.
        Assert.True(world.On(anna, () => f.controller.playerScript!.lastWarning > double.NegativeInfinity), "warned from the server's health");

        // Eating on the server brings it back up there.
        world.serverThread.Run(() => body.AddHealth(50));
        Assert.True(world.RoundsUntil(() => Math.Abs(Health() - 75) < 0.01f, n: 120), $"health {Health()}");

        // The server's body dying is the client's death: down, then back with full health.
        world.serverThread.Run(() => body.MinusHealth(1000));
        // The player has to be seen down before the wait for its return, or the death itself would
        // go unproved.
        Assert.True(world.RoundsUntil(() => !world.On(anna, () => f.player.activeSelf), n: 120));
        Assert.True(world.RoundsUntil(() => world.On(anna, () => f.player.activeSelf) && Health() == 100, n: 600));
        // Thirty rounds more, to catch a player who comes back and is then put down again by a
        // late report of the old death.
        for (int i = 0; i < 30; i++) world.Round();
        Assert.True(world.On(anna, () => f.player.activeSelf), "stays up once back");
    }

    /// <summary>
    /// Follows one skin number from the client to the server, on to a client who joins later, and
    /// into the record kept after leaving.
    /// </summary>
    [Fact]
    public void A_clients_skin_is_kept_by_the_server_and_worn_for_the_others()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        world.On(anna, () => { anna.SendSkin(1); return 0; });
        // Single holds only while anna is the one client, so this check comes before ben joins.
        Assert.True(world.RoundsUntil(() => world.serverThread.Run(() => world.net.remotes.Single().skin == 1), n: 60));
        // One who comes later sees it too, on the figure it draws.
        var (ben, benLevel) = world.Join("ben");
        // Waits for the skin number and for the figure, because the next step looks up that figure
        // with Single and would throw without it.
        Assert.True(world.RoundsUntil(() => world.On(ben, () => ben.skins.GetValueOrDefault(anna.id) == 1
            && benLevel!.controller.players.Any(p => !p.isLocal)), n: 120));
        world.On(ben, () =>
        {
            var c = benLevel!.controller;
            var figure = c.players.Single(p => !p.isLocal).gameObject;
            // Entries for one skin lie four apart, with the body at offset 1: skin 1 gives index
            // 5, skin 0 index 1.
            Assert.Same(c.playerSpriteSkins[4 * 1 + 1], PlayerSkin.BodySprite(figure));
            return 0;
        });
        // Kept with the player's record when it leaves.
        world.Leave(anna);
        // The record is looked up under the name in capitals, although the player joined as
        // "anna".
        var kept = world.serverThread.Run(() => SharedPlayers.Read(Blockhaven.Platform.Prefs.Prefs.GetString(SharedPlayers.Key("ANNA"), ""), out _));
        Assert.Equal(1, kept!.skin);
        // A skin the game has not is a message that cannot be read.
        world.On(ben, () => { ben.SendRaw(new byte[] { Protocol.SetSkin, 7 }); return 0; });
        Assert.True(world.RoundsUntil(() => ben.closedReason != null, n: 120));
        Assert.Contains("skin", ben.closedReason);
    }

    /// <summary>
    /// Changes the skin through the panels as a player would, and checks anna's own figure, the
    /// figure ben sees, the server's number, the saved setting and the return after leaving.
    /// </summary>
    [Fact]
    public void A_skin_changed_in_the_level_is_worn_at_once_for_everyone_and_kept_when_the_player_comes_back()
    {
        using var world = new SharedWorld();
        // The same secret and the same settings store are given to both joins, so that the second
        // is the same player coming back.
        var secret = Enumerable.Range(1, Protocol.SecretBytes).Select(i => (byte)(i * 3)).ToArray();
        var settings = new Blockhaven.Platform.Prefs.PreferenceStore();
        var (anna, annaLevel) = world.Join("anna", secret: secret, settings: settings);
        var (ben, benLevel) = world.Join("ben");
        // Reads the figure directly, so it must be called inside world.On for the client that owns
        // the fixture. The two helpers below make that switch to ben themselves.
        Sprite? Body(GameFixture f) => PlayerSkin.BodySprite(f.player);
        // Gives null while ben's level has no figure for anna, so a wait can go on polling instead
        // of failing.
        Sprite? AnnaAtBen() => world.On(ben, () => benLevel!.controller.players.FirstOrDefault(p => !p.isLocal) is { } p ? PlayerSkin.BodySprite(p.gameObject) : null);
        Sprite Worn(int skin) => world.On(ben, () => benLevel!.controller.playerSpriteSkins[4 * skin + 1]);
        Assert.True(world.RoundsUntil(() => AnnaAtBen() == Worn(0), n: 120));

        // The pause panel's SKIN opens the skin panel over the game; each arrow press is the other skin, for all.
        world.On(anna, () =>
        {
            Menu.Pointer.Tap(annaLevel!, Menu.Pointer.Find(annaLevel!, "PauseButton"));
            Menu.Pointer.Tap(annaLevel!, Menu.Pointer.Find(annaLevel!, "PauseSkinButton"));
            Assert.True(annaLevel!.controller.skinUI!.activeInHierarchy);
            return 0;
        });
        // Starting from skin 0, three presses give 1, 0 and 1. Ending on 1 matters: the later
        // checks could not tell a kept 0 from a default.
        foreach (int skin in new[] { 1, 0, 1 })
        {
            world.On(anna, () =>
            {
                Menu.Pointer.Tap(annaLevel!, Menu.Pointer.Find(annaLevel!, "RightArrowButton"));
                // Checked in the same delegate as the press, with no round in between, so anna's
                // own figure must change without waiting for the server.
                Assert.Same(annaLevel!.controller.playerSpriteSkins[4 * skin + 1], Body(annaLevel!));
                return 0;
            });
            Assert.True(world.RoundsUntil(() => AnnaAtBen() == Worn(skin), n: 120), $"ben sees skin {skin}");
            Assert.Equal(skin, world.serverThread.Run(() => world.net.remotes.Single(r => r.id == anna.id).skin));
        }
        Assert.Equal(1, settings.GetInt("globalSkin"));

        // Leaving keeps the last one chosen; coming back (with the same settings) wears it again.
        world.Leave(anna);
        var kept = world.serverThread.Run(() => SharedPlayers.Read(Blockhaven.Platform.Prefs.Prefs.GetString(SharedPlayers.Key("ANNA"), ""), out _));
        Assert.Equal(1, kept!.skin);
        var (back, backLevel) = world.Join("anna", secret: secret, settings: settings);
        Assert.NotNull(backLevel);
        Assert.True(world.RoundsUntil(() => AnnaAtBen() == Worn(1), n: 120));
        Assert.Same(world.On(back, () => backLevel!.controller.playerSpriteSkins[4 + 1]), world.On(back, () => Body(backLevel!)));
    }

    /// <summary>
    /// Asks for the same recipe twice, first away from any station and then with one set on the
    /// server's body, and counts what the server's inventory holds.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_making_on_the_server_needs_the_player_at_the_table_or_the_furnace(bool furnace)
    {
        using var world = new SharedWorld();
        var (anna, _) = world.Join("anna");
        var recipe = furnace ? Recipes.furnace[0] : Recipes.crafting[0];
        int Made() => world.serverThread.Run(() =>
        {
            var inv = world.net.PlayerOf(anna.id)!.inventory!;
            // Adds up every slot holding the product, so the count is right even if it is split
            // over several stacks.
            return Enumerable.Range(0, inv.slots.Length).Where(i => inv[i].name == recipe.createName).Sum(i => inv[i].count);
        });
        world.serverThread.Run(() =>
        {
            var inv = world.net.PlayerOf(anna.id)!.inventory!;
            // Twice what the recipe needs, so a refusal cannot be put down to missing ingredients.
            for (int i = 0; i < recipe.requirementsName.Length; i++) inv.Set(i, new Slot(recipe.requirementsName[i], recipe.requirementsValue[i] * 2));
        });
        for (int i = 0; i < 10; i++) world.Round();

        // Nowhere near a station: nothing is made, nothing is spent.
        world.On(anna, () => { anna.Crafted(furnace, 0); return 0; });
        // There is no event to wait for when nothing should happen, so the request gets 20 rounds
        // to arrive before the count is checked.
        for (int i = 0; i < 20; i++) world.Round();
        Assert.Equal(0, Made());

        // At one, as the panel has it (the body touching the station), it is made.
        world.serverThread.Run(() =>
        {
            var c = world.server.controller;
            var station = GameObject.Instantiate(c.blocksOri!.GetChild(furnace ? BlockCatalogue.Furnace : BlockCatalogue.CraftingTable), new Vector3(0, 0, 0), c.blocksCreated);
            station.SetActive(true);
            var body = world.net.PlayerOf(anna.id)!;
            // The contact is set by hand on the body, so the player need not be moved to the
            // station at the origin.
            if (furnace) body.furnaceCol = station;
            else body.craftingCol = station;
        });
        world.On(anna, () => { anna.Crafted(furnace, 0); return 0; });
        // The count must equal one making exactly. If the refused request had been held back and
        // carried out as well, a recipe that makes 4 would give 8.
        Assert.True(world.RoundsUntil(() => Made() == recipe.createSize, n: 60));
    }
}
