namespace Kivora.Server.Backend.Storage;

/// <summary>One backend account. <see cref="Email"/> and <see cref="PasswordHash"/> are null for an anonymous account.</summary>
public sealed record UserRecord(
    string Id,
    string? Email,
    string? PasswordHash,
    string? DisplayName,
    string ProviderId,
    DateTimeOffset CreatedAt);
