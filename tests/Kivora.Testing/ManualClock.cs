/*
 * Keeps time as an integer tick count that both advance methods add to, and derives seconds from
 * it on each read, so Now gathers no floating-point summing error.
 */
using Kivora.Engine;

namespace Kivora.Testing;

/// <summary>A clock that moves only when told, in whole ticks.</summary>
public sealed class ManualClock : IClock
{
    public long Ticks { get; private set; }

    public double Now => (double)Ticks / IClock.TicksPerSecond;

    public void AdvanceTicks(long ticks)
    {
        if (ticks < 0) throw new ArgumentOutOfRangeException(nameof(ticks), "time does not run backwards");
        Ticks += ticks;
    }

    public void Advance(double seconds) => AdvanceTicks((long)Math.Round(seconds * IClock.TicksPerSecond));
}
