using Kivora.Engine;

namespace Kivora.Desktop.Audio;

/// <summary>
/// Maps the device's output frames to engine clock time. The audio thread stamps the end of every mixing pass
/// (<see cref="OnPass"/>); a pass's frames follow the ones before it on the device's sample timeline, so frame
/// <c>f</c> plays at <c>f / rate + lead</c> plus the queue still ahead of a pass. The lead (pass stamp minus its
/// first frame's place on the timeline) wobbles from pass to pass with scheduling and with how the device batches
/// its requests; the median over the last <see cref="Window"/> passes takes that out, and being local it follows
/// the drift of the device's clock and any jump of its timeline (an underrun) within half a window.
/// </summary>
/// <remarks>
/// <see cref="OnPass"/> runs on the audio thread and only stores two numbers; the readers run on the game thread
/// and read only published entries. A reader that raced a writer a whole ring ahead (thousands of milliseconds)
/// would merely take one newer lead into its median.
/// </remarks>
public sealed class MixClock
{
    /// <summary>Passes the lead is taken over (about 0.6–1.2 s at common device periods).</summary>
    public const int Window = 64;

    private const int Ring = 256;
    private readonly long[] _leads = new long[Ring];
    private long _passes;       // passes stamped so far
    private long _frames;       // frames mixed by those passes = first frame of the pass in progress
    private int _sampleRate;

    /// <param name="queueLatency">seconds from a pass's end stamp until its first frame is heard</param>
    public MixClock(double queueLatency) { QueueLatency = queueLatency; }

    public double QueueLatency { get; }

    /// <summary>The device's output rate in frames per second; 0 until known.</summary>
    public int SampleRate
    {
        get => Volatile.Read(ref _sampleRate);
        set => Volatile.Write(ref _sampleRate, value);
    }

    /// <summary>Passes stamped so far.</summary>
    public long Passes => Volatile.Read(ref _passes);

    /// <summary>Device frame where the pass now being mixed starts (read from inside a pass, e.g. by a voice's processor).</summary>
    public long PassStart => Volatile.Read(ref _frames);

    /// <summary>A mixing pass of <paramref name="frames"/> frames ended at <paramref name="ticks"/> on the engine clock.</summary>
    public void OnPass(long ticks, uint frames)
    {
        int rate = _sampleRate;
        long start = _frames;
        if (rate > 0)
        {
            long n = _passes;
            _leads[n % Ring] = ticks - FrameTicks(start, rate);
            Volatile.Write(ref _passes, n + 1);
        }
        Volatile.Write(ref _frames, start + frames);
    }

    /// <summary>Engine clock time at which device frame <paramref name="frame"/> is heard; null before any pass.</summary>
    public double? HeardAt(long frame)
    {
        int rate = SampleRate;
        long n = Passes;
        if (rate <= 0 || n == 0) return null;
        int count = (int)Math.Min(n, Window);
        Span<long> leads = stackalloc long[Window];
        for (int i = 0; i < count; i++) leads[i] = Volatile.Read(ref _leads[(n - 1 - i) % Ring]);
        var used = leads[..count];
        used.Sort();
        long lead = count % 2 == 1 ? used[count / 2] : used[count / 2 - 1] + (used[count / 2] - used[count / 2 - 1]) / 2;
        return (double)(lead + FrameTicks(frame, rate)) / IClock.TicksPerSecond + QueueLatency;
    }

    private static long FrameTicks(long frame, int rate) =>
        frame / rate * IClock.TicksPerSecond + frame % rate * IClock.TicksPerSecond / rate;
}
