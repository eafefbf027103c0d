using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// The state of one game: what the whole run shares across scenes (sound and auto-save switches, coins, score,
/// the skin, whether a save was continued, started or ended, the selected slot, the clock and the day). One per
/// engine, so two engines in one process play two games.
/// </summary>
public sealed class GameState
{
    public bool globalSound;
    public bool globalAutoSave;
    public int globalCoins;
    public int globalScore;
    public int globalSkin;
    public bool globalLoaded;
    public bool globalFinish;
    public bool globalStarted;
    public int globalInvSelect;
    public float time;
    public int dayCount;

    /// <summary>The seed of the next generated world; null draws one from the engine's random numbers.</summary>
    public int? worldSeed;

    /// <summary>The level being played is a large world (the ±300 square).</summary>
    public bool largeWorld;

    public static GameState Of(Engine engine) => engine.Service(_ => new GameState());

    [ThreadStatic] private static Engine? _cachedEngine;
    [ThreadStatic] private static GameState? _cached;
    [ThreadStatic] private static GameState? _loose;

    /// <summary>The game of this thread's engine; this thread's own while no engine runs on it.</summary>
    public static GameState current
    {
        get
        {
            var engine = Engine.current;
            if (engine == null) return _loose ??= new GameState();
            // Read many times a frame: the lookup is kept for the engine last asked about.
            if (!ReferenceEquals(engine, _cachedEngine) || _cached == null)
            {
                _cached = Of(engine);
                _cachedEngine = engine;
            }
            return _cached;
        }
    }
}
