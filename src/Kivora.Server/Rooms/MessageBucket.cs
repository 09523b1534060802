namespace Kivora.Server.Rooms;

/// <summary>A token bucket for one connection's messages; not shared between threads.</summary>
internal sealed class MessageBucket
{
    private readonly double perSecond;
    private readonly double burst;
    private readonly TimeProvider time;
    private double tokens;
    private long last;

    public MessageBucket(double perSecond, int burst, TimeProvider time)
    {
        this.perSecond = perSecond;
        this.burst = Math.Max(1, burst);
        this.time = time;
        tokens = this.burst;
        last = time.GetTimestamp();
    }

    /// <summary>Takes one token; false when the connection is over its rate. A rate of 0 or less turns it off.</summary>
    public bool TryTake()
    {
        if (perSecond <= 0)
        {
            return true;
        }

        var now = time.GetTimestamp();
        tokens = Math.Min(burst, tokens + time.GetElapsedTime(last, now).TotalSeconds * perSecond);
        last = now;
        if (tokens < 1)
        {
            return false;
        }

        tokens--;
        return true;
    }
}
