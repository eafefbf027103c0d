using System.Runtime.CompilerServices;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// What the game hands the host of one engine: the notifications it shows, the save before quitting and the state
/// for --dump-state. Kept per engine, so what one run or test subscribes to goes with its engine.
/// </summary>
public sealed class GameServices
{
    private static readonly ConditionalWeakTable<Engine, GameServices> PerEngine = new();

    private readonly Engine _engine;

    private GameServices(Engine engine) => _engine = engine;

    /// <summary>The engine's services, made the first time they are asked for.</summary>
    public static GameServices Of(Engine engine) => PerEngine.GetValue(engine, e => new GameServices(e));

    /// <summary>Raised for every notification the game shows; the host collects them for --dump-state.</summary>
    public event Action<string>? notificationShown;

    public void RaiseNotification(string message) => notificationShown?.Invoke(message);

    /// <summary>Called when the player closes the window or the run ends, so the game can save.</summary>
    public void BeforeQuit() => GameSetup.SaveBeforeQuit();

    /// <summary>The game's state as JSON for --dump-state, given the notifications shown during the run.</summary>
    public string DumpState(IReadOnlyList<string> notifications) => Diagnostics.StateDump.ToJson(_engine, notifications);
}
