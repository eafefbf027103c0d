namespace Blockhaven.Platform.Runtime;

/// <summary>The run's one source of random numbers, seedable so that a headless run repeats exactly.</summary>
public sealed class Rng
{
    private Random _random;

    public Rng(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A whole number from min up to but not including max; with min above max, from max + 1 up to min.</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return _random.Next(min, max);
        return _random.Next(max + 1, min + 1);
    }

    /// <summary>A real number from the closed range min..max.</summary>
    public float Range(float min, float max)
    {
        const int steps = 1 << 24;
        float t = _random.Next(0, steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>The engine's source, for game code.</summary>
    public static Rng shared => Engine.current?.random ?? Fallback;

    private static readonly Rng Fallback = new(0);
}
