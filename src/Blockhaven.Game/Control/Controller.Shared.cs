using Blockhaven.Game.Net;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

// A death in a world others play in too: nothing ends and nothing is deleted.
public sealed partial class Controller : Behaviour
{
    /// <summary>Seconds a player of a shared world lies before coming back at the start spot.</summary>
    public const float SharedWakeDelay = 5f;

    /// <summary>
    /// The player drops out where it died, keeping what it carries (the world and its save are everyone's), and
    /// after <see cref="SharedWakeDelay"/> stands at the start spot with full health.
    /// </summary>
    private IEnumerable<object?> WakeInSharedWorld()
    {
        _waking = true;
        player?.SetActive(false);
        yield return new Wait(SharedWakeDelay);
        if (player != null)
        {
            player.position = spawnPoint;
            if (player.GetComponent<Platform.Physics.Rigidbody>() is { } body) body.velocity = System.Numerics.Vector2.Zero;
            player.SetActive(true);
            if (playerScript is { } p)
            {
                p.health = 100;
                p.CalculateHealth();
            }
        }
        _waking = false;
    }

    /// <summary>Another player's body (a client's, on the server) that died: back at the start spot after the delay.</summary>
    public void WakeLater(Player other) => StartRoutine(WakeOther(other));

    private IEnumerable<object?> WakeOther(Player other)
    {
        yield return new Wait(SharedWakeDelay);
        if (!GameObject.IsAlive(other.gameObject) || other.gameObject.activeSelf) yield break;
        other.gameObject.position = spawnPoint;
        if (other.GetComponent<Platform.Physics.Rigidbody>() is { } rb) rb.velocity = System.Numerics.Vector2.Zero;
        other.gameObject.SetActive(true);
        other.health = 100;
        other.CalculateHealth();
    }
}
