namespace Blockhaven.Game;

// The clock is its own type; these forward to it for the callers that ask the controller.
public sealed partial class Controller
{
    public const float ClockStep = GameClock.ClockStep;

    /// <summary>The scene's clock over the game's hour and day, made at the first ask (the HUD is built by then).</summary>
    public GameClock clock => _clock ??= new GameClock(hud, isLevel);

    private GameClock? _clock;

    /// <summary>One step of the clock.</summary>
    public void Tick() => clock.Tick();

    public void RefreshDay() => clock.RefreshDay();

    public void RefreshTime() => clock.RefreshTime();

    public static string TimeText(float t) => GameClock.TimeText(t);
}
