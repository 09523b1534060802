/*
 * Interpolates a percentile between the entries around its fractional rank.
 */
namespace Kivora.Bench.AudioOffset;

static class Stats
{
    /// <summary>Linear-interpolated percentile of an ascending list.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        double pos = p / 100 * (sorted.Count - 1);
        // Four values at p 50 give pos 1.5, halfway between entries 1 and 2.
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
