/*
 * Checks the seeded number source Rng: the bounds of its whole and real ranges, how evenly whole
 * numbers fall, and that a seed repeats its sequence. Seeds are fixed, so the statistical checks
 * see the same draws on each run. The last test goes through the engine, where a Roller draws from
 * the shared source once per frame and Roll returns its log for comparison between seeds.
 */
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    public void A_whole_range_hits_min_and_max_minus_one_and_never_max(int min, int max)
    {
        var rng = new Rng(123);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(rng.Range(min, max));
        // Enumerable.Range takes a start and a count, so -5 and 5 give the ten numbers -5 to 4. A
        // missing value and a draw equal to max both fail here.
        Assert.Equal(Enumerable.Range(min, max - min), seen.OrderBy(x => x));
    }

    // Each row: the bounds as given, then the lowest and highest number a draw may give.
    [Theory]
    [InlineData(0, 3, 0, 2)]
    [InlineData(-5, 5, -5, 4)]
    [InlineData(60, -60, -59, 60)] // the sideways push of a dropped item
    [InlineData(3, 0, 1, 3)]
    [InlineData(1, 0, 1, 1)]
    public void Every_whole_number_between_the_drawn_bounds_comes_about_equally_often(int first, int second, int lowest, int highest)
    {
        var rng = new Rng(7);
        int values = highest - lowest + 1;
        // With 400 expected draws per value the standard deviation is just under 20, hence the
        // margin of 100 below. Changing one means working out the other again.
        const int perValue = 400;
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < values * perValue; i++)
        {
            int v = rng.Range(first, second);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        // Only values that were drawn have a count, so this must show that none is missing before
        // the counts are compared. Given 60 and -60, the first bound can be drawn and the second
        // cannot, leaving 120 values.
        Assert.Equal(Enumerable.Range(lowest, values), counts.Keys.Order());
        // At least five standard deviations either side: a skewed or off-by-one draw is far outside.
        Assert.All(counts, c => Assert.InRange(c.Value, perValue - 100, perValue + 100));
    }

    [Fact]
    public void An_empty_whole_range_gives_its_bound()
    {
        var rng = new Rng(7);
        Assert.Equal(4, rng.Range(4, 4));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, -3f)]
    [InlineData(1f, 1f)]
    public void A_real_range_stays_within_its_closed_bounds(float a, float b)
    {
        var rng = new Rng(99);
        // Bounds may come in falling order, as with 3 and -3, so they are sorted before the check.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 10000; i++)
        {
            float v = rng.Range(a, b);
            Assert.InRange(v, lo, hi);
            least = MathF.Min(least, v);
            most = MathF.Max(most, v);
        }
        // About 100 of 10000 even draws fall in the outermost hundredth at either end. For equal
        // bounds the allowance is zero, so the draw must be the bound itself.
        Assert.True(least - lo <= (hi - lo) * 0.01f && hi - most <= (hi - lo) * 0.01f, "the draws spread over the range");
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        // Alternates whole and real draws, so both kinds must advance the sequence repeatably.
        static List<float> Draw(Rng r) => Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(0f, 1f)).ToList();
        var a = Draw(new Rng(42));
        Assert.Equal(a, Draw(new Rng(42)));
        Assert.NotEqual(a, Draw(new Rng(43)));
        var reseeded = new Rng(1);
        // Moves the source off its starting state, so Reseed has to discard what was drawn before.
        reseeded.Range(0, 10);
        reseeded.Reseed(42);
        Assert.Equal(a, Draw(reseeded));
    }

    /// <summary>Draws from the shared source in every frame, as game code does.</summary>
    private sealed class Roller : Behaviour
    {
        public readonly List<int> rolls = new();
        protected override void Update() => rolls.Add(Rng.shared.Range(0, 1_000_000));
    }

    private static (SceneFixture f, List<int> rolls) Roll(int seed, int frames)
    {
        Roller? roller = null;
        var f = new SceneFixture(_ => roller = new GameObject("roller").AddComponent(new Roller()), seed: seed);
        f.Frames(frames);
        return (f, roller!.rolls);
    }

    [Fact]
    public void The_engine_seed_drives_the_shared_source_over_frames()
    {
        var (f, first) = Roll(5, 30);
        Assert.Same(f.engine.random, Rng.shared);
        Assert.Equal(30, first.Count);
        // A few repeats are tolerated, though unlikely among a million values; a source restarted
        // each frame would give one value only.
        Assert.True(first.Distinct().Count() > 25, "each frame draws anew");

        // A new engine with the same seed repeats the run's draws; another seed does not.
        Assert.Equal(first, Roll(5, 30).rolls);
        var (other, changed) = Roll(6, 30);
        Assert.Same(other.engine.random, Rng.shared);
        Assert.NotEqual(first, changed);
    }
}
