/*
 * Picks percentiles by nearest rank from a sorted copy: the 95th of ten values is the tenth, and
 * an empty list gives NaN.
 */
namespace Kivora.Bench.Quiz;

public static class Stats
{
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
