using Kivora.Server.Backend.Accounts;
using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend;

/// <summary>Creates the schema and loads the signing key when the server starts, so a broken database or key shows at once.</summary>
public sealed class BackendStartup : IHostedService
{
    private readonly IBackendStore store;

    // The token service is taken only so that a bad signing key stops the start instead of the first request.
    public BackendStartup(IBackendStore store, TokenService tokens) => this.store = store;

    public Task StartAsync(CancellationToken cancellationToken) => store.InitializeAsync(cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
