/*
 * Checks that health falling under 30 or under 10 brings one hungry note and one alert sound, that
 * the desktop health meter pulses with it, and that the phone version has neither. The desktop
 * tests each build a PlayWorld, set the health directly, then change it through the player script
 * or let time pass, and step frames before reading the notes, the sound source and the meter. The
 * phone test builds a GameFixture instead, collects the notes itself and searches the whole object
 * tree through All.
 */
using Blockhaven.Game.Audio;
using Blockhaven.Game.Scenes;
using Blockhaven.Game.Tests.Menu;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Play;

public class HealthWarningTests
{
    private static HealthMeter Meter(PlayWorld w) => Pointer.Find(w.f, "HealthMeter").GetComponent<HealthMeter>()!;

    /// <summary>
    /// Both thresholds raise the same message, so this total can't tell a crossing of 30 from one
    /// of 10.
    /// </summary>
    private static int Warnings(PlayWorld w) => w.notes.Count(n => n == Player.HungryMessage);

    // Each step: a change of health (minus loses, plus eats), then how many warnings there have been in all.
    public static TheoryData<float, float[], int[]> Paths() => new()
    {
        { 35, new[] { -3f, -3f, -1f, -1f }, new[] { 0, 1, 1, 1 } },             // past 30 once, then no more
        { 35, new[] { -6f, -10f, -10f, -3f }, new[] { 1, 1, 2, 2 } },            // past 30, then past 10
        { 35, new[] { -30f, -2f }, new[] { 1, 1 } },                             // past both in one hit: one warning
        { 29, new[] { -1f, +5f, -4f, +1f, -1f }, new[] { 0, 0, 1, 1, 2 } },     // risen back over 30 it warns again
        { 12, new[] { -2f, +1f, -2f }, new[] { 0, 0, 1 } },                      // 10 exactly is not under it
    };

    /// <summary>
    /// The fourth row shows where the line lies. From 29 a loss to 28 is silent because it began
    /// under 30, 33 down to 29 warns, and a rise to exactly 30 is enough for the next fall to 29 to
    /// warn again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void Falling_under_30_and_under_10_warns_once_per_crossing_with_the_message_and_the_alert(float start, float[] steps, int[] warnings)
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        w.script.health = start;
        var alert = w.c.sources!.gameEnd;
        // Taken before the first step, so that a play during set-up is not counted as a warning.
        int plays = alert.playCount;
        for (int i = 0; i < steps.Length; i++)
        {
            // MinusHealth takes the size of the loss, so the sign of the step is turned round.
            if (steps[i] < 0) w.script.MinusHealth(-steps[i]);
            else w.script.AddHealth(steps[i]);
            w.f.Frames(1);
            Assert.Equal(warnings[i], Warnings(w));
            Assert.Equal(warnings[i], alert.playCount - plays);
        }
        if (warnings[^1] > 0) Assert.Same(w.c.sounds[SoundBank.Hungry], alert.lastPlayed);
        Assert.Equal(SoundTier.Alert, SoundBank.TierOf(w.c.sounds[SoundBank.Hungry].name));
    }

    [Fact]
    public void The_slow_loss_warns_through_the_meter_which_pulses_and_the_sound_setting_silences_only_the_sound()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        var meter = Meter(w);
        // The meter shows 30.5 as 30, still on the line, and the next slow loss brings it to 29
        // and so across.
        w.script.health = 30.5f;
        w.f.Frames(1);
        Assert.Equal("30", meter.shown);
        Assert.False(meter.pulsing);

        // The setting is static and outlives this world, so it is switched back on once the silent
        // warning has been checked.
        Controller.globalSound = false;
        int plays = w.c.sources!.gameEnd.playCount;
        w.f.Seconds(Player.HealthLossSeconds + 0.1f);
        Assert.Equal(1, Warnings(w));
        Assert.Equal(plays, w.c.sources!.gameEnd.playCount);
        Assert.Equal("29", meter.shown);
        Assert.True(meter.pulsing);
        w.f.Seconds(HealthMeter.PulseSeconds);
        Assert.False(meter.pulsing);
        Controller.globalSound = true;

        // Under the last warning the meter keeps beating.
        w.script.MinusHealth(21);
        // The wait is longer than one pulse, so a meter that had pulsed only once for this loss
        // would be still by now.
        w.f.Seconds(HealthMeter.PulseSeconds + 0.1f);
        Assert.Equal("8", meter.shown);
        Assert.True(meter.pulsing);
    }

    [Fact]
    public void The_meter_shows_beside_the_clock_on_the_desktop_and_the_game_end_says_the_world_is_gone()
    {
        var w = new PlayWorld();
        var meter = Pointer.Find(w.f, "HealthMeter").GetComponent<UiRect>()!.screenRect;
        var clock = Pointer.Find(w.f, "Clock").GetComponent<UiRect>()!.screenRect;
        // The gap runs from the clock's right edge to the meter's left edge, so a negative value
        // would mean they overlap.
        Assert.InRange(meter.x - (clock.x + clock.width), 0f, 20f);
        Assert.Equal(clock.y, meter.y, 1);
        Assert.Equal("100", Meter(w).shown);

        w.script.MinusHealth(200);
        w.f.Seconds(1f);
        Assert.True(w.c.gameEndUI!.activeSelf);
        Assert.Equal(LevelHud.WorldEndedMessage, Pointer.Find(w.f, "WorldEnded").GetComponent<UiText>()!.text);
        Assert.Equal("0", Meter(w).shown);
        // Going from 100 to 0 in one hit passes both thresholds, yet a fatal loss gives no hungry
        // note.
        Assert.Equal(0, Warnings(w));
    }

    [Fact]
    public void The_phones_keep_their_hud_and_are_not_warned()
    {
        var f = new GameFixture(platform: PlatformIdentity.Android);
        var notes = new List<string>();
        f.game.notificationShown += notes.Add;
        f.Seconds(1.1f);
        Assert.DoesNotContain(f.scene.rootObjects.SelectMany(All), o => o.name is "HealthMeter" or "WorldEnded");
        var p = f.player.GetComponent<Player>()!;
        // From 31 to 29 crosses 30, which on the desktop would warn.
        p.health = 31;
        p.MinusHealth(2);
        f.Frames(1);
        Assert.DoesNotContain(Player.HungryMessage, notes);
    }

    private static IEnumerable<GameObject> All(GameObject o) => new[] { o }.Concat(o.children.SelectMany(All));
}
