using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Net;

/// <summary>What lives on a server's level: only its clients' players; its chickens, TNT and health are the server's.</summary>
public class ServerWorldTests
{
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
            var at = new Vector2(own.gameObject.position.X, own.gameObject.position.Y + 0.5f);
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
}
