namespace Blockhaven.Game;

// In a shared world the server's body of this player is the one that is hurt, starves and eats: the client's own
// player shows the health the server has, and its warnings and its death come from that.
public sealed partial class Player
{
    private bool _takingServerHealth;

    /// <summary>The local player of a client: its health is the server's, not its own rules'.</summary>
    public bool healthFromServer => isLocal && Net.NetLink.client != null;

    /// <summary>Takes a health the server had, through the same rise or loss (and its warnings) as the game's own.</summary>
    public void TakeServerHealth(float value)
    {
        value = Math.Clamp(value, 0, 100);
        if (value == health) return;
        _takingServerHealth = true;
        try
        {
            if (value > health) AddHealth(value - health);
            else MinusHealth(health - value);
        }
        finally
        {
            _takingServerHealth = false;
        }
    }
}
