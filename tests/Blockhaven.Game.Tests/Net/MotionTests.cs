using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Net;

/// <summary>Things the server moves are drawn on a client about 100 ms behind it, between two of its reports.</summary>
public class MotionTests
{
    private const float Speed = 0.05f;

    [Theory]
    [InlineData("chicken")]
    [InlineData("item")]
    [InlineData("tnt")]
    public void A_thing_the_server_moves_is_drawn_smoothly_100_ms_behind_it(string thing)
    {
        using var world = new SharedWorld();
        var (anna, annaLevel) = world.Join("anna");
        Assert.NotNull(annaLevel);
        // Out in the air, away from everything, moved by the test alone.
        var (o, start) = world.serverThread.Run(() =>
        {
            var c = world.server.controller;
            var at = world.net.PlayerOf(anna.id)!.gameObject.position + new Vector3(4, 8, 0);
            var o = thing switch
            {
                "chicken" => GameObject.Instantiate(c.chickenTemplate!, at, c.blocksCreated),
                "item" => GameObject.Instantiate(c.itemsOri!.GetChild(BlockCatalogue.Stone), at),
                _ => GameObject.Instantiate(c.blocksOri!.GetChild(BlockCatalogue.Tnt), at, c.blocksCreated),
            };
            o.SetActive(true);
            if (o.GetComponent<Rigidbody>() is { } rb) rb.gravityScale = 0;
            return (o, at);
        });
        Vector2? Drawn() => world.On(anna, () =>
        {
            int id = world.serverThread.Run(() => thing switch
            {
                "chicken" => world.net.chickens.FirstOrDefault(p => p.chicken.gameObject == o).id,
                "item" => world.net.looseItems.FirstOrDefault(p => Math.Abs(p.at.Y - start.Y) < 0.01f).id,
                _ => world.net.litTnt.FirstOrDefault(p => p.tnt.gameObject == o).id,
            });
            IEnumerable<(int id, Vector2 at)> seen = thing switch
            {
                "chicken" => anna.chickens,
                "item" => anna.looseItems.Select(p => (p.Key, new Vector2(p.Value.position.X, p.Value.position.Y))),
                _ => anna.litTnt.Select(t => (t.id, t.at)),
            };
            return seen.Where(p => p.id == id && id != 0).Select(p => (Vector2?)p.at).FirstOrDefault();
        });

        var server = new List<float>();
        var drawn = new List<float?>();
        for (int i = 0; i < 120; i++)
        {
            float x = start.X + Speed * i;
            world.serverThread.Run(() =>
            {
                if (o.GetComponent<Chicken>() is { } ch)
                {
                    ch.StopAllRoutines();
                    ch.go = false;
                }
                o.position = new Vector3(x, start.Y, start.Z);
                if (o.GetComponent<Rigidbody>() is { } rb) rb.velocity = Vector2.Zero;
            });
            world.Round();
            server.Add(x);
            drawn.Add(Drawn()?.X);
        }
        // Once the clock has settled: always some way behind the server (100 ms and the packets' own way, a round or
        // a few on a busy machine), and moving every frame, never stepping from report to report.
        for (int i = 60; i < 120; i++)
        {
            Assert.True(drawn[i] is not null, $"{thing} not drawn at round {i}");
            float behind = (server[i] - drawn[i]!.Value) / Speed;
            Assert.InRange(behind, GameClient.InterpolationFrames - 1, GameClient.InterpolationFrames + 10);
            float step = (drawn[i]!.Value - drawn[i - 1]!.Value) / Speed;
            Assert.InRange(step, 0.3f, 2f);
        }
        if (thing == "tnt")
        {
            // The fuse the client shows is the server's.
            float theirs = world.serverThread.Run(() => o.GetComponent<Tnt>()!.fuseLeft);
            float ours = world.On(anna, () => anna.litTnt.Single().fuse);
            Assert.InRange(ours - theirs, -0.25f, 0.25f);
        }
    }
}
