using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

// A server's engine has a local player of its own that nobody plays: it is kept out of the world.
public sealed partial class GameServer
{
    /// <summary>
    /// The level's own player stays, hidden, where the world starts: new players start where it stands, but it loses
    /// no health, blocks no cell and counts in no rule. Checked every frame, so a level started again is kept so too.
    /// </summary>
    private static void RetireLocalPlayer()
    {
        if (Controller.main is not { } c || c.playerScript is not { } p) return;
        c.players.Remove(p);
        if (p.gameObject.activeSelf) p.gameObject.SetActive(false);
    }
}
