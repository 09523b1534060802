/*
 * Maps the account routes and shapes their JSON answers. A handler takes its input from the JSON
 * body, the bearer token or both, passes it to AccountService with the request's abort token, and
 * turns the resulting session or user into a response. Refusals are not handled here: they leave
 * as BackendException, the type BackendErrorFilter turns into an error body. The routes under the
 * account-creation policy need AccountCreationLimit.AddServices to have registered it.
 */
using Kivora.Server.Backend.Accounts;
using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend.Http;

/// <summary>The /auth routes.</summary>
public static class AccountEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        var auth = api.MapGroup("/auth");

        // Sign-up, anonymous sign-in and link name the same policy, so requests from one address
        // to these three routes draw on one token bucket.
        auth.MapPost("/signup", async (HttpContext ctx, AccountService accounts, BackendSettings s) =>
        {
            var body = await JsonBody.ReadObjectAsync(ctx.Request, s);
            var session = await accounts.SignUpAsync(JsonBody.RequiredString(body, "email"), JsonBody.RequiredString(body, "password"), ctx.RequestAborted);
            return Results.Json(SessionJson(session));
        }).RequireRateLimiting(AccountCreationLimit.Policy);

        // Not under the account-creation policy, as no account is made; the client address goes to
        // SignInAsync instead.
        auth.MapPost("/signin", async (HttpContext ctx, AccountService accounts, BackendSettings s) =>
        {
            var body = await JsonBody.ReadObjectAsync(ctx.Request, s);
            var session = await accounts.SignInAsync(JsonBody.RequiredString(body, "email"), JsonBody.RequiredString(body, "password"), ClientAddress.Of(ctx), ctx.RequestAborted);
            return Results.Json(SessionJson(session));
        });

        // Reads no body, so the content type and JSON checks of the other POST routes do not
        // apply.
        auth.MapPost("/anonymous", async (HttpContext ctx, AccountService accounts) =>
        {
            var session = await accounts.SignInAnonymouslyAsync(ctx.RequestAborted);
            return Results.Json(SessionJson(session));
        }).RequireRateLimiting(AccountCreationLimit.Policy);

        // Asks for no bearer token: the refresh token in the body is the credential, so the call
        // still works once the access token has expired.
        auth.MapPost("/refresh", async (HttpContext ctx, AccountService accounts, BackendSettings s) =>
        {
            var body = await JsonBody.ReadObjectAsync(ctx.Request, s);
            var session = await accounts.RefreshAsync(JsonBody.RequiredString(body, "refreshToken"), ctx.RequestAborted);
            return Results.Json(SessionJson(session));
        });

        // Revokes the refresh token; the access token runs out on its own within its short lifetime.
        auth.MapPost("/signout", async (HttpContext ctx, AccountService accounts, BackendSettings s) =>
        {
            var body = await JsonBody.ReadObjectAsync(ctx.Request, s);
            await accounts.SignOutAsync(JsonBody.RequiredString(body, "refreshToken"), ctx.RequestAborted);
            return Results.NoContent();
        });

        auth.MapPost("/link", async (HttpContext ctx, AccountService accounts, TokenService tokens, BackendSettings s) =>
        {
            // The token is checked before the body is read, so a caller without a valid one is
            // refused whatever was sent. The account to change comes from the claims, never from
            // the body.
            var claims = BearerToken.Require(ctx, tokens);
            var body = await JsonBody.ReadObjectAsync(ctx.Request, s);
            var user = await accounts.LinkEmailAsync(claims.UserId, JsonBody.RequiredString(body, "email"), JsonBody.RequiredString(body, "password"), ctx.RequestAborted);
            return Results.Json(UserJson(user));
        }).RequireRateLimiting(AccountCreationLimit.Policy);

        auth.MapPost("/profile", async (HttpContext ctx, AccountService accounts, TokenService tokens, BackendSettings s) =>
        {
            var claims = BearerToken.Require(ctx, tokens);
            var body = await JsonBody.ReadObjectAsync(ctx.Request, s);
            // A missing displayName and a JSON null both arrive as null, while a number or object
            // is refused as INVALID_ARGUMENT.
            var user = await accounts.UpdateDisplayNameAsync(claims.UserId, JsonBody.OptionalString(body, "displayName"), ctx.RequestAborted);
            return Results.Json(UserJson(user));
        });

        auth.MapGet("/me", async (HttpContext ctx, AccountService accounts, TokenService tokens) =>
        {
            var claims = BearerToken.Require(ctx, tokens);
            return Results.Json(UserJson(await accounts.GetUserAsync(claims.UserId, ctx.RequestAborted)));
        });
    }

    /// <summary>
    /// The member names are the JSON names clients see, so renaming one changes the protocol. An
    /// account counts as anonymous for as long as it has no e-mail address.
    /// </summary>
    private static object UserJson(UserRecord u) => new
    {
        userId = u.Id,
        email = u.Email,
        displayName = u.DisplayName,
        providerId = u.ProviderId,
        isAnonymous = u.Email is null,
    };

    /// <summary>
    /// Repeats the user fields of UserJson at the top level beside the tokens, so a field added to
    /// one usually belongs in the other. The cast drops fractions, so 3599.9 seconds is sent as
    /// 3599 and the lifetime is not overstated.
    /// </summary>
    private static object SessionJson(AuthSession s) => new
    {
        userId = s.User.Id,
        email = s.User.Email,
        displayName = s.User.DisplayName,
        providerId = s.User.ProviderId,
        isAnonymous = s.User.Email is null,
        idToken = s.IdToken,
        refreshToken = s.RefreshToken,
        expiresIn = (int)s.ExpiresIn.TotalSeconds,
    };
}
