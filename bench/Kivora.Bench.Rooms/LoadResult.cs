namespace Kivora.Bench.Rooms;

/// <summary>What one load run measured; printed by the load child as one JSON line.</summary>
public sealed class LoadResult
{
    public double P50Ms { get; set; }
    public double P99Ms { get; set; }
    public double P999Ms { get; set; }
    public double MaxMs { get; set; }
    public long Samples { get; set; }
    public long Sent { get; set; }
    public long Received { get; set; }
    /// <summary>Reports received between MEASURE start and MEASURE end.</summary>
    public long WindowReceived { get; set; }
    public long Lost { get; set; }
    public long Reordered { get; set; }
    public long SeqBackwards { get; set; }
    public long Errors { get; set; }
    public double CpuSeconds { get; set; }
    public double WallSeconds { get; set; }
    public double SetupSeconds { get; set; }
}
