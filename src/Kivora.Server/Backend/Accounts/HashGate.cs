using System.Threading.RateLimiting;
using Kivora.Server.Backend.Http;

namespace Kivora.Server.Backend.Accounts;

/// <summary>
/// Runs the slow password hash a few at a time with a short queue behind, so a burst of sign-ups takes only those
/// threads and every other request stays fast; beyond the queue the caller gets 429 with Retry-After.
/// </summary>
public sealed class HashGate : IDisposable
{
    private readonly ConcurrencyLimiter limiter;

    public HashGate(int concurrency, int queueLimit)
    {
        limiter = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = Math.Max(1, concurrency),
            QueueLimit = Math.Max(0, queueLimit),
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    public async Task<T> RunAsync<T>(Func<T> hash, CancellationToken ct)
    {
        using var lease = await limiter.AcquireAsync(1, ct).ConfigureAwait(false);
        if (!lease.IsAcquired)
        {
            throw BackendErrors.Busy();
        }

        return hash();
    }

    public void Dispose() => limiter.Dispose();
}
