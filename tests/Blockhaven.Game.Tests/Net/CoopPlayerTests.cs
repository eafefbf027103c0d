using System.Numerics;
using Blockhaven.Game.Net;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Physics;

namespace Blockhaven.Game.Tests.Net;

/// <summary>Players in a shared world: the server moves each by its inputs, clients predict their own and draw the others.</summary>
public class CoopPlayerTests
{
    private const float Block = BlockCursor.Cell;

    private static Vector2 Own(SharedWorld world, GameClient c, GameFixture level) =>
        world.On(c, () => new Vector2(level.player.position.X, level.player.position.Y));

    private static Vector2 OnServer(SharedWorld world, string name) =>
        world.serverThread.Run(() => world.net.Players().Single(p => p.name == name) is var p ? new Vector2(p.x, p.y) : default);

    private static PlayerView? Seen(SharedWorld world, GameClient by, string name) =>
        world.On(by, () => by.OtherPlayers().Where(p => p.name == name).Select(p => (PlayerView?)p).FirstOrDefault());

    private static void Walk(SharedWorld world, GameClient c, Key key, int rounds)
    {
        world.Input(c, () => InputState.KeyDown(key));
        for (int i = 0; i < rounds; i++) world.Round();
        world.Input(c, () => InputState.KeyUp(key));
        world.Round();
    }

    [Fact]
    public void Two_clients_see_each_other_move_with_their_names()
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        var (ben, _) = world.Join("ben");
        Assert.True(world.RoundsUntil(() => Seen(world, ben, "ANNA") != null && Seen(world, anna, "BEN") != null, n: 60));
        float before = Seen(world, ben, "ANNA")!.Value.x;

        Walk(world, anna, Key.Left, 40);
        // Drawn a little in the past: given the rounds to catch up, Ben sees Anna where the server has her.
        var server = Vector2.Zero;
        Assert.True(world.RoundsUntil(() =>
        {
            server = OnServer(world, "ANNA");
            return Seen(world, ben, "ANNA") is { } a && Vector2.Distance(new Vector2(a.x, a.y), server) < 0.05f;
        }, n: 120));
        Assert.True(server.X < before - 2 * Block, $"Anna walked from {before} to {server.X}");
        Assert.InRange(Vector2.Distance(Own(world, anna, annaLevel!), server), 0, 0.1f * Block);
        // Ben's view of Anna is the figure of a player, named, with no body of its own in the world.
        world.On(ben, () =>
        {
            var puppet = Controller.main!.players.Single(p => !p.isLocal);
            Assert.Equal("ANNA", puppet.gameObject.GetComponentInChildren<NameTag>()!.text);
            Assert.All(puppet.gameObject.GetComponents<Collider>(), c => Assert.False(c.enabled));
            return 0;
        });
        Assert.Equal(2, world.net.Players().Count);
    }

    [Fact]
    public void A_client_walking_under_latency_and_loss_ends_where_the_server_has_it()
    {
        // Both ways: what Anna sends reaches the server late or never, and so does what it sends back.
        using var world = new SharedWorld(simulation: new NetSimulation(150, 150, 5, seed: 1));
        var (anna, level) = world.Join("anna", simulation: new NetSimulation(150, 150, 5, seed: 2));
        Assert.NotNull(level);
        var start = OnServer(world, "ANNA");
        Walk(world, anna, Key.Left, 30);
        world.Input(anna, () => InputState.KeyDown(Key.Space));
        world.Round();
        world.Input(anna, () => InputState.KeyUp(Key.Space));
        Walk(world, anna, Key.Right, 12);
        // Time enough for every input to reach the server and its word to come back.
        Assert.True(world.RoundsUntil(() => Vector2.Distance(Own(world, anna, level!), OnServer(world, "ANNA")) < 0.1f * Block, n: 1500));
        for (int i = 0; i < 200; i++) world.Round();
        var end = OnServer(world, "ANNA");
        // Lost inputs leave the last one standing for longer, so how far the server's walk went varies with the draws; that it went is what counts.
        Assert.True(MathF.Abs(end.X - start.X) > 0.5f * Block, $"the walk went from {start} to {end}");
        // The server's word may be lost too: given rounds, the client ends where the server has it.
        Assert.True(world.RoundsUntil(() => Vector2.Distance(Own(world, anna, level!), end) < 0.1f * Block, n: 1500),
            $"the client stands at {Own(world, anna, level!)}, the server has it at {end}");
    }

    [Fact]
    public void A_client_that_says_it_is_inside_the_ground_or_jumps_in_the_air_does_not_get_there()
    {
        using var world = new SharedWorld();
        var (anna, level) = world.Join("anna");
        var start = OnServer(world, "ANNA");

        // Where a changed client says it stands is not taken, whether it says so or moves its own player there.
        var inside = new Vector2(start.X, start.Y - 4 * Block);
        anna.SendRaw(new MessageWriter().Byte(Protocol.Position).Float(inside.X).Float(inside.Y).ToArray(), reliable: false);
        world.On(anna, () => level!.player.position = new Vector3(inside, 0));
        for (int i = 0; i < 40; i++) world.Round();
        Assert.InRange(Vector2.Distance(OnServer(world, "ANNA"), start), 0, 0.1f * Block);
        // Far off, so the client takes the server's word at once.
        Assert.InRange(Vector2.Distance(Own(world, anna, level!), start), 0, 0.1f * Block);

        // A jump in every input, as no key gives: the body jumps only from the ground, never higher than one jump.
        float g = MathF.Abs(PhysicsWorld.gravity.Y) * PlayerBuilder.GravityScale;
        float oneJump = Player.JumpSpeed * Player.JumpSpeed / (2 * g);
        float highest = start.Y;
        for (int i = 0; i < 120; i++)
        {
            anna.SendRaw(new MessageWriter().Byte(Protocol.Input).Int(1_000_000 + i).Byte(0).Byte((byte)i).Byte(0).ToArray(), reliable: false);
            world.Round();
            highest = MathF.Max(highest, OnServer(world, "ANNA").Y);
        }
        Assert.True(highest > start.Y + 0.5f * oneJump, $"it jumped from {start.Y} to {highest}");
        Assert.True(highest < start.Y + 1.2f * oneJump, $"it rose {highest - start.Y}; one jump rises {oneJump}");
        Assert.Null(anna.closedReason);
    }

    [Fact]
    public void An_input_that_cannot_be_read_ends_its_sender()
    {
        using var world = new SharedWorld();
        var (anna, _) = world.Join("anna");
        anna.SendRaw(new MessageWriter().Byte(Protocol.Input).Int(5).Byte(0xF0).Byte(0).Byte(0).ToArray());
        Assert.True(world.RoundsUntil(() => anna.closedReason != null, n: 60));
        Assert.Contains("input", anna.closedReason);
        Assert.Empty(world.net.Players());
    }
}
