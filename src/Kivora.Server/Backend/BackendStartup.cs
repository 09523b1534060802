using Kivora.Server.Backend.Accounts;
using Kivora.Server.Backend.Database;
using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend;

/// <summary>Creates the schema and loads the signing key when the server starts, so a broken database or key shows at once.</summary>
public sealed class BackendStartup : IHostedService
{
    private readonly IBackendStore store;
    private readonly PlaylistCatalogue catalogue;
    private readonly ILogger<BackendStartup> log;

    // The token service is taken only so that a bad signing key (or catalogue) stops the start instead of the first request.
    public BackendStartup(IBackendStore store, TokenService tokens, PlaylistCatalogue catalogue, ILogger<BackendStartup> log)
    {
        this.store = store;
        this.catalogue = catalogue;
        this.log = log;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (catalogue.Source is null)
        {
            log.LogWarning("No playlist catalogue found (Backend:CatalogueFile): rankings accept any playlist id.");
        }

        return store.InitializeAsync(cancellationToken);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
