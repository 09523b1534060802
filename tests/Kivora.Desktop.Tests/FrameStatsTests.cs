/*
 * Tests FrameStats by feeding it six frames with known times and checking the summary line and the
 * figures per phase.
 */
using Kivora.Desktop.Hosting;

namespace Kivora.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void The_frame_line_ends_with_the_longest_frame_and_the_frames_over_budget_after_the_warm_up()
    {
        string phase = "a";
        // Phase is asked through a callback, so changing the local variable moves later frames to
        // "b".
        var stats = new FrameStats { Warmup = 2, Phase = () => phase };
        double t = 0;
        // Two warm-up frames (one of them long, left out), then 10 ms, 12.34 ms, 16.8 ms, 40 ms.
        foreach (var ms in new[] { 90.0, 5, 10, 12.34, 16.8, 40 })
        {
            if (ms == 16.8) phase = "b";
            stats.Add(t, ms / 1000, allocatedBytes: ms == 40 ? 64 : 0, quads: 10);
            t += 1.0 / 60;
        }
        stats.Finish(t);
        Assert.EndsWith(", max 40.00 ms, 2 frames over 16.7 ms", stats.ToString());
        var a = stats.For("a");
        var b = stats.For("b");
        Assert.Equal((2, 0, 0.0, 0), (a.Frames, a.Over16, a.BytesPerFrame, a.AllocatingFrames));
        // Phase b holds 16.8 and 40 ms: both exceed 16.7, one exceeds 33, and 64 bytes over 2
        // frames average 32.
        Assert.Equal((2, 2, 1, 32.0, 1), (b.Frames, b.Over16, b.Over33, b.BytesPerFrame, b.AllocatingFrames));
        Assert.Equal(40, b.MaxMs, 6);
        Assert.Equal(4, stats.For(FrameStats.AllFrames).Frames);
        Assert.Equal(new[] { "a", "b" }, stats.PhaseNames);
    }
}
