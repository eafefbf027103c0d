/*
 * Checks the synthesised sound bank by measuring its samples: length, peak, loudness, silent ends,
 * pitch variation and repeatability. Clips fall into three tiers, frequent, event and alert, and
 * the tests hold each tier to its own loudness and peak. All tests read one shared bank, and the
 * Clips table doubles as the full list of expected names.
 */
using Blockhaven.Game.Audio;
using Blockhaven.Platform.Audio;

namespace Blockhaven.Game.Tests.Audio;

public class SoundBankTests
{
    static readonly SoundBank Bank = SoundBank.Build();

    // Name, shortest and longest allowed length in seconds.
    public static TheoryData<string, double, double> Clips() => new()
    {
        { "place", 0.05, 0.4 },
        { "mine", 0.05, 0.4 },
        { "footsteps", 0.5, 0.7 },
        { "explosion", 0.6, 1.25 },
        { "click", 0.04, 0.4 },
        { "jump", 0.05, 0.4 },
        { "chestOpen", 0.2, 0.9 },
        { "chestClose", 0.1, 0.9 },
        { "craft", 0.2, 0.9 },
        { "pickUp", 0.05, 0.4 },
        { "hurt", 0.1, 0.6 },
        { "gameOver", 0.6, 0.9 },
        { "door", 0.2, 0.9 },
        { "eat", 0.2, 0.6 },
        { "notify", 0.05, 0.4 },
        { "piston", 0.1, 0.6 },
        { "hungry", 0.2, 0.6 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_audible_levelled_bounded_and_click_free(string name, double shortest, double longest)
    {
        // Single fails on a missing name as well as on one used twice.
        var clip = Bank.All.Single(c => c.name == name);
        float[] s = clip.samples;

        Assert.Equal(SoundBank.SampleRate, clip.sampleRate);
        Assert.InRange(clip.length, shortest, longest);
        // Levelled by loudness now, so peaks differ; none may reach full scale.
        Assert.InRange(Synth.Peak(s), 0.1f, SoundBank.PeakCeiling);
        Assert.InRange(Synth.Rms(s), 0.04, 0.35);
        Assert.All(s, x => Assert.True(float.IsFinite(x) && Math.Abs(x) <= 1f));
        // Starts and ends at silence, so no play begins or ends with a step.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // The four samples at each end must stay under 0.01, so a clip that starts at 0 and then
        // jumps is caught too.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Math.Abs(s[i]) < 0.01f, $"{name} starts with a click at sample {i}: {s[i]}");
            Assert.True(Math.Abs(s[^(i + 1)]) < 0.01f, $"{name} ends with a click at sample {s.Length - 1 - i}: {s[^(i + 1)]}");
        }
    }

    [Fact]
    public void Tiers_are_loudness_levelled_frequent_below_events_below_alerts()
    {
        // Measured from the clips themselves, not from the levels the bank aims at.
        var tiers = Bank.All.GroupBy(c => SoundBank.TierOf(c.name))
            .ToDictionary(g => g.Key, g => g.Select(c => (c.name, db: SoundBank.Loudness(c.samples))).ToList());
        // The names are sorted before comparing, so a clip that is added or moved to another tier
        // must be entered here in alphabetical order.
        Assert.Equal(
            ["click", "footsteps", "jump", "mine", "pickUp", "place"],
            tiers[SoundTier.Frequent].Select(c => c.name).Order());
        Assert.Equal(
            ["chestClose", "chestOpen", "craft", "door", "eat", "piston"],
            tiers[SoundTier.Event].Select(c => c.name).Order());
        Assert.Equal(["explosion", "gameOver", "hungry", "hurt", "notify"], tiers[SoundTier.Alert].Select(c => c.name).Order());

        foreach (var (tier, clips) in tiers)
        {
            double spread = clips.Max(c => c.db) - clips.Min(c => c.db);
            Assert.True(spread <= 3, $"{tier} spreads over {spread:0.0} dB: {string.Join(", ", clips.Select(c => $"{c.name} {c.db:0.0}"))}");
            // Each clip may stray 1 dB from its tier's target level, so changing a target means
            // levelling the clips again.
            Assert.All(clips, c => Assert.InRange(c.db, SoundBank.LevelOf(tier) - 1, SoundBank.LevelOf(tier) + 1));
        }
        // The loudest clip of one tier is compared with the quietest of the next, so the tiers
        // cannot overlap even by a single clip.
        Assert.True(tiers[SoundTier.Frequent].Max(c => c.db) < tiers[SoundTier.Event].Min(c => c.db), "frequent sounds must be the quietest");
        Assert.True(tiers[SoundTier.Event].Max(c => c.db) < tiers[SoundTier.Alert].Min(c => c.db), "alerts must be the loudest");
    }

    /// <summary>
    /// Peaks are turned into dBFS after the output gain: a product of 1 gives 0 dB and 0.5 gives
    /// about -6. The 0.01 dB of slack in the limits covers float rounding.
    /// </summary>
    [Fact]
    public void No_clip_peaks_above_its_tier_as_the_output_hears_it()
    {
        // The output gets OutputGain of each clip at full volume; the tiers' peaks are what it hears.
        var heard = Bank.All.Select(c => (c.name, tier: SoundBank.TierOf(c.name), db: 20 * Math.Log10(Synth.Peak(c.samples) * SoundBank.OutputGain))).ToList();
        Assert.All(heard, c => Assert.True(c.db <= SoundBank.PeakOf(c.tier) + 0.01, $"{c.name} peaks at {c.db:0.0} dBFS, over its {c.tier} ceiling"));
        Assert.True(SoundBank.FrequentPeak <= SoundBank.EventPeak && SoundBank.EventPeak <= SoundBank.AlertPeak);
        // Everything heard often stays under -8 dBFS; only an alert may go above.
        Assert.All(heard.Where(c => c.tier != SoundTier.Alert), c => Assert.True(c.db < -7.99, $"{c.name} {c.db:0.0}"));
    }

    /// <summary>
    /// The signal is a steady 300 Hz tone at 0.3 with a short noise burst at 0.9 in the middle.
    /// Under the 0.5 ceiling the tone must come through untouched; the 0.2 ceiling lies below the
    /// tone itself, so there only the peak is checked.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.002)]
    [InlineData(0.2f, 0.001)]
    public void The_limiter_holds_the_ceiling_and_leaves_quiet_parts_alone(float ceiling, double window)
    {
        var s = Synth.Silence(0.2).Mix(Synth.Tone(0.2, Wave.Sine, 300), 0, 0.3).Mix(Synth.WhiteNoise(0.003, 5), 0.1, 0.9);
        // Slicing an array copies it, so this keeps the opening samples as they were before Limit
        // changes s in place.
        var quiet = s[..1000];
        s.Limit(ceiling, window);
        Assert.True(Synth.Peak(s) <= ceiling + 1e-6f);
        if (ceiling >= 0.3f) Assert.Equal(quiet, s[..1000]);
    }

    [Fact]
    public void Only_frequent_sounds_vary_in_pitch_and_only_by_a_few_per_cent()
    {
        Assert.All(Bank.All, c =>
        {
            // A variation of 0.01 to 0.06 is 1 to 6 per cent; the other tiers must have exactly
            // none.
            if (SoundBank.TierOf(c.name) == SoundTier.Frequent) Assert.InRange(c.pitchVariation, 0.01f, 0.06f);
            else Assert.Equal(0f, c.pitchVariation);
        });
    }

    [Fact]
    public void Bank_lists_every_clip_once_in_the_game_order()
    {
        Assert.Equal(13, Bank.sounds.Length);
        // The constants are indexes into the array, so reordering the sounds without them would
        // play the wrong clip.
        Assert.Equal("piston", Bank.sounds[SoundBank.Piston].name);
        Assert.Equal("gameOver", Bank.sounds[SoundBank.GameOver].name);

        var all = Bank.All.ToList();
        // The full listing holds four more clips than the 13 in the indexed array.
        Assert.Equal(17, all.Count);
        Assert.Equal(all.Count, all.Select(c => c.name).Distinct().Count());
        // A new clip needs a row in the Clips table as well, or this comparison fails; that way
        // none escapes the per-clip checks.
        Assert.Equal(Clips().Select(row => (string)row[0]).Order(), all.Select(c => c.name).Order());
    }

    [Fact]
    public void Build_is_deterministic()
    {
        var again = SoundBank.Build().All.ToList();
        // Clips are paired by position, so a changed order fails just as changed samples do.
        Assert.All(Bank.All.Zip(again), pair =>
        {
            Assert.Equal(pair.First.name, pair.Second.name);
            Assert.Equal(pair.First.samples, pair.Second.samples);
        });
    }
}
