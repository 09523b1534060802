namespace Kivora.Server.Backend.Accounts;

/// <summary>What a valid access token says: whose it is and until when.</summary>
public sealed record AccessTokenClaims(string UserId, DateTimeOffset ExpiresAt);
