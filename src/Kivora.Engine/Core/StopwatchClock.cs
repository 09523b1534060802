/*
 * Counts ticks from construction on the Stopwatch timer, scaled to IClock ticks; Now is derived
 * from Ticks, so both share one scale.
 */
using System.Diagnostics;

namespace Kivora.Engine;

/// <summary>Real time since the clock was made.</summary>
public sealed class StopwatchClock : IClock
{
    readonly long start = Stopwatch.GetTimestamp();

    public long Ticks => (long)((Stopwatch.GetTimestamp() - start) * ((double)IClock.TicksPerSecond / Stopwatch.Frequency));

    public double Now => (double)Ticks / IClock.TicksPerSecond;
}
