/*
 * Runs a background loop that purges the store once at start and then on each timer tick. Passes
 * run one after another, because the next tick is awaited only once PurgeOnceAsync has returned.
 * Store failures end only the current pass, while cancellation ends the loop.
 */
using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend;

/// <summary>Deletes expired refresh tokens and idle sign-in counts now and then, so neither table grows without end.</summary>
public sealed class BackendPurge : BackgroundService
{
    private readonly IBackendStore store;
    private readonly BackendSettings settings;
    private readonly TimeProvider time;
    private readonly ILogger<BackendPurge> log;

    public BackendPurge(IBackendStore store, BackendSettings settings, TimeProvider time, ILogger<BackendPurge> log)
    {
        this.store = store;
        this.settings = settings;
        this.time = time;
        this.log = log;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // PeriodicTimer rejects a zero or negative period, so such a setting falls back to ten
        // minutes.
        var interval = settings.PurgeInterval > TimeSpan.Zero ? settings.PurgeInterval : TimeSpan.FromMinutes(10);
        using var timer = new PeriodicTimer(interval, time);
        try
        {
            do
            {
                await PurgeOnceAsync(stoppingToken).ConfigureAwait(false);
            }
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    /// <summary>One pass; a failure is logged and the next pass tries again.</summary>
    public async Task<int> PurgeOnceAsync(CancellationToken ct)
    {
        try
        {
            await store.InitializeAsync(ct).ConfigureAwait(false);
            // Window plus lockout is passed as the idle age for sign-in counts: 10 + 1 = 11
            // minutes by default.
            return await store.PurgeAsync(time.GetUtcNow(), settings.FailureWindow + settings.LockoutDuration, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Purging expired refresh tokens and sign-in counts failed.");
            return 0;
        }
    }
}
