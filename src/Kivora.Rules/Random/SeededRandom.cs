namespace Kivora.Rules;

/// <summary>
/// A small random source whose sequence is fixed by its seed on every machine and runtime (SplitMix64 with an
/// unbiased range reduction), so a run drawn by the game can be drawn again by the server.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    const ulong Gamma = 0x9E3779B97F4A7C15UL;
    ulong state;

    public SeededRandom(long seed)
    {
        Seed = seed;
        state = unchecked((ulong)seed);
    }

    public long Seed { get; }

    /// <summary>The source of <paramref name="seed"/> after <paramref name="draws"/> numbers, as a saved run resumes it.</summary>
    public static SeededRandom At(long seed, long draws)
    {
        var r = new SeededRandom(seed);
        r.state = unchecked((ulong)seed + (ulong)draws * Gamma);
        r.Draws = draws;
        return r;
    }

    /// <summary>How many numbers have been drawn; a replay that drew a different count has drifted.</summary>
    public long Draws { get; private set; }

    ulong Next64()
    {
        Draws++;
        ulong z = unchecked(state += Gamma);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Rejection keeps every value equally likely; the threshold drops the short top slice of the 64-bit range.
        ulong threshold = (0UL - span) % span;
        ulong r;
        do r = Next64(); while (r < threshold);
        return (int)((long)minInclusive + (long)(r % span));
    }

    /// <summary>A fresh seed for a new run, from the system's entropy.</summary>
    public static long NewSeed() => System.Random.Shared.NextInt64();
}
