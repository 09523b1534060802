using System.Globalization;

namespace Kivora.Bench.Server;

/// <summary>Collected timings in milliseconds, with nearest-rank percentiles.</summary>
public sealed class LatencyStats
{
    private readonly List<double> samples = new();

    public int Count => samples.Count;

    public void Add(double milliseconds) => samples.Add(milliseconds);

    public double Percentile(double p)
    {
        if (samples.Count == 0)
        {
            return double.NaN;
        }

        var sorted = samples.Order().ToArray();
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double P50 => Percentile(50);

    public double P95 => Percentile(95);

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $"p50 {P50:0.000} ms  p95 {P95:0.000} ms  (n={Count})");
}
