/*
 * Starts a minimal Kestrel app that serves one folder under a request path and hands back its
 * address. StartAsync builds, starts and wraps the app, and the constructor is private, so an
 * instance exists only once the server is listening. The caller owns the instance and stops the
 * server by disposing it.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Kivora.Bench.Server;

/// <summary>The floor to compare against: plain Kestrel with the stock static-file middleware over the same folder.</summary>
public sealed class BareStaticFileHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private BareStaticFileHost(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<BareStaticFileHost> StartAsync(string root, string requestPath)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after the app
        // has started and is read back from the server's address feature.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".mp3"] = "audio/mpeg";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            RequestPath = requestPath,
            ContentTypeProvider = types,
        });
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Callers append paths that begin with a slash, so a trailing one here would double it.
        return new BareStaticFileHost(app, url.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
