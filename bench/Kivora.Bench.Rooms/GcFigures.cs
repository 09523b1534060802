/*
 * Captures the collector's running totals and carries them between processes as a line of text.
 * Now takes a reading, ToLine and Parse move it across, and subtracting an earlier reading from a
 * later one gives the cost of the time between; addition sums several servers.
 */
using System.Globalization;

namespace Kivora.Bench.Rooms;

/// <summary>A process's collector figures at one moment; two of them give what a measuring window cost.</summary>
public sealed record GcFigures(long AllocatedBytes, double PausedMs, int Gen0, int Gen1, int Gen2)
{
    public static readonly GcFigures Zero = new(0, 0, 0, 0, 0);

    public static GcFigures Now() => new(GC.GetTotalAllocatedBytes(precise: false), GC.GetTotalPauseDuration().TotalMilliseconds,
        GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    /// <summary>
    /// Field order must match Parse, and the invariant culture keeps the decimal mark a point:
    /// "1048576 12.5 3 1 0". Pauses are rounded to a tenth of a millisecond.
    /// </summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{AllocatedBytes} {PausedMs:F1} {Gen0} {Gen1} {Gen2}");

    public static GcFigures Parse(string line)
    {
        // Needs at least five fields with single spaces between them; a missing or malformed one
        // throws.
        var f = line.Split(' ');
        return new(long.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[1], CultureInfo.InvariantCulture),
            int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture));
    }

    public static GcFigures operator -(GcFigures a, GcFigures b) =>
        new(a.AllocatedBytes - b.AllocatedBytes, a.PausedMs - b.PausedMs, a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2);

    public static GcFigures operator +(GcFigures a, GcFigures b) =>
        new(a.AllocatedBytes + b.AllocatedBytes, a.PausedMs + b.PausedMs, a.Gen0 + b.Gen0, a.Gen1 + b.Gen1, a.Gen2 + b.Gen2);
}
