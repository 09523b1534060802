/*
 * Sorts the values and picks the one at rank ceil(p / 100 * n): p = 50 of five values gives the
 * third smallest, and no values give NaN.
 */
namespace Kivora.Bench;

/// <summary>Nearest-rank percentiles, the one definition the benches print.</summary>
public static class NearestRank
{
    public static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
