namespace Kivora.Desktop.Hosting;

/// <summary>Frame timings of one run after a warm-up: frames per second and the work inside each frame (update + draw).</summary>
public sealed class FrameStats
{
    private readonly List<double> _work = new(4096);
    private double _firstStart = double.NaN;
    private int _seen;

    /// <summary>Frames left out at the start (glyph rasterising, picture uploads).</summary>
    public int Warmup { get; init; }

    /// <summary>Every frame run, warm-up included.</summary>
    public int TotalFrames => _seen;
    public int Frames => _work.Count;
    public double Seconds { get; private set; }
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    public void Add(double frameStart, double workSeconds, long allocatedBytes = 0)
    {
        if (_seen++ < Warmup) return;
        if (double.IsNaN(_firstStart)) _firstStart = frameStart;
        _work.Add(workSeconds);
        _allocated += allocatedBytes;
    }

    private long _allocated;

    /// <summary>Managed bytes allocated on the frame loop's thread per frame, on average.</summary>
    public double AllocatedBytesPerFrame => Frames == 0 ? 0 : _allocated / (double)Frames;

    public void Finish(double now)
    {
        if (!double.IsNaN(_firstStart)) Seconds = now - _firstStart;
    }

    public double MeanWorkMs => _work.Count == 0 ? 0 : _work.Average() * 1000;

    public double PercentileWorkMs(double p)
    {
        if (_work.Count == 0) return 0;
        var sorted = _work.ToArray();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i] * 1000;
    }

    public override string ToString() =>
        $"frames {Frames} (after {Math.Min(Warmup, TotalFrames)} warm-up), {Seconds:0.00} s, {FramesPerSecond:0.0} fps, " +
        $"work mean {MeanWorkMs:0.00} ms, p50 {PercentileWorkMs(50):0.00} ms, p99 {PercentileWorkMs(99):0.00} ms, " +
        $"{AllocatedBytesPerFrame:0} B allocated per frame";
}
