namespace Kivora.Desktop.Hosting;

/// <summary>
/// Frame timings of one run after a warm-up: frames per second, the work inside each frame (update + draw + swap),
/// the longest frame and the frames over budget, and the managed bytes the frame loop's thread allocated. A
/// <see cref="Phase"/> callback, asked after each frame is measured, files frames under names (a bench's screens).
/// </summary>
public sealed class FrameStats
{
    /// <summary>One 60 Hz frame.</summary>
    public const double BudgetMs = 1000.0 / 60;

    private readonly List<double> _work = new(4096);
    private readonly List<long> _allocs = new(4096);
    private readonly List<string?> _phases = new(4096);
    private readonly List<(int Quads, int Switches, int Layouts, float Fill)> _draws = new(4096);
    private double _firstStart = double.NaN;
    private int _seen;
    private long _allocated;

    /// <summary>Frames left out at the start (glyph rasterising, picture uploads).</summary>
    public int Warmup { get; init; }

    /// <summary>Names the frame just measured (null leaves it unnamed); runs outside the measured work.</summary>
    public Func<string?>? Phase { get; init; }

    /// <summary>Called once after the first frame is drawn and shown, with the time since the process started.</summary>
    public Action<TimeSpan>? FirstFrameShown { get; init; }

    /// <summary>Every frame run, warm-up included.</summary>
    public int TotalFrames => _seen;
    public int Frames => _work.Count;
    public double Seconds { get; private set; }
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    /// <param name="quads">quads drawn, <paramref name="textureSwitches"/> texture changes inside the batch and
    /// <paramref name="layouts"/> texts broken into lines afresh, in this frame; <paramref name="fill"/> the window's area
    /// covered by its quads, overlaps counted each time (what a software rasteriser pays for)</param>
    public void Add(double frameStart, double workSeconds, long allocatedBytes = 0, int quads = 0, int textureSwitches = 0, int layouts = 0,
        float fill = 0)
    {
        if (_seen++ == 0 && FirstFrameShown is { } shown)
            shown(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime);
        string? phase = Phase?.Invoke();
        if (_seen <= Warmup) return;
        if (double.IsNaN(_firstStart)) _firstStart = frameStart;
        _work.Add(workSeconds);
        _allocs.Add(allocatedBytes);
        _phases.Add(phase);
        _draws.Add((quads, textureSwitches, layouts, fill));
        _allocated += allocatedBytes;
    }

    /// <summary>Managed bytes allocated on the frame loop's thread per frame, on average.</summary>
    public double AllocatedBytesPerFrame => Frames == 0 ? 0 : _allocated / (double)Frames;

    public void Finish(double now)
    {
        if (!double.IsNaN(_firstStart)) Seconds = now - _firstStart;
    }

    public double MeanWorkMs => _work.Count == 0 ? 0 : _work.Average() * 1000;

    public double MaxWorkMs => _work.Count == 0 ? 0 : _work.Max() * 1000;

    /// <summary>Frames whose work took longer than one 60 Hz frame.</summary>
    public int FramesOverBudget => OverCount(_work, BudgetMs);

    public double PercentileWorkMs(double p) => Percentile(_work, p) * 1000;

    /// <summary>Asks <see cref="For"/> for every measured frame.</summary>
    public const string AllFrames = "*";

    /// <summary>The frames filed under <paramref name="phase"/>.</summary>
    public PhaseFigures For(string phase)
    {
        var work = new List<double>();
        long bytes = 0, quads = 0, switches = 0, layouts = 0;
        double fill = 0;
        int allocating = 0;
        for (int i = 0; i < _work.Count; i++)
        {
            if (phase != AllFrames && _phases[i] != phase) continue;
            work.Add(_work[i]);
            bytes += _allocs[i];
            if (_allocs[i] > 0) allocating++;
            quads += _draws[i].Quads; switches += _draws[i].Switches; layouts += _draws[i].Layouts; fill += _draws[i].Fill;
        }
        double n = Math.Max(1, work.Count);
        return new PhaseFigures(phase, work.Count, work.Count == 0 ? 0 : work.Average() * 1000, Percentile(work, 99) * 1000,
            work.Count == 0 ? 0 : work.Max() * 1000, OverCount(work, BudgetMs), OverCount(work, 2 * BudgetMs),
            bytes / n, allocating, quads / n, switches / n, layouts / n, fill / n);
    }

    /// <summary>The names frames were filed under, in the order first seen.</summary>
    public IReadOnlyList<string> PhaseNames => _phases.Where(p => p != null).Distinct().ToList()!;

    private static int OverCount(List<double> work, double ms)
    {
        int n = 0;
        foreach (var w in work) if (w * 1000 > ms) n++;
        return n;
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    public override string ToString() =>
        $"frames {Frames} (after {Math.Min(Warmup, TotalFrames)} warm-up), {Seconds:0.00} s, {FramesPerSecond:0.0} fps, " +
        $"work mean {MeanWorkMs:0.00} ms, p50 {PercentileWorkMs(50):0.00} ms, p99 {PercentileWorkMs(99):0.00} ms, " +
        $"{AllocatedBytesPerFrame:0} B allocated per frame, max {MaxWorkMs:0.00} ms, {FramesOverBudget} frames over 16.7 ms";
}
