/*
 * Gathers timings in a plain list and works out percentiles on request over the samples added so
 * far. The list has no locking, so concurrent callers must not share an instance.
 */
using System.Globalization;

namespace Kivora.Bench.Server;

/// <summary>Collected timings in milliseconds, with nearest-rank percentiles.</summary>
public sealed class LatencyStats
{
    private readonly List<double> samples = new();

    public int Count => samples.Count;

    public void Add(double milliseconds) => samples.Add(milliseconds);

    public double Percentile(double p) => NearestRank.Percentile(samples, p);

    public double P50 => Percentile(50);

    public double P95 => Percentile(95);

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $"p50 {P50:0.000} ms  p95 {P95:0.000} ms  (n={Count})");
}
