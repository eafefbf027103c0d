namespace Blockhaven.Platform.Runtime;

/// <summary>
/// Equality for a grid cell packed as one long (one coordinate in each half). The long's own hash folds its halves
/// together with exclusive or, so the cells near the origin share a few dozen hashes and a table of a large world's
/// cells became chains hundreds long; this one spreads them.
/// </summary>
public sealed class CellKeys : IEqualityComparer<long>
{
    public static readonly CellKeys Instance = new();

    public bool Equals(long a, long b) => a == b;

    public int GetHashCode(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> 32);
}
