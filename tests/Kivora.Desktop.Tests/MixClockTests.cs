using Kivora.Desktop.Audio;
using Kivora.Engine;

namespace Kivora.Desktop.Tests;

/// <summary>
/// The device's mixing passes are stamped late or early by scheduling and by how the device batches its requests;
/// the time a frame is heard must follow the device's sample timeline, not any single stamp.
/// </summary>
public class MixClockTests
{
    private const int Rate = 44100;
    private const uint Period = 826;
    private const double Queue = 0.016;

    /// <summary>Feeds passes whose frames are really heard on <paramref name="heard"/>, stamped off by <paramref name="wobble"/>.</summary>
    private static List<long> Feed(MixClock clock, int passes, Func<long, double> heard, Func<int, double> wobble, long startFrame = 0)
    {
        var starts = new List<long>();
        long f = startFrame;
        for (int k = 0; k < passes; k++)
        {
            starts.Add(f);
            double stamp = heard(f) - Queue + wobble(k);
            clock.OnPass((long)Math.Round(stamp * IClock.TicksPerSecond), Period);
            f += Period;
        }
        return starts;
    }

    // Batched requests: two passes back to back, then a longer wait (as a sound server asks), plus scheduling noise.
    private static Func<int, double> Batched(int seed)
    {
        var rnd = new Random(seed);
        return k => (k % 3 - 1) * 0.004 + (rnd.NextDouble() - 0.5) * 0.001;
    }

    [Fact]
    public void Frames_map_to_the_device_timeline_whatever_the_stamp_of_their_pass()
    {
        var clock = new MixClock(Queue) { SampleRate = Rate };
        Func<long, double> heard = f => 100.0 + f / (double)Rate;
        var starts = Feed(clock, 200, heard, Batched(1));

        // Whichever pass of the batch a sound lands in, its time is the timeline's, to well under a millisecond.
        foreach (long f in starts.GetRange(150, 6))
            Assert.InRange(clock.HeardAt(f)!.Value - heard(f), -0.0006, 0.0006);
        // And consecutive passes are exactly their frames apart, not their stamps apart.
        Assert.Equal(Period / (double)Rate, clock.HeardAt(starts[181])!.Value - clock.HeardAt(starts[180])!.Value, 6);
        // The pass now being mixed starts where the stamped ones end.
        Assert.Equal(200L * Period, clock.PassStart);
    }

    [Fact]
    public void It_follows_a_drifting_device_clock_and_a_jump_of_its_timeline()
    {
        var clock = new MixClock(Queue) { SampleRate = Rate };
        // The device's crystal runs 500 ppm slow against the engine clock: over two minutes that is 60 ms.
        Func<long, double> drifting = f => 5.0 + f / (Rate * (1 - 500e-6));
        var starts = Feed(clock, 8000, drifting, Batched(2));
        long late = starts[^1];
        Assert.InRange(clock.HeardAt(late)!.Value - drifting(late), -0.001, 0.001);

        // An underrun: from here on every frame is heard 40 ms later than the timeline said.
        long next = late + Period;
        Func<long, double> shifted = f => drifting(f) + 0.040;
        var after = Feed(clock, MixClock.Window, shifted, Batched(3), next);
        Assert.InRange(clock.HeardAt(after[^1])!.Value - shifted(after[^1]), -0.001, 0.001);
    }

    [Fact]
    public void Nothing_is_claimed_before_a_pass_or_without_the_device_rate()
    {
        var unknownRate = new MixClock(Queue);
        Assert.Null(unknownRate.HeardAt(0));
        unknownRate.OnPass(IClock.TicksPerSecond, Period);
        Assert.Null(unknownRate.HeardAt(0));
        Assert.Equal(0, unknownRate.Passes);

        var clock = new MixClock(Queue) { SampleRate = Rate };
        Assert.Null(clock.HeardAt(0));
        // One pass is enough to answer: its stamp plus the queue ahead of it.
        clock.OnPass(3 * IClock.TicksPerSecond, Period);
        Assert.Equal(3 + Queue, clock.HeardAt(0)!.Value, 9);
        Assert.Equal(3 + Queue + 1, clock.HeardAt(Rate)!.Value, 9);
    }
}
