namespace Kivora.Server.Backend.Storage;

/// <summary>
/// The sign-in attempts of one throttled key as stored: how many within the window that began at
/// <see cref="FirstAt"/>, and until when the key is locked. Every store applies <see cref="Reserve"/> under its own
/// row lock, so servers sharing a database count together and concurrent attempts cannot overtake the limit.
/// </summary>
public sealed record AttemptCount(int Attempts, DateTimeOffset FirstAt, DateTimeOffset? LockedUntil)
{
    /// <summary>
    /// One more attempt on <paramref name="current"/>: the new state and null when it may go ahead, or the state
    /// unchanged and how long the key stays locked.
    /// </summary>
    public static (AttemptCount State, TimeSpan? LockedFor) Reserve(AttemptCount? current, DateTimeOffset now, AttemptRule rule)
    {
        if (current?.LockedUntil is { } until && until > now)
        {
            return (current, until - now);
        }

        var state = current is null || current.LockedUntil is not null || now - current.FirstAt > rule.Window
            ? new AttemptCount(0, now, null)
            : current;
        var attempts = state.Attempts + 1;
        return (state with { Attempts = attempts, LockedUntil = attempts >= rule.MaxAttempts ? now + rule.Lockout : null }, null);
    }

    /// <summary>The state after a reserved attempt turned out not to count (a correct password).</summary>
    public AttemptCount Refund(AttemptRule rule)
    {
        var attempts = Math.Max(0, Attempts - 1);
        return this with { Attempts = attempts, LockedUntil = attempts >= rule.MaxAttempts ? LockedUntil : null };
    }
}
