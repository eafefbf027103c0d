/*
 * Drops a rigid body onto a static block through a whole engine, checking gravity, collision and
 * rest in one run.
 */
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class SmokeTests
{
    [Fact]
    public void A_body_falls_onto_static_blocks_and_rests_there()
    {
        GameObject? faller = null;
        var f = new SceneFixture(_ =>
        {
            var ground = new GameObject("ground") { tag = "block" };
            ground.AddComponent(new BoxCollider { size = new Vector2(16, 1.6f) });
            faller = new GameObject("faller");
            faller.localPosition = new Vector3(0, 6, 0);
            faller.AddComponent(new Rigidbody());
            faller.AddComponent(new BoxCollider { size = new Vector2(1, 1) });
        });
        f.Frames(240);
        // The block's top is at 1.6 / 2 = 0.8 and the body's half height is 0.5, so it rests near
        // 1.3.
        Assert.InRange(faller!.position.Y, 1.28f, 1.34f);
    }
}
