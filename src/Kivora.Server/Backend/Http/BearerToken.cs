/*
 * Takes the access token from the Authorization header and hands it to TokenService.Validate,
 * whose claims tell the routes who is calling.
 */
using Kivora.Server.Backend.Accounts;

namespace Kivora.Server.Backend.Http;

/// <summary>Reads and checks the "Authorization: Bearer" access token of a request.</summary>
public static class BearerToken
{
    public static AccessTokenClaims Require(HttpContext context, TokenService tokens)
    {
        // A missing header becomes an empty string, which fails the prefix test below and ends as
        // UNAUTHENTICATED.
        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            throw BackendErrors.Unauthenticated();
        }

        return tokens.Validate(header[prefix.Length..].Trim());
    }
}
