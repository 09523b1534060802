namespace Kivora.Desktop.Hosting;

/// <summary>Frame timings of one run: wall time between frames and the work inside each (update + draw).</summary>
public sealed class FrameStats
{
    private readonly List<double> _work = new(4096);

    public int Frames { get; private set; }
    public double Seconds { get; set; }
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    public void Add(double workSeconds) { Frames++; _work.Add(workSeconds); }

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
        $"frames {Frames}, {Seconds:0.00} s, {FramesPerSecond:0.0} fps, work mean {MeanWorkMs:0.00} ms, p99 {PercentileWorkMs(99):0.00} ms";
}
