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
        Assert.Equal(Enumerable.Range(min, max - min), seen.OrderBy(x => x));
    }

    [Fact]
    public void A_reversed_whole_range_stays_between_max_plus_one_and_min()
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++) seen.Add(rng.Range(60, -60));
        Assert.Equal(Enumerable.Range(-59, 120), seen.OrderBy(x => x));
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
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 10000; i++)
        {
            float v = rng.Range(a, b);
            Assert.InRange(v, lo, hi);
            least = MathF.Min(least, v);
            most = MathF.Max(most, v);
        }
        Assert.True(least - lo <= (hi - lo) * 0.01f && hi - most <= (hi - lo) * 0.01f, "the draws spread over the range");
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static List<float> Draw(Rng r) => Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(0f, 1f)).ToList();
        var a = Draw(new Rng(42));
        Assert.Equal(a, Draw(new Rng(42)));
        Assert.NotEqual(a, Draw(new Rng(43)));
        var reseeded = new Rng(1);
        reseeded.Range(0, 10);
        reseeded.Reseed(42);
        Assert.Equal(a, Draw(reseeded));
    }

    [Fact]
    public void The_engine_seed_drives_the_shared_source()
    {
        var f = new SceneFixture();
        var first = Enumerable.Range(0, 20).Select(_ => Rng.shared.Range(0, 100)).ToList();
        var again = new SceneFixture();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Rng.shared.Range(0, 100)));
        f.Frames(1);
        again.Frames(1);
    }
}
