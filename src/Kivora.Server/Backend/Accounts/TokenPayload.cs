/*
 * Carries a token's subject and times, in Unix seconds, as JSON from TokenService.Issue to
 * TokenService.Validate under short claim names.
 */
using System.Text.Json.Serialization;

namespace Kivora.Server.Backend.Accounts;

/// <summary>The signed part of an access token.</summary>
internal sealed class TokenPayload
{
    [JsonPropertyName("sub")]
    public string? Subject { get; set; }

    [JsonPropertyName("iat")]
    public long IssuedAt { get; set; }

    [JsonPropertyName("exp")]
    public long ExpiresAt { get; set; }
}
