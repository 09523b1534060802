namespace Kivora.Engine;

/// <summary>The game's random numbers: uniform integers from half-open ranges.</summary>
public static class Rand
{
    static Random random = new();

    public static void Seed(int s) => random = new Random(s);

    /// <summary>Uniform in [minInclusive, maxExclusive); an empty range gives minInclusive.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform between a and b, both ends included.</summary>
    public static float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);
}
