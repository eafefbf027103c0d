using System.Globalization;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

public sealed partial class Controller
{
    public const float ClockStep = 0.0075f;

    /// <summary>Every 0.25 s of game time the clock moves on; each midnight scores the day.</summary>
    private IEnumerable<object?> ClockTick()
    {
        while (true)
        {
            yield return new Wait(0.25f);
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
            globalScore += Rng.shared.Range(60, 80);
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
        if (timeCountText != null) timeCountText.text = TimeText(time);
    }

    public static string TimeText(float t)
    {
        float h = MathF.Floor(t);
        float shown = h % 12 == 0 ? 12 : h % 12;
        return SaveText.Float(shown) + (h >= 12 ? ":00 PM" : ":00 AM");
    }
}
