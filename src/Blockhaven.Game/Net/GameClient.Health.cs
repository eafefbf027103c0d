namespace Blockhaven.Game.Net;

/// <summary>
/// The player's health is the server's: each report is blended in, a fifth of the way a frame, so a hit or a meal
/// shows as a quick slide, and the warnings and the death come from it.
/// </summary>
public sealed partial class GameClient
{
    private const float HealthBlend = 0.2f;

    private float _serverHealth = -1;
    private bool _deathReported;

    /// <summary>The health the server last had for this player; -1 before its first report.</summary>
    public float serverHealth => _serverHealth;

    private void ReportHealth(byte health)
    {
        // A death is the fall to nothing; a body still lying there after this side came back is not a second one.
        if (health == 0 && _serverHealth > 0) _deathReported = true;
        if (health > 0) _deathReported = false;
        _serverHealth = health;
    }

    private void BlendHealth(Player p)
    {
        if (_serverHealth < 0 || !p.gameObject.activeInHierarchy) return;
        if (_serverHealth == 0 && !_deathReported) return;
        float gap = _serverHealth - p.health;
        if (gap == 0) return;
        p.TakeServerHealth(MathF.Abs(gap) < 0.5f ? _serverHealth : p.health + gap * HealthBlend);
        if (p.health <= 0) _deathReported = false;
    }
}
