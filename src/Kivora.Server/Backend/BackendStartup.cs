using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend;

/// <summary>Creates the schema when the server starts, so a broken database shows at once.</summary>
public sealed class BackendStartup : IHostedService
{
    private readonly IBackendStore store;

    public BackendStartup(IBackendStore store) => this.store = store;

    public Task StartAsync(CancellationToken cancellationToken) => store.InitializeAsync(cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
