using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>A thrown egg breaks at its first contact with a block; one time in four a chicken hatches.</summary>
public sealed class Egg : Behaviour
{
    public bool dropped;
    public bool triedCrack;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.tag != "block") return;
        if (!dropped || triedCrack) return;
        triedCrack = true;
        var c = Controller.main;
        // A client's chickens are the server's: one hatches there, and is told.
        if (Rng.shared.Range(0, 4) == 1 && c?.chickenTemplate != null && Net.NetLink.client == null)
        {
            var chick = GameObject.Instantiate(c.chickenTemplate, gameObject.position);
            chick.SetParent(c.blocksCreated);
            chick.SetActive(true);
        }
        GameObject.Destroy(gameObject);
    }
}
