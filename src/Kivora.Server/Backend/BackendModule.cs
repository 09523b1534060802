using Kivora.Server.Backend.Accounts;
using Kivora.Server.Backend.Database;
using Kivora.Server.Backend.Http;
using Kivora.Server.Backend.Push;
using Kivora.Server.Backend.Runs;
using Kivora.Server.Backend.Storage;
using Kivora.Server.Hosting;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Kivora.Server.Backend;

/// <summary>
/// Accounts, the JSON database and push: registered into the server's host. Routes (JSON in and out; errors are
/// {"error":{"code","message"}} with a 4xx status):
/// POST /auth/signup, /auth/signin {email,password}; POST /auth/anonymous; POST /auth/refresh {refreshToken}
/// → a session {userId,email,displayName,providerId,isAnonymous,idToken,refreshToken,expiresIn};
/// POST /auth/signout {refreshToken} → 204, the refresh token revoked.
/// With "Authorization: Bearer idToken": POST /auth/link {email,password}, POST /auth/profile {displayName}, GET /auth/me
/// → the user; GET /db/{path} → the node (a playlist node in pages, see <see cref="DatabaseEndpoints"/>); GET /db/{playlist}?orderBy=a/b&amp;limitToLast=N → {"children":[{key,value}]}
/// ascending; PUT /db/{path} sets the node (null removes it; scores are refused); GET /push/stream → server-sent events;
/// POST /runs and POST /runs/{runId}/result → the checked thirty-second runs (see <see cref="Runs.RunEndpoints"/>).
/// </summary>
public static class BackendModule
{
    public const string DatabaseFileName = "backend.db";

    public static void AddServices(WebApplicationBuilder builder, ServerOptions options)
    {
        var settings = new BackendSettings();
        builder.Configuration.GetSection("Backend").Bind(settings);
        var dataDir = DataDir(options);

        var services = builder.Services;
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(settings);
        services.AddSingleton<IBackendStore>(_ => string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteBackendStore(Path.Combine(dataDir, DatabaseFileName))
            : new PostgresBackendStore(options.PostgresConnectionString));
        services.AddSingleton(new PasswordHasher(settings.PasswordIterations));
        services.AddSingleton(sp => new TokenService(
            SigningKeyFile.Load(options.TokenSigningKey, dataDir), sp.GetRequiredService<TimeProvider>(), settings.AccessTokenLifetime));
        services.AddSingleton(new HashGate(settings.HashConcurrency, settings.HashQueueLimit));
        services.AddSingleton<AccountService>();
        services.AddSingleton(_ => PlaylistCatalogue.Locate(settings.CatalogueFile, options.ClipsRoot) is { } file
            ? PlaylistCatalogue.Load(file)
            : PlaylistCatalogue.Any);
        services.AddSingleton<JsonDatabase>();
        services.AddSingleton<PushHub>();
        services.AddHostedService<BackendStartup>();
        services.AddHostedService<BackendPurge>();
        AccountCreationLimit.AddServices(services, settings);
        RunsModule.AddServices(builder, options);
    }

    public static void Map(WebApplication app)
    {
        app.UseRateLimiter();
        var api = app.MapGroup("").AddEndpointFilter(new BackendErrorFilter());
        AccountEndpoints.Map(api);
        DatabaseEndpoints.Map(api);
        PushEndpoints.Map(api);
        RunsModule.Map(api);
    }

    /// <summary>The server's data folder: the configured one, else a folder in the user's local data.</summary>
    public static string DataDir(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.DataDir))
        {
            return options.DataDir;
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(local) ? Path.GetTempPath() : local, "Kivora", "server");
    }
}
