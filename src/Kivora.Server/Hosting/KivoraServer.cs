using Kivora.Server.Backend;
using Kivora.Server.Clips;
using Kivora.Server.Rooms;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kivora.Server.Hosting;

/// <summary>Builds and runs the one server app: clip host, backend and room service.</summary>
public static class KivoraServer
{
    /// <summary>
    /// The app, not yet started. <paramref name="args"/> feed the host's configuration (e.g. --Backend:PasswordIterations=...,
    /// --urls=...); which folders to use come from <paramref name="options"/>, and where to listen from its Url when set.
    /// </summary>
    public static WebApplication Build(ServerOptions options, string[]? args = null)
    {
        var hostOptions = new WebApplicationOptions
        {
            Args = args ?? [],
            // The settings file ships beside the executable; the working directory may be anywhere.
            ContentRootPath = AppContext.BaseDirectory,
        };
        var builder = options.Embedded ? WebApplication.CreateSlimBuilder(hostOptions) : WebApplication.CreateBuilder(hostOptions);

        // Quiet unless the settings ask for more; an embedded server must not fill the game's console.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // One warning per refused connection: under a flood the console falls behind, refused sockets wait on it
        // unclosed, and the descriptors run out (the runtime then cannot start a thread and aborts).
        builder.Logging.AddFilter(ConnectionLimits.RejectionLogCategory, LogLevel.Error);
        ListenAddress.Apply(builder, options);
        var limits = ConnectionLimits.Bind(builder.Configuration);
        builder.Services.AddSingleton(limits);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            limits.Apply(k);
        });
        BackendModule.AddServices(builder, options);
        RoomsModule.AddServices(builder, options);

        var app = builder.Build();

        // Clips are served ahead of routing, as a static-file host would.
        ClipHost.Map(app, options);
        app.UseRouting();
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        BackendModule.Map(app);
        RoomsModule.Map(app);
        return app;
    }

    /// <summary>Builds and starts the server; the result tells the address it is bound to (useful with port 0).</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, string[]? args = null, CancellationToken ct = default)
    {
        var app = Build(options, args);
        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return new RunningServer(app, BoundUrl(app));
    }

    /// <summary>The first address a started app listens on, e.g. "http://127.0.0.1:41234", without a trailing slash.</summary>
    public static string BoundUrl(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The server is not listening yet; call StartAsync first.");
        return first.TrimEnd('/');
    }
}
