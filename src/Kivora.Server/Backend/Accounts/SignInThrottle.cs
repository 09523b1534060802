using System.Collections.Concurrent;

namespace Kivora.Server.Backend.Accounts;

/// <summary>
/// Counts failed sign-ins per key (an account's e-mail or a client address) and locks a key for a
/// short while once it has failed too often within the window.
/// </summary>
public sealed class SignInThrottle
{
    private readonly ConcurrentDictionary<string, ThrottleEntry> entries = new(StringComparer.Ordinal);
    private readonly TimeProvider time;
    private readonly TimeSpan window;
    private readonly TimeSpan lockout;
    private int sinceSweep;

    public SignInThrottle(TimeProvider time, TimeSpan window, TimeSpan lockout)
    {
        this.time = time;
        this.window = window;
        this.lockout = lockout;
    }

    /// <summary>How long <paramref name="key"/> stays locked, or null when it may try now.</summary>
    public TimeSpan? LockedFor(string key)
    {
        if (!entries.TryGetValue(key, out var e))
        {
            return null;
        }

        var now = time.GetUtcNow();
        lock (e)
        {
            return e.LockedUntil > now ? e.LockedUntil - now : null;
        }
    }

    public void RecordFailure(string key, int maxFailures)
    {
        var now = time.GetUtcNow();
        var e = entries.GetOrAdd(key, _ => new ThrottleEntry());
        lock (e)
        {
            while (e.Failures.Count > 0 && now - e.Failures.Peek() > window)
            {
                e.Failures.Dequeue();
            }

            e.Failures.Enqueue(now);
            if (e.Failures.Count >= maxFailures)
            {
                e.LockedUntil = now + lockout;
                e.Failures.Clear();
            }
        }

        if (Interlocked.Increment(ref sinceSweep) >= 1024)
        {
            Sweep(now);
        }
    }

    public void RecordSuccess(string key) => entries.TryRemove(key, out _);

    private void Sweep(DateTimeOffset now)
    {
        Interlocked.Exchange(ref sinceSweep, 0);
        foreach (var (key, e) in entries)
        {
            bool stale;
            lock (e)
            {
                stale = e.LockedUntil <= now && (e.Failures.Count == 0 || now - e.Failures.Last() > window);
            }

            if (stale)
            {
                entries.TryRemove(key, out _);
            }
        }
    }
}
