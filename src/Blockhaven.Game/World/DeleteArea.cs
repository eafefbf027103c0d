using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Below the world: removes the loose items that fall in and ends the game when the local player does; another player drops out.</summary>
public sealed class DeleteArea : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.tag == "item") GameObject.Destroy(other);
        if (other.GetComponent<Player>() is not { } player) return;
        if (player.isLocal) Controller.main?.GameEnd();
        else other.SetActive(false);
    }
}
