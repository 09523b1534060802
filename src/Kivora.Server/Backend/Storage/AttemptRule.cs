namespace Kivora.Server.Backend.Storage;

/// <summary>At most <see cref="MaxAttempts"/> attempts per <see cref="Window"/>; the last of them locks for <see cref="Lockout"/>.</summary>
public sealed record AttemptRule(int MaxAttempts, TimeSpan Window, TimeSpan Lockout);
