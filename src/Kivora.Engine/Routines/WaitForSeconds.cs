namespace Kivora.Engine;

/// <summary>Resume on the first frame whose clock time is at or after the yield time plus <see cref="Seconds"/>.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(double seconds)
    {
        Seconds = seconds;
        Ticks = (long)Math.Round(Math.Max(0, seconds) * IClock.TicksPerSecond);
    }

    public double Seconds { get; }
    public long Ticks { get; }
}
