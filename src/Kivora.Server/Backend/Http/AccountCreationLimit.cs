using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Kivora.Server.Backend.Http;

/// <summary>
/// Sign-ups, anonymous sign-ins and links per client address: a token bucket that refills over the window, so a
/// player who reinstalls is not stopped but one address cannot mint accounts by the thousand.
/// </summary>
public static class AccountCreationLimit
{
    public const string Policy = "account-creation";

    public static void AddServices(IServiceCollection services, BackendSettings settings)
    {
        var limit = Math.Max(1, settings.AccountCreationsPerAddress);
        var window = settings.AccountCreationWindow > TimeSpan.Zero ? settings.AccountCreationWindow : TimeSpan.FromMinutes(10);
        services.AddRateLimiter(o =>
        {
            o.AddPolicy(Policy, ctx => RateLimitPartition.GetTokenBucketLimiter(ClientAddress.Of(ctx), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = limit,
                TokensPerPeriod = limit,
                ReplenishmentPeriod = window,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
            o.OnRejected = async (context, ct) =>
            {
                var response = context.HttpContext.Response;
                var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : window;
                response.StatusCode = StatusCodes.Status429TooManyRequests;
                response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                await response.WriteAsJsonAsync(new { error = new { code = "TOO_MANY_REQUESTS", message = "Too many new accounts from this address; try again later." } }, ct);
            };
        });
    }
}
