using System.Globalization;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>
/// The game's clock: it moves the hour of the game's state on and scores each midnight, and writes the day and the
/// hour on the HUD's clock (the level has one; the menu's clock runs unseen).
/// </summary>
public sealed class GameClock
{
    public const float ClockStep = 0.0075f;

    private readonly Hud _hud;
    private readonly bool _shown;

    public GameClock(Hud hud, bool shown)
    {
        _hud = hud;
        _shown = shown;
    }

    /// <summary>Every 0.25 s of game time the clock moves on; each midnight scores the day.</summary>
    public IEnumerable<object?> Run()
    {
        var wait = new Wait(0.25f); // one for the level's life: the clock ticks four times a second
        while (true)
        {
            yield return wait;
            Tick();
        }
    }

    /// <summary>One step of the clock.</summary>
    public void Tick()
    {
        var state = GameState.current;
        state.time += ClockStep;
        if (state.time >= 24)
        {
            state.time = 0;
            state.dayCount++;
            state.globalScore = Controller.AddCapped(state.globalScore, Rng.shared.Range(60, 80));
            RefreshDay();
        }
        if (_shown) RefreshTime();
    }

    public void RefreshDay()
    {
        if (_hud.dayCountText is { } text) text.text = "DAY " + GameState.current.dayCount.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Writes the hour on the 12-hour clock: midnight is 12 AM, noon 12 PM.</summary>
    public void RefreshTime()
    {
        if (_hud.timeCountText is not UiText timeCountText) return;
        float time = GameState.current.time;
        // The text changes once an hour of game time but this runs each tick: it is rebuilt only when it would differ.
        float hour = MathF.Floor(time);
        var culture = CultureInfo.CurrentCulture;
        if (hour != _shownHour || culture != _shownCulture || !ReferenceEquals(timeCountText.text, _shownTime))
        {
            _shownTime = TimeText(time);
            _shownHour = hour;
            _shownCulture = culture;
        }
        timeCountText.text = _shownTime;
    }

    private float _shownHour = float.NaN;
    private CultureInfo? _shownCulture;
    private string? _shownTime;

    public static string TimeText(float t)
    {
        float h = MathF.Floor(t);
        float shown = h % 12 == 0 ? 12 : h % 12;
        return SaveText.Float(shown) + (h >= 12 ? ":00 PM" : ":00 AM");
    }
}
