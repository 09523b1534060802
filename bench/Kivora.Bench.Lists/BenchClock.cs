using Kivora.Engine;

namespace Kivora.Bench.Lists;

/// <summary>A clock the headless run steps by whole frames.</summary>
public sealed class BenchClock : IClock
{
    public long Ticks { get; set; }
    public double Now => (double)Ticks / IClock.TicksPerSecond;
}
