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

    /// <summary>
    /// Sign-in attempts on one e-mail from one client address within <see cref="FailureWindow"/>, counted before the
    /// password is checked; after that many that pair is locked. Other addresses keep signing in.
    /// </summary>
    public int MaxFailuresPerAccount { get; set; } = 5;

    /// <summary>Failed (or still running) sign-ins from one client address, any e-mail, before the address is locked.</summary>
    public int MaxFailuresPerAddress { get; set; } = 30;

    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(10);

    public TimeSpan LockoutDuration { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Largest request body the backend reads, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    public int MaxEmailLength { get; set; } = 254;

    public int MinPasswordLength { get; set; } = 8;

    public int MaxPasswordLength { get; set; } = 128;

    /// <summary>Longest number text a request body may hold; numbers are stored as parsed, not as sent.</summary>
    public int MaxNumberLength { get; set; } = 32;

    /// <summary>Children one read of a whole playlist node returns; the rest come page by page (startAfter).</summary>
    public int MaxChildrenPerRead { get; set; } = 100;

    /// <summary>Password hashes computed at once; the rest wait in a short queue or get 429.</summary>
    public int HashConcurrency { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Requests waiting for a hashing slot before 429 + Retry-After.</summary>
    public int HashQueueLimit { get; set; } = 16;

    /// <summary>Sign-ups, anonymous sign-ins and links one client address may make per <see cref="AccountCreationWindow"/>.</summary>
    public int AccountCreationsPerAddress { get; set; } = 30;

    public TimeSpan AccountCreationWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Live refresh tokens kept per account (one per signed-in device); older ones are revoked.</summary>
    public int MaxRefreshTokensPerUser { get; set; } = 10;

    /// <summary>How often expired refresh tokens and stale sign-in counters are purged.</summary>
    public TimeSpan PurgeInterval { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The game's playlists file (json/playlists); ranking writes go only to its playlists. Empty: found beside the
    /// clips folder or in the repository; with none found any playlist id is accepted (logged at start).
    /// </summary>
    public string CatalogueFile { get; set; } = "";

    /// <summary>Interval of the comment lines that keep an idle push stream open.</summary>
    public TimeSpan PushKeepAlive { get; set; } = TimeSpan.FromSeconds(15);
}
