using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kivora.Server.Backend.Http;

namespace Kivora.Server.Backend.Accounts;

/// <summary>
/// Access tokens "v1.&lt;payload&gt;.&lt;mac&gt;": a base64url JSON payload (subject, issue and expiry time)
/// signed with HMAC-SHA256. Refresh tokens are random and only their SHA-256 is stored.
/// </summary>
public sealed class TokenService
{
    private const string Prefix = "v1.";
    private const int MaxSubjectLength = 64;
    private static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(5);
    private readonly byte[] key;
    private readonly TimeProvider time;
    private readonly TimeSpan lifetime;

    public TokenService(byte[] key, TimeProvider time, TimeSpan lifetime)
    {
        if (key.Length < 32)
        {
            throw new ArgumentException("The token signing key must be at least 32 bytes.", nameof(key));
        }

        this.key = key;
        this.time = time;
        this.lifetime = lifetime;
    }

    public TimeSpan Lifetime => lifetime;

    public string Issue(string userId)
    {
        var now = time.GetUtcNow();
        var payload = JsonSerializer.SerializeToUtf8Bytes(new TokenPayload
        {
            Subject = userId,
            IssuedAt = now.ToUnixTimeSeconds(),
            ExpiresAt = (now + lifetime).ToUnixTimeSeconds(),
        });
        var body = Prefix + Base64Url.EncodeToString(payload);
        return body + "." + Base64Url.EncodeToString(Sign(body));
    }

    /// <summary>The claims of a genuine, unexpired token; throws the backend's 401 errors otherwise.</summary>
    public AccessTokenClaims Validate(string token)
    {
        if (token.Length > 2048 || !token.StartsWith(Prefix, StringComparison.Ordinal))
        {
            throw BackendErrors.Unauthenticated();
        }

        var dot = token.LastIndexOf('.');
        if (dot <= Prefix.Length)
        {
            throw BackendErrors.Unauthenticated();
        }

        var body = token[..dot];
        if (!TryDecodeStrict(token.AsSpan(dot + 1), out var mac) || !TryDecodeStrict(body.AsSpan(Prefix.Length), out var payload))
        {
            throw BackendErrors.Unauthenticated();
        }

        if (!CryptographicOperations.FixedTimeEquals(mac, Sign(body)))
        {
            throw BackendErrors.Unauthenticated();
        }

        TokenPayload? claims;
        try
        {
            claims = JsonSerializer.Deserialize<TokenPayload>(payload);
        }
        catch (JsonException)
        {
            throw BackendErrors.Unauthenticated();
        }

        if (claims?.Subject is not { Length: > 0 and <= MaxSubjectLength } subject || !subject.All(char.IsAsciiLetterOrDigit))
        {
            throw BackendErrors.Unauthenticated();
        }

        // Every claim within what this service issues: a signed but absurd token is refused, never a 500.
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        var skew = (long)ClockSkew.TotalSeconds;
        if (claims.IssuedAt <= 0 || claims.IssuedAt > now + skew
            || claims.ExpiresAt <= claims.IssuedAt || claims.ExpiresAt - claims.IssuedAt > (long)lifetime.TotalSeconds + skew)
        {
            throw BackendErrors.Unauthenticated();
        }

        if (claims.ExpiresAt <= now)
        {
            throw BackendErrors.TokenExpired();
        }

        return new AccessTokenClaims(subject, DateTimeOffset.FromUnixTimeSeconds(claims.ExpiresAt));
    }

    /// <summary>
    /// Base64url as this service writes it and nothing else: no padding, no blanks, no other alphabet, and the
    /// unused low bits of the last character zero, so each token has exactly one spelling.
    /// </summary>
    private static bool TryDecodeStrict(ReadOnlySpan<char> text, out byte[] bytes)
    {
        bytes = [];
        if (text.Length == 0 || text.Length % 4 == 1)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                return false;
            }
        }

        try
        {
            bytes = Base64Url.DecodeFromChars(text);
        }
        catch (FormatException)
        {
            return false;
        }

        return Base64Url.EncodeToString(bytes).AsSpan().SequenceEqual(text);
    }

    public static string NewRefreshToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static string HashRefreshToken(string token) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private byte[] Sign(string body) => HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));
}
