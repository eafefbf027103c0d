namespace Blockhaven.Game.Art;

/// <summary>
/// Stateless hash noise: a texel's value depends only on (x, y, seed), so painting order never
/// changes a picture. Coordinates wrap by a period so block textures tile.
/// </summary>
internal static class Noise
{
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            h *= 0x27d4eb2du;
            h ^= h >> 16;
            return h;
        }
    }

    /// <summary>0..1 from the hash.</summary>
    public static float Rand(int x, int y, int seed) => (Hash(x, y, seed) & 0xffffff) / 16777216f;

    /// <summary>Integer 0..n-1 from the hash.</summary>
    public static int Pick(int x, int y, int seed, int n) => (int)(Hash(x, y, seed) % (uint)n);

    public static int Wrap(int v, int period) => ((v % period) + period) % period;

    /// <summary>Smooth value noise on a lattice of cellX by cellY texels that repeats every period texels.</summary>
    public static float Value(int x, int y, int cellX, int cellY, int seed, int periodX = 16, int periodY = 16)
    {
        int px = Math.Max(1, periodX / cellX), py = Math.Max(1, periodY / cellY);
        float fx = (float)x / cellX, fy = (float)y / cellY;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = Smooth(fx - ix), ty = Smooth(fy - iy);
        float a = Rand(Wrap(ix, px), Wrap(iy, py), seed), b = Rand(Wrap(ix + 1, px), Wrap(iy, py), seed);
        float c = Rand(Wrap(ix, px), Wrap(iy + 1, py), seed), d = Rand(Wrap(ix + 1, px), Wrap(iy + 1, py), seed);
        return Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty);
    }

    /// <summary>Two octaves over a 16-texel tile: broad patches with finer grit.</summary>
    public static float Fbm(int x, int y, int seed, int period = 16) =>
        0.55f * Value(x, y, 8, 8, seed, period, period) + 0.3f * Value(x, y, 4, 4, seed + 1, period, period) +
        0.15f * Value(x, y, 2, 2, seed + 2, period, period);

    private static float Smooth(float t) => t * t * (3 - 2 * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
