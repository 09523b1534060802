namespace Kivora.Server.Backend;

/// <summary>
/// Tunables of the backend, bound from the "Backend" configuration section
/// (e.g. --Backend:PasswordIterations=20000 on the command line).
/// </summary>
public sealed class BackendSettings
{
    /// <summary>PBKDF2-SHA256 iterations for new password hashes; stored hashes keep their own count.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(90);

    /// <summary>Failed sign-ins on one e-mail within <see cref="FailureWindow"/> before it is locked.</summary>
    public int MaxFailuresPerAccount { get; set; } = 5;

    /// <summary>Failed sign-ins from one client address within <see cref="FailureWindow"/> before it is locked.</summary>
    public int MaxFailuresPerAddress { get; set; } = 30;

    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(10);

    public TimeSpan LockoutDuration { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Largest request body the backend reads, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    public int MaxEmailLength { get; set; } = 254;

    public int MinPasswordLength { get; set; } = 8;

    public int MaxPasswordLength { get; set; } = 128;

    public int MaxDisplayNameLength { get; set; } = 32;

    /// <summary>Interval of the comment lines that keep an idle push stream open.</summary>
    public TimeSpan PushKeepAlive { get; set; } = TimeSpan.FromSeconds(15);
}
