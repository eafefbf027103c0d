/*
 * Drives a server and its clients through chest moves, crafting, placing, dropping, pick-up,
 * leaving and rejoining, and checks that the server's count of items comes out right. AtChest
 * builds the stage: it finds the server's chest, joins the named clients and stands them at it. A
 * typical test gives items on the server, settles, sends requests on a client's thread and settles
 * again. It then compares Totals from before and after, and AssertSeesServer matches what clients
 * show with what the server holds. Levels are reached through OnServer or SharedWorld.On, which
 * run the work on the owning thread. The last test uses two levels played alone on one store.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using CsCheck;

namespace Blockhaven.Game.Tests.Net;

/// <summary>Items in a shared world: the server holds every player's slots and the chests, and no move makes or loses one.</summary>
public class SharedItemTests
{
    /// <summary>
    /// Item names as they appear in slots and as keys of Totals. Wood, Planks and Stick turn into
    /// one another by crafting, so the racing test weighs them together; Stone must keep its plain
    /// count.
    /// </summary>
    private const string Stone = "stone", Wood = "wood", Planks = "wood2", Stick = "stick";

    /// <summary>A world with the chest by the spawn, and clients standing at it.</summary>
    private sealed class AtChest : IDisposable
    {
        public readonly SharedWorld world;
        public readonly Vector2 chestAt;
        /// <summary>
        /// Totals and AssertSeesServer walk this list and look each client up on the server, so a
        /// test takes a client out of it before counting again once that client has left.
        /// </summary>
        public readonly List<(GameClient client, GameFixture level)> players = new();

        /// <summary>
        /// The chest is looked up on the server's thread, and First throws if the world has none.
        /// Only its X and Y are kept, since requests name a chest by its place in the plane.
        /// </summary>
        public AtChest(params string[] names)
        {
            world = new SharedWorld();
            var at = world.serverThread.Run(() => world.server.controller.blocksCreated!.children.First(o => BlockCatalogue.KindOf(o) == BlockCatalogue.Chest).position);
            chestAt = new Vector2(at.X, at.Y);
            foreach (var n in names) Add(n);
        }

        /// <summary>
        /// Joins, puts the player one cell above the chest and settles before listing the client.
        /// The join is asserted to succeed, so a test that expects a refusal calls world.Join
        /// itself.
        /// </summary>
        public (GameClient client, GameFixture level) Add(string name, byte[]? secret = null)
        {
            var (client, level) = world.Join(name, secret: secret);
            Assert.NotNull(level);
            world.Teleport(client, level!, new Vector3(chestAt.X, chestAt.Y + BlockCursor.Cell, 0));
            Settle();
            players.Add((client, level!));
            return (client, level!);
        }

        /// <summary>
        /// Runs a fixed number of rounds, 20 giving at least 40 ms of sleep for the packets. This
        /// is a wait and not a proof of arrival; where that matters, SharedWorld.Quiet is used.
        /// </summary>
        public void Settle(int rounds = 20)
        {
            for (int i = 0; i < rounds; i++) world.Round();
        }

        public T OnServer<T>(Func<T> f) => world.serverThread.Run(f);

        /// <summary>
        /// Hands out the server's live component, so call it inside OnServer and read or copy the
        /// slots there.
        /// </summary>
        public Chest ServerChest() => ChestAt(world.server, chestAt)!;

        /// <summary>
        /// Finds the same chest in whichever level is passed, by kind and by place, as the server
        /// and each client have their own object for it. Places are floats, hence the 0.05
        /// tolerance. Destroyed blocks are passed over, and null comes back when nothing matches.
        /// </summary>
        public static Chest? ChestAt(GameFixture f, Vector2 at) =>
            f.controller.blocksCreated!.children.FirstOrDefault(o => !o.destroyed && BlockCatalogue.KindOf(o) == BlockCatalogue.Chest
                && Vector2.Distance(new Vector2(o.position.X, o.position.Y), at) < 0.05f)?.GetComponent<Chest>();

        /// <summary>
        /// Looks the player up by the client's id on each call. It throws once the server no longer
        /// has that player, so it is for connected clients only.
        /// </summary>
        public Game.Inventory ServerInventory(GameClient c) => world.net.PlayerOf(c.id)!.inventory!;

        /// <summary>Server-side slots given to a player, as mining would give them.</summary>
        public void Give(GameClient c, int slot, string name, int count) => OnServer(() =>
        {
            // A count of zero or less clears the slot with Slot.Empty and drops the name, so the
            // slot compares equal to other empty ones.
            ServerInventory(c).Set(slot, count > 0 ? new Slot(name, count) : Slot.Empty);
            return 0;
        });

        /// <summary>How many of each kind the server has in the players' slots, the chest and loose in the world.</summary>
        public Dictionary<string, long> Totals() => OnServer(() =>
        {
            var t = new Dictionary<string, long>();
            void Count(SlotList l)
            {
                // Only filled slots are entered, so a kind that nobody holds has no key instead of
                // a zero. Two totals can then be compared whole: a kind that vanished or appeared
                // shows up as a missing or extra key.
                for (int i = 0; i < l.Length; i++)
                    if (l[i].count > 0) t[l[i].name] = t.GetValueOrDefault(l[i].name) + l[i].count;
            }
            foreach (var (c, _) in players) Count(ServerInventory(c).slots);
            Count(ServerChest().slots);
            foreach (var o in world.server.controller.LooseItems())
            {
                // A loose object carries an index, not a name, so it is translated to the name the
                // slots use. Each object counts as one item: a stack of 5 with one thrown out is 4
                // in the slot plus 1 here, still 5.
                string n = BlockCatalogue.ItemNames[o.GetComponent<ItemInfo>()!.itemIndex];
                t[n] = t.GetValueOrDefault(n) + 1;
            }
            return t;
        });

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// Takes the slots out into an array on the thread that owns the list, so the comparison can be
    /// made afterwards on the test's thread.
    /// </summary>
    private static Slot[] Copy(SlotList l) => Enumerable.Range(0, l.Length).Select(i => l[i]).ToArray();

    /// <summary>What a client shows of its own slots and of the chest is what the server has.</summary>
    private static void AssertSeesServer(AtChest w)
    {
        // No round runs between this reading and the clients' readings below, so the server's
        // slots stay as read. The world must have settled before the call, or a client may still
        // be waiting for an update.
        var chest = w.OnServer(() => Copy(w.ServerChest().slots));
        foreach (var (client, level) in w.players)
        {
            var mine = w.OnServer(() => Copy(w.ServerInventory(client).slots));
            var (seenMine, seenChest) = w.world.On(client, () =>
                (Copy(level.controller.inventory!.slots), Copy(AtChest.ChestAt(level, w.chestAt)!.slots)));
            Assert.Equal(mine, seenMine);
            Assert.Equal(chest, seenChest);
        }
    }

    [Fact]
    public void An_item_one_client_puts_in_a_chest_the_other_takes_with_every_count_kept()
    {
        using var w = new AtChest("anna", "ben");
        var (anna, _) = w.players[0];
        var (ben, _) = w.players[1];
        w.Give(anna, 0, Stone, 5);
        w.Settle();
        // The target is the first empty slot among those a chest saves; First throws if the chest
        // is full. An empty one is needed because the slot is later expected to hold exactly the
        // five stones, and then nothing.
        int free = w.OnServer(() => Enumerable.Range(0, Controller.SavedChestSlots).First(i => w.ServerChest().slots[i].count == 0));
        long stoneBefore = w.Totals().GetValueOrDefault(Stone);

        w.world.On(anna, () =>
        {
            // The arguments read: from the chest or not, from which slot, to the chest or not, to
            // which slot, the stack the client believes is there, how many, and which chest. A
            // count of 0 moves the whole stack, as a left drag does.
            anna.MovedSlot(false, 0, true, free, new Slot(Stone, 5), 0, w.chestAt);
            return 0;
        });
        w.Settle();
        // Ben's chest shows it at once; he takes it into his slot 3.
        Assert.Equal(new Slot(Stone, 5), w.world.On(ben, () => AtChest.ChestAt(w.players[1].level, w.chestAt)!.slots[free]));
        w.world.On(ben, () =>
        {
            ben.MovedSlot(true, free, false, 3, new Slot(Stone, 5), 0, w.chestAt);
            return 0;
        });
        w.Settle();

        w.OnServer(() =>
        {
            // The server is checked slot by slot first: Anna's slot and the chest's are empty
            // again and Ben has all five. The total and the clients' views are compared after
            // that, so a stack copied elsewhere would be caught too.
            Assert.Equal(Slot.Empty, w.ServerInventory(anna)[0]);
            Assert.Equal(Slot.Empty, w.ServerChest().slots[free]);
            Assert.Equal(new Slot(Stone, 5), w.ServerInventory(ben)[3]);
            return 0;
        });
        Assert.Equal(stoneBefore, w.Totals().GetValueOrDefault(Stone));
        AssertSeesServer(w);
    }

    [Fact]
    public void A_drag_on_the_chest_panel_is_done_by_the_server_and_shown_to_the_other_player()
    {
        using var w = new AtChest("anna", "ben");
        var (anna, level) = w.players[0];
        var (ben, benLevel) = w.players[1];
        w.Give(anna, 0, Stone, 5);
        w.Settle();
        var before = w.Totals();
        w.world.On(anna, () =>
        {
            // Anna's panel: her slot 0 and the chest's slot 9, with the chest open as standing at it opens it.
            var canvas = Scenes.UiKit.Canvas("TestSlots", 5);
            // Makes a 60 by 60 button that the mouse can hit. The tag chooses the component:
            // "invButton" gives a slot of the player's own, and any other tag gives a slot of the
            // chest.
            GameObject Button(string tag, int index, Vector2 at)
            {
                var b = Scenes.UiKit.Rect(tag + index, canvas, Scenes.UiKit.TopLeft, at, new Vector2(60, 60));
                b.tag = tag;
                b.AddComponent(new Platform.Physics.UiHitBox());
                if (tag == "invButton") b.AddComponent(new InventoryButton { index = index, shortInv = true });
                else b.AddComponent(new ChestInventoryButton { index = index });
                return b;
            }
            var mine = Button("invButton", 0, new Vector2(100, 600));
            var theirs = Button("cheButton", 9, new Vector2(100, 100));
            // Set by hand to the chest object of Anna's own level, not the server's, because her
            // panel works on what her level holds.
            level.controller.playerScript!.chestCol = AtChest.ChestAt(level, w.chestAt)!.gameObject;
            level.Frames(1);
            Vector2 Centre(GameObject o) => o.GetComponent<Platform.Ui.UiRect>()!.screenRect.center;
            // Pressing and releasing in separate frames makes this a drag that starts on her slot
            // and ends on the chest's. The request then comes from the panel's own code, where the
            // other tests call MovedSlot directly.
            level.Frames(1, () => Platform.Input.InputState.MouseDown(Centre(mine)));
            level.Frames(1, () => Platform.Input.InputState.MouseUp(Centre(theirs)));
            return 0;
        });
        w.Settle();
        Assert.Equal(new Slot(Stone, 5), w.OnServer(() => w.ServerChest().slots[9]));
        Assert.Equal(new Slot(Stone, 5), w.world.On(ben, () => AtChest.ChestAt(benLevel, w.chestAt)!.slots[9]));
        Assert.Equal(before, w.Totals());
        AssertSeesServer(w);
    }

    [Fact]
    public void A_move_of_a_stack_the_other_player_took_first_moves_nothing()
    {
        using var w = new AtChest("anna", "ben");
        var (anna, _) = w.players[0];
        var (ben, _) = w.players[1];
        var before = w.Totals();
        // Both requests name this stack as what they saw, so each is valid when sent. Once the
        // first is done the slot no longer holds it, and that is the ground for refusing the
        // second.
        var first = w.OnServer(() => w.ServerChest().slots[1]);
        // Both drag the chest's slot 1 out in the same moment: the server does the first and refuses the second.
        w.world.On(anna, () => { anna.MovedSlot(true, 1, false, 0, first, 0, w.chestAt); return 0; });
        w.world.On(ben, () => { ben.MovedSlot(true, 1, false, 0, first, 0, w.chestAt); return 0; });
        w.Settle();
        Assert.Equal(before, w.Totals());
        // One holder is the only right answer: two would mean the stack was doubled, none that it
        // was lost. The check also needs the chest's slot 1 to be filled at the start, since two
        // empty slots 0 would both equal an empty stack.
        int holders = w.OnServer(() => w.players.Count(p => w.ServerInventory(p.client)[0] == first));
        Assert.Equal(1, holders);
        AssertSeesServer(w);
    }

    [Fact]
    public void A_chest_out_of_reach_and_slots_out_of_range_change_nothing()
    {
        using var w = new AtChest("anna");
        var (anna, level) = w.players[0];
        w.Give(anna, 0, Stone, 5);
        w.Settle();
        var before = w.Totals();
        w.world.On(anna, () =>
        {
            // Each of these four breaks one rule: a target slot of 200, a count of 9 from a stack
            // of 5, a claimed stack of 4 where 5 lie, and a recipe number of 200. None of them
            // involves the chest, so Anna's distance from it plays no part.
            anna.MovedSlot(false, 0, false, 200, new Slot(Stone, 5), 0, w.chestAt);
            anna.MovedSlot(false, 0, false, 1, new Slot(Stone, 5), 9, w.chestAt);
            anna.MovedSlot(false, 0, false, 1, new Slot(Stone, 4), 0, w.chestAt);
            anna.Crafted(false, 200);
            return 0;
        });
        w.world.Teleport(anna, level, new Vector3(w.chestAt.X + 30, w.chestAt.Y + 10, 0));
        w.Settle();
        // The stack, the slots and the count are in order here and only the distance is wrong, so
        // a refusal can be put down to reach.
        w.world.On(anna, () => { anna.MovedSlot(false, 0, true, 20, new Slot(Stone, 5), 0, w.chestAt); return 0; });
        w.Settle();
        Assert.Equal(before, w.Totals());
        Assert.Equal(new Slot(Stone, 5), w.OnServer(() => w.ServerInventory(anna)[0]));
        // A refused request is dropped without closing the connection; the client stays in the
        // game.
        Assert.Null(anna.closedReason);
    }

    [Fact]
    public void Placing_spends_the_servers_item_and_a_client_cannot_place_what_it_does_not_have()
    {
        using var w = new AtChest("anna");
        var (anna, level) = w.players[0];
        var (cell, code) = w.OnServer(() =>
        {
            // A cell the server's placing rules let stone into, from where anna stands.
            var standing = w.world.net.remotes.Single().at;
            // Tries 5 columns by 4 rows of cells around the player, from the lower left, and takes
            // the first that PlaceRefusalAt answers with null, its sign for allowed. Asking the
            // real rule means the first attempt below can fail only for want of stone.
            for (int dx = -2; dx <= 2; dx++)
            for (int dy = -1; dy <= 2; dy++)
            {
                var at = new Vector2(BlockCursor.Snap(standing.X + dx * BlockCursor.Cell), BlockCursor.Snap(standing.Y + dy * BlockCursor.Cell));
                if (TouchControl.PlaceRefusalAt(at, BlockCatalogue.Stone, standing, out _) == null) return (at, BlockCatalogue.Stone);
            }
            throw new InvalidOperationException("no free cell near the player");
        });
        // Looks for a standing stone block at the chosen cell in the server's level, which is what
        // decides whether the placing happened.
        bool Built() => w.OnServer(() => w.world.server.controller.blocksCreated!.children.Any(b => !b.destroyed && BlockCatalogue.KindOf(b) == BlockCatalogue.Stone
            && Vector2.Distance(new Vector2(b.position.X, b.position.Y), cell) < 0.05f));
        // Anna has been given no stone yet, so the server must turn down a cell it would otherwise
        // accept.
        w.world.On(anna, () => { anna.Placed(cell, code); return 0; });
        w.Settle();
        Assert.False(Built());

        w.Give(anna, 2, Stone, 3);
        w.Settle();
        w.world.On(anna, () => { anna.Placed(cell, code); return 0; });
        w.Settle();
        Assert.True(Built());
        // Placed names a cell and a block but no slot, so the server finds the stone itself: 3 in
        // slot 2 less the one placed leaves 2, and Anna's own level must show the same 2.
        Assert.Equal(new Slot(Stone, 2), w.OnServer(() => w.ServerInventory(anna)[2]));
        Assert.Equal(new Slot(Stone, 2), w.world.On(anna, () => level.controller.inventory![2]));
    }

    [Fact]
    public void Loose_items_are_the_servers_and_the_player_who_walks_into_one_gets_it()
    {
        using var w = new AtChest("anna", "ben");
        var (anna, annaLevel) = w.players[0];
        var (ben, benLevel) = w.players[1];
        w.Give(anna, 0, Stone, 3);
        w.Settle();
        // Anna throws one: the server throws it from her player there; it lies, or her body there takes it back.
        var before = w.Totals();
        w.world.On(anna, () => { anna.Dropped(0); return 0; });
        w.Settle(40);
        // The count covers slots and loose objects alike, so it holds whether the stone still lies
        // there or Anna's body has picked it up.
        Assert.Equal(before, w.Totals());

        // An item falls some way off: both clients are shown it, neither makes one of its own.
        w.OnServer(() =>
        {
            var c = w.world.server.controller;
            // Created in the server's level alone, six cells to the right and one up, so any copy
            // the clients show must have come from the server.
            var item = GameObject.Instantiate(c.itemsOri!.GetChild(BlockCatalogue.Stone), new Vector3(w.chestAt.X + 6 * BlockCursor.Cell, w.chestAt.Y + BlockCursor.Cell, 0));
            item.SetActive(true);
            return 0;
        });
        w.Settle(60);
        // The total is taken again because the test has just added a stone to the world; the
        // earlier figure would be one short.
        before = w.Totals();
        var lying = w.OnServer(() => w.world.net.looseItems.Where(i => i.code == BlockCatalogue.Stone).ToArray());
        Assert.NotEmpty(lying);
        // Anna's thrown stone may still be lying about as well, so the last one listed is taken to
        // be the one that fell.
        int id = lying[^1].id;
        Assert.True(w.world.On(anna, () => anna.looseItems.ContainsKey(id)));
        Assert.True(w.world.On(ben, () => ben.looseItems.ContainsKey(id)));

        // Ben walks into it: his player on the server picks it up, and it is gone for anna too.
        int benHad = w.OnServer(() => w.ServerInventory(ben).slots.CountOf(Stone));
        // The network list knows an item's id and place, the level knows its object. The two are
        // matched by being less than 0.3 apart, and the object's position is where Ben is sent.
        var at = w.OnServer(() => w.world.server.controller.LooseItems().First(o => w.world.net.looseItems.Any(i => i.id == id)
            && Vector2.Distance(new Vector2(o.position.X, o.position.Y), w.world.net.looseItems.First(i => i.id == id).at) < 0.3f).position);
        w.world.Teleport(ben, benLevel, at);
        Assert.True(w.world.RoundsUntil(() => w.OnServer(() => w.ServerInventory(ben).slots.CountOf(Stone)) == benHad + 1, n: 120));
        w.Settle();
        Assert.False(w.world.On(anna, () => anna.looseItems.ContainsKey(id)));
        Assert.Equal(before, w.Totals());
        // Counts the loose objects in Anna's level that are not among those the server told her
        // of; a single one would be an item her level had made by itself.
        Assert.Equal(0, w.world.On(anna, () => annaLevel.controller.LooseItems().Count(o => !anna.looseItems.Values.Contains(o))));
        AssertSeesServer(w);
    }

    /// <summary>One thing a player does at the chest: a left drag, a right drag of half, a Shift move or a making.</summary>
    private readonly record struct Op(int who, int kind, bool fromChest, int s, bool toChest, int d, int recipe);

    /// <summary>
    /// Ranges include both ends: two players, four kinds, slots 0 to 7 and recipes 0 and 1. Keeping
    /// to eight slots makes the ops of one batch meet on the same stacks often.
    /// </summary>
    private static readonly Gen<Op> Ops = Gen.Select(Gen.Int[0, 1], Gen.Int[0, 3], Gen.Bool, Gen.Int[0, 7], Gen.Bool, Gen.Int[0, 7], Gen.Int[0, 1],
        (who, kind, fc, s, tc, d, recipe) => new Op(who, kind, fc, s, tc, d, recipe));

    /// <summary>Wood made into planks and planks into sticks keep this many sticks' worth of wood.</summary>
    private static long WoodWorth(Dictionary<string, long> t) =>
        8 * t.GetValueOrDefault(Wood) + 2 * t.GetValueOrDefault(Planks) + t.GetValueOrDefault(Stick);

    /// <summary>
    /// The kinds that no recipe used here touches. They must match exactly, while the wood kinds
    /// are compared through WoodWorth.
    /// </summary>
    private static Dictionary<string, long> Others(Dictionary<string, long> t) =>
        t.Where(p => p.Key is not (Wood or Planks or Stick)).ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void Two_clients_racing_moves_on_one_chest_never_make_or_lose_an_item()
    {
        using var w = new AtChest("anna", "ben");
        // The stacks lie in slots 0 to 2, inside the range the ops draw from. The wood kinds given
        // are worth 8 * 6 + 2 * 9 + 5 = 71 sticks, on top of whatever the world already holds.
        w.Give(w.players[0].client, 0, Wood, 6);
        w.Give(w.players[0].client, 1, Stone, 20);
        w.Give(w.players[1].client, 0, Planks, 9);
        w.Give(w.players[1].client, 2, Stick, 5);
        w.Settle();
        int changed = 0;
        // Writes the slots out in order, so it notices a stack that merely changed place, which
        // Totals cannot see.
        string Layout() => w.OnServer(() => string.Join(",", w.players.SelectMany(p => Copy(w.ServerInventory(p.client).slots)).Concat(Copy(w.ServerChest().slots))));
        // The world carries over from batch to batch, so each batch is measured against its own
        // starting totals. All batches share that one world, which is why a single thread must run
        // them.
        Ops.Array[1, 16].Sample(batch =>
        {
            var before = w.Totals();
            string layout = Layout();
            // Every op of the batch is sent before the server reads any: the two players race.
            foreach (var op in batch)
            {
                var (client, level) = w.players[op.who];
                w.world.On(client, () =>
                {
                    Send(client, level, op, w.chestAt);
                    return 0;
                });
            }
            // Sampled once both players and the server have read all of it, however long the network took.
            w.world.Quiet();
            var after = w.Totals();
            Assert.Equal(Others(before), Others(after));
            // By these weights one wood equals four planks and one plank two sticks, so a crafting
            // keeps the sum: a wood turned into four planks is 8 before and 4 * 2 = 8 after.
            Assert.Equal(WoodWorth(before), WoodWorth(after));
            AssertSeesServer(w);
            if (Layout() != layout) changed++;
        }, iter: 30, threads: 1);
        // The races moved things, not only refused them.
        Assert.True(changed > 10, $"{changed} of 30 batches changed a slot");
    }

    /// <summary>What the client's panel sends for one op, from the slots it shows.</summary>
    private static void Send(GameClient client, GameFixture level, Op op, Vector2 chestAt)
    {
        // Both lists are the client's own view, which may be out of date by the time the server
        // reads the request. That is the race under test.
        var inv = level.controller.inventory!.slots;
        var chest = AtChest.ChestAt(level, chestAt)!.slots;
        var from = op.fromChest ? chest : inv;
        var source = from[op.s];
        switch (op.kind)
        {
            case 0:
                // Sent even when the source is empty, so the server also has to cope with a drag
                // of nothing.
                client.MovedSlot(op.fromChest, op.s, op.toChest, op.d, source, 0, chestAt);
                break;
            case 1:
                if (source.count > 0) client.MovedSlot(op.fromChest, op.s, op.toChest, op.d, source, SlotList.Half(source.count), chestAt);
                break;
            case 2:
                // Shift: the whole stack to the other side's first stack of its kind, else its first empty slot.
                var to = op.fromChest ? inv : chest;
                // Moving into the chest looks only at the slots a chest saves, moving into the
                // inventory at its full length.
                int room = op.fromChest ? to.Length : Controller.SavedChestSlots;
                // Append(-1).First() gives the first match or -1. With slots empty, stone, empty,
                // a stone stack goes to slot 1 and a wood stack falls through to the second search
                // and slot 0. If that also gives -1, nothing is sent. The op's own toChest and d
                // are ignored here.
                int d = Enumerable.Range(0, room).Where(k => to[k].count > 0 && to[k].name == source.name).Append(-1).First();
                if (d < 0) d = Enumerable.Range(0, room).Where(k => to[k].count <= 0).Append(-1).First();
                if (source.count > 0 && d >= 0) client.MovedSlot(op.fromChest, op.s, !op.fromChest, d, source, source.count, chestAt);
                break;
            default:
                // Kind 3 crafts; of the op's numbers only the recipe matters.
                client.Crafted(false, op.recipe);
                break;
        }
    }

    [Fact]
    public void A_client_that_vanishes_mid_drag_loses_nothing()
    {
        using var w = new AtChest("anna", "ben");
        var (anna, _) = w.players[0];
        w.Give(anna, 0, Stone, 7);
        w.Settle();
        var before = w.Totals();
        // The drag is sent as it ends and the connection drops in the same moment: done whole or not at all.
        w.world.On(anna, () => { anna.MovedSlot(false, 0, true, 20, new Slot(Stone, 7), 3, w.chestAt); return 0; });
        // Anna is taken off the list before she leaves, because Totals below looks up each listed
        // player on the server.
        w.players.RemoveAt(0);
        w.world.Leave(anna);
        w.Settle();
        // The server keeps a departed player's things under the upper-case name, though she joined
        // as "anna".
        var kept = w.OnServer(() => SharedPlayers.Read(w.world.server.prefs.GetString(SharedPlayers.Key("ANNA")), out _)!);
        var after = w.Totals();
        // Adds the stones in the saved record to those left in the world. If the move of 3 was
        // done, that is 4 kept and 3 in the chest; if not, 7 kept. Both give the same sum.
        long stone = after.GetValueOrDefault(Stone) + kept.slots.Where(s => s.name == Stone).Sum(s => s.count);
        Assert.Equal(before[Stone], stone);
    }

    [Fact]
    public void A_player_who_leaves_and_rejoins_gets_their_things_and_another_secret_is_refused()
    {
        // A fixed, recognisable secret that starts 7, 14, 21, so the same player can be presented
        // again later.
        var secret = Enumerable.Range(1, Protocol.SecretBytes).Select(i => (byte)(i * 7)).ToArray();
        using var w = new AtChest();
        var (anna, _) = w.Add("anna", secret);
        w.Give(anna, 4, Stone, 11);
        w.Give(anna, 9, Stick, 3);
        // Health is set below the full 100 so that a restored value can be told from a fresh
        // player's.
        w.OnServer(() => w.world.net.PlayerOf(anna.id)!.health = 64);
        w.Settle();
        w.players.Clear();
        w.world.Leave(anna);

        string text = w.OnServer(() => w.world.server.prefs.GetString(SharedPlayers.Key("ANNA")));
        // The record opens with a hash of name and secret. The next line makes sure the secret
        // itself does not appear in it as hex, in either letter case.
        Assert.StartsWith(SharedPlayers.Hash("ANNA", secret) + "|", text);
        Assert.DoesNotContain(Convert.ToHexString(secret), text, StringComparison.OrdinalIgnoreCase);

        // The name differs from the saved one only in its capital, so it counts as the same name,
        // and another secret must be refused.
        var (thief, none) = w.world.Join("Anna", secret: new byte[Protocol.SecretBytes]);
        Assert.Null(none);
        Assert.Equal("the name ANNA is taken here; choose another.", thief.closedReason);

        var (back, level) = w.world.Join("anna", secret: secret);
        Assert.NotNull(level);
        w.Settle();
        Assert.Equal(new Slot(Stone, 11), w.world.On(back, () => level!.controller.inventory![4]));
        Assert.Equal(new Slot(Stick, 3), w.world.On(back, () => level!.controller.inventory![9]));
        // The last argument is a precision of zero decimals: health is compared as a whole number,
        // on the server here and in the client's level below.
        Assert.Equal(64, w.OnServer(() => w.world.net.PlayerOf(back.id)!.health), 0);
        Assert.Equal(64, w.world.On(back, () => level!.controller.playerScript!.health), 0);
    }

    [Fact]
    public void A_player_coming_back_with_a_new_secret_and_the_one_it_had_keeps_its_things_under_the_new()
    {
        // Each factor gives a different secret: 5 starts 5, 10, 15 and 11 starts 11, 22, 33.
        // Factor 3 serves as a former secret that was not Anna's.
        byte[] Secret(int k) => Enumerable.Range(1, Protocol.SecretBytes).Select(i => (byte)(i * k)).ToArray();
        var (old, now) = (Secret(5), Secret(11));
        using var w = new AtChest();
        var (anna, _) = w.Add("anna", old);
        w.Give(anna, 2, Stone, 7);
        w.Settle();
        w.players.Clear();
        w.world.Leave(anna);

        // Another name's former secret opens nothing.
        var (thief, none) = w.world.Join("anna", secret: now, former: Secret(3));
        Assert.Null(none);
        Assert.Equal("the name ANNA is taken here; choose another.", thief.closedReason);

        // The saved hash belongs to the old secret, so the old one must come along as proof this
        // once. Leaving afterwards writes the record under the new secret.
        var (back, level) = w.world.Join("anna", secret: now, former: old);
        Assert.NotNull(level);
        w.Settle();
        Assert.Equal(new Slot(Stone, 7), w.world.On(back, () => level!.controller.inventory![2]));
        w.world.Leave(back);
        // Kept under the new one from then: it comes back without the old, and the old alone is no longer it.
        Assert.StartsWith(SharedPlayers.Hash("ANNA", now) + "|", w.OnServer(() => w.world.server.prefs.GetString(SharedPlayers.Key("ANNA"))));
        var (stale, _) = w.world.Join("anna", secret: old);
        Assert.Equal("the name ANNA is taken here; choose another.", stale.closedReason);
        var (again, level2) = w.world.Join("anna", secret: now);
        Assert.NotNull(level2);
        w.Settle();
        Assert.Equal(new Slot(Stone, 7), w.world.On(again, () => level2!.controller.inventory![2]));
    }

    [Fact]
    public void A_world_played_alone_keeps_the_shared_players_and_plays_from_its_own_keys()
    {
        var prefs = new PreferenceStore();
        // A record as the server would keep it, at place (1, 2) with health 50 and 4 stones in
        // slot 0. The lone player has 2 dirt in the same slot, so a mix-up of the two would show.
        var record = new SharedPlayers.Kept(SharedPlayers.Hash("ANNA", new byte[16]), 1, 2, 50, 0,
            Enumerable.Repeat(Slot.Empty, Game.Inventory.SlotCount).Select((s, i) => i == 0 ? new Slot(Stone, 4) : s).ToArray());
        var f = new GameFixture(prefs: prefs);
        f.Frames(5);
        f.controller.inventory!.Set(0, new Slot("dirt", 2));
        // Written before SaveGame, which must save the lone player's game and leave this text as
        // it was.
        prefs.SetString(SharedPlayers.Key("ANNA"), SharedPlayers.Text(record));
        f.controller.SaveGame();
        Assert.Equal(SharedPlayers.Text(record), prefs.GetString(SharedPlayers.Key("ANNA")));
        var read = SharedPlayers.Read(prefs.GetString(SharedPlayers.Key("ANNA")), out _)!;
        Assert.Equal((record.hash, 1f, 2f, 50f, new Slot(Stone, 4)), (read.hash, read.x, read.y, read.health, read.slots[0]));

        // The second level starts on the same store with this key set. Slot 0 must come back as
        // the 2 dirt that SaveGame wrote, not as the 4 stones of Anna's record.
        prefs.SetInt("globalLoaded", 1);
        var again = new GameFixture(prefs: prefs);
        again.Frames(5);
        Assert.Equal(new Slot("dirt", 2), again.controller.inventory![0]);
    }
}
