using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests;

/// <summary>Exact little worlds inside the real level: the generated world removed, blocks put by code.</summary>
internal static class TestWorld
{
    /// <summary>Removes the starting world and parks the player far away, floating.</summary>
    public static GameFixture Empty(this GameFixture f)
    {
        foreach (var b in f.controller.blocksCreated!.children.ToArray())
        {
            b.SetActive(false);
            GameObject.Destroy(b);
        }
        f.player.position = new Vector3(140, 140, 0);
        f.player.GetComponent<Rigidbody>()!.gravityScale = 0;
        f.Frames(1);
        return f;
    }

    public static GameObject Put(this GameFixture f, int code, float x, float y)
    {
        var b = GameObject.Instantiate(f.controller.blocksOri!.GetChild(code), new Vector3(x, y, 0));
        b.SetParent(f.controller.blocksCreated);
        b.SetActive(true);
        return b;
    }

    public static IEnumerable<GameObject> BlocksNamed(this GameFixture f, string name) =>
        f.controller.blocksCreated!.children.Where(b => b.name == name && !b.destroyed);
}
