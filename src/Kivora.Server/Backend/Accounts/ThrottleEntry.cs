namespace Kivora.Server.Backend.Accounts;

/// <summary>Recent failures of one throttled key; guarded by locking the entry itself.</summary>
internal sealed class ThrottleEntry
{
    public readonly Queue<DateTimeOffset> Failures = new();

    public DateTimeOffset LockedUntil = DateTimeOffset.MinValue;
}
