using System.Net;

namespace Kivora.Server.Rooms;

/// <summary>
/// Counts create and join attempts per client address in one-minute windows. A room's name is its password, so
/// without this a client could try names in bulk (and reconnecting would not reset it, as a per-connection count would).
/// </summary>
public sealed class RoomAttemptThrottle
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly int limit;
    private readonly TimeProvider time;
    private readonly Dictionary<IPAddress, (DateTimeOffset Start, int Count)> windows = new();
    private DateTimeOffset lastPrune;

    public RoomAttemptThrottle(RoomSettings settings, TimeProvider time)
    {
        limit = settings.RoomAttemptsPerMinutePerAddress;
        this.time = time;
        lastPrune = time.GetUtcNow();
    }

    /// <summary>Counts one attempt; false when the address has used up its window. A limit of 0 or less turns it off.</summary>
    public bool TryAttempt(IPAddress? address)
    {
        if (limit <= 0)
        {
            return true;
        }

        var key = address ?? IPAddress.None;
        var now = time.GetUtcNow();
        lock (windows)
        {
            if (now - lastPrune > Window)
            {
                foreach (var stale in windows.Where(p => now - p.Value.Start >= Window).Select(p => p.Key).ToList())
                {
                    windows.Remove(stale);
                }

                lastPrune = now;
            }

            if (!windows.TryGetValue(key, out var w) || now - w.Start >= Window)
            {
                w = (now, 0);
            }

            if (w.Count >= limit)
            {
                windows[key] = w;
                return false;
            }

            windows[key] = (w.Start, w.Count + 1);
            return true;
        }
    }
}
