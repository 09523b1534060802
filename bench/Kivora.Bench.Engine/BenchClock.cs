using Kivora.Engine;

namespace Kivora.Bench.Engine;

/// <summary>A clock the benchmark steps by whole frames.</summary>
public sealed class BenchClock : IClock
{
    public long Ticks { get; set; }
    public double Now => (double)Ticks / IClock.TicksPerSecond;
}
