using System.Globalization;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

public sealed partial class Controller
{
    public const float ClockStep = 0.0075f;

    /// <summary>Every 0.25 s of game time the clock moves on; each midnight scores the day.</summary>
    private IEnumerable<object?> ClockTick()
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
        time += ClockStep;
        if (time >= 24)
        {
            time = 0;
            dayCount++;
            globalScore = AddCapped(globalScore, Rng.shared.Range(60, 80));
            RefreshDay();
        }
        if (isLevel) RefreshTime();
    }

    public void RefreshDay()
    {
        if (dayCountText != null) dayCountText.text = "DAY " + dayCount.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Writes the hour on the 12-hour clock: midnight is 12 AM, noon 12 PM.</summary>
    public void RefreshTime()
    {
        if (timeCountText == null) return;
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
