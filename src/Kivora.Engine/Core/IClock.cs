namespace Kivora.Engine;

/// <summary>The engine's time source: seconds since start, also readable as whole ticks.</summary>
public interface IClock
{
    public const long TicksPerSecond = TimeSpan.TicksPerSecond;

    double Now { get; }

    /// <summary>Whole ticks (10,000,000 per second); waits are counted in these so sums never drift.</summary>
    long Ticks => (long)Math.Round(Now * TicksPerSecond);
}
