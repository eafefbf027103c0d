/*
 * Checks the game clock, the night's sleep and the sun's path by setting the static clock and day
 * fields on Controller and then letting the game run. The midnight test makes a single Tick call,
 * while the others advance the fixture by frames or seconds. The sleep tests start from AtBed,
 * which puts a bed in an empty level and hands it to the player, so no walking is needed. Clock
 * values are hours from 0 up to 24. A fixture has to exist before those fields are set, because
 * they describe the running game.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Control;

public class DayNightTests
{
    [Fact]
    public void Midnight_wraps_the_clock_and_scores_the_day()
    {
        var f = new GameFixture();
        f.Frames(1);
        // Just 0.005 hours short of midnight, so the one Tick below is enough to cross it. The
        // clock is then expected at exactly 0, which means that whatever the step ran past 24 is
        // dropped and not carried into the new day.
        Controller.time = 23.995f;
        Controller.dayCount = 1;
        Controller.globalScore = 100;
        f.controller.Tick();
        Assert.Equal(0f, Controller.time);
        Assert.Equal(2, Controller.dayCount);
        // From 100, the finished day must add between 60 and 79 points, both ends included.
        Assert.InRange(Controller.globalScore, 160, 179);
        Assert.Equal("DAY 2", f.controller.dayCountText!.text);
        Assert.Equal("12:00 AM", f.controller.timeCountText!.text);
    }

    // The rule as first written read "12:00 AM" at noon and "13:00 AM" at one in the afternoon.
    [Theory]
    [InlineData(0f, "12:00 AM")]
    [InlineData(0.99f, "12:00 AM")]
    [InlineData(1f, "1:00 AM")]
    [InlineData(7.5f, "7:00 AM")]
    [InlineData(11.99f, "11:00 AM")]
    [InlineData(12f, "12:00 PM")]
    [InlineData(12.5f, "12:00 PM")]
    [InlineData(13f, "1:00 PM")]
    [InlineData(13.5f, "1:00 PM")]
    [InlineData(23.9f, "11:00 PM")]
    public void The_time_text_is_the_ordinary_twelve_hour_clock(float time, string text) => Assert.Equal(text, Controller.TimeText(time));

    /// <summary>
    /// Sets bedCol by hand, the field that tells the player which bed is in reach. The bed's X of
    /// 3.2 is what the position check in the sleeping test is measured from.
    /// </summary>
    private static (GameFixture f, SleepButton button, Player player) AtBed()
    {
        var f = EmptyLevel();
        var bed = Place(f, BlockCatalogue.Bed, 3.2f, 0);
        var player = f.player.GetComponent<Player>()!;
        player.bedCol = bed;
        return (f, f.controller.hud.sleepButton!.GetComponent<SleepButton>()!, player);
    }

    /// <summary>
    /// At 20:00 on day 3 midnight still lies ahead, so the player wakes on day 4. At 3:00 on day 4
    /// it has already passed, so the day number must stay at 4.
    /// </summary>
    [Theory]
    [InlineData(20f, 3, 4)]
    [InlineData(3f, 4, 4)]
    public void Sleeping_skips_to_seven_in_the_morning(float time, int day, int wakeDay)
    {
        var (f, button, player) = AtBed();
        Controller.time = time;
        Controller.dayCount = day;
        f.controller.RefreshDay();
        int score = Controller.globalScore;
        button.ButtonSleep();
        Assert.True(player.sleep);
        Assert.True(f.controller.sleepUI!.activeSelf);
        // The sleeper is laid 0.4 to the right of the bed's own X and 0.8 up, with X scale
        // negative so that the figure is mirrored.
        Assert.Equal(3.2f + 0.4f, f.player.position.X, 1e-4f);
        Assert.Equal(0.8f, f.player.position.Y, 1e-4f);
        Assert.True(f.player.localScale.X < 0, "turned against a bed that faces right");

        // The button hides when the player leaves the bed; the night still ends.
        f.controller.hud.sleepButton!.SetActive(false);
        f.Seconds(3.6f);
        Assert.False(player.sleep);
        Assert.False(f.controller.sleepUI.activeSelf);
        // The 3.6 seconds outlast the night, and the clock runs on after waking, hence a small
        // range above 7 and not an exact value.
        Assert.InRange(Controller.time, 7f, 7.1f);
        Assert.Equal(wakeDay, Controller.dayCount);
        Assert.Equal("DAY " + wakeDay, f.controller.dayCountText!.text);
        Assert.Equal("7:00 AM", f.controller.timeCountText!.text);
        // A night slept through gives no day score, even in the case that crosses midnight, unlike
        // the wrap in Tick.
        Assert.Equal(score, Controller.globalScore);
    }

    /// <summary>
    /// 18 and 5 are refused themselves, so the hours for sleeping lie strictly between them, across
    /// midnight.
    /// </summary>
    [Theory]
    [InlineData(18f)]
    [InlineData(5f)]
    [InlineData(12f)]
    public void Sleep_is_refused_in_the_daytime(float time)
    {
        var (f, button, player) = AtBed();
        var shown = new List<string>();
        f.game.notificationShown += shown.Add;
        try
        {
            Controller.time = time;
            button.ButtonSleep();
        }
        finally
        {
            // The handler can be removed this way because two delegates made from the same list
            // and method compare equal.
            f.game.notificationShown -= shown.Add;
        }
        Assert.Equal(new[] { Controller.CantSleepMessage }, shown);
        Assert.False(player.sleep);
        Assert.False(f.controller.sleepUI!.activeSelf);
    }

    [Fact]
    public void The_sun_eases_towards_its_place_over_the_camera_and_then_rests()
    {
        var f = new GameFixture();
        f.Frames(1);
        var sun = f.scene.rootObjects.Single(o => o.name == "Sun");
        var sm = sun.GetComponent<SunMoon>()!;
        f.Frames(30);
        // Only X and Y are compared, so a difference in depth between the sun and its target does
        // not count.
        Assert.InRange(Vector2.Distance(new Vector2(sun.position.X, sun.position.Y), new Vector2(sm.newPos.X, sm.newPos.Y)), 0, 0.01f);
        var cam = f.controller.gameObject.position;
        // A whole day is one full turn: 6:00 gives 6 / 24 * 360 = 90 degrees, to which plusDegress
        // is added before the change to radians.
        float a = (Controller.time / 24 * 360 + sm.plusDegress) * MathF.PI / 180;
        // The path is an ellipse 10 wide and 17 high from its centre, which follows 0.8 of the
        // camera's X and sits 8 below its Y. The tolerance leaves room for small movements of
        // clock and camera between frames.
        Assert.Equal(cam.X * 0.8f + MathF.Cos(a) * 10, sm.newPos.X, 0.05f);
        Assert.Equal(cam.Y - 8 + MathF.Sin(a) * 17, sm.newPos.Y, 0.05f);
    }
}
