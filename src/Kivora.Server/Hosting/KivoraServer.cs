using Kivora.Server.Backend;
using Kivora.Server.Clips;

namespace Kivora.Server.Hosting;

/// <summary>Builds and runs the one server app: clip host and backend.</summary>
public static class KivoraServer
{
    public static WebApplication Build(ServerOptions options, string[]? args = null)
    {
        var builder = WebApplication.CreateBuilder(args ?? Array.Empty<string>());
        builder.WebHost.UseUrls(options.Url);
        BackendModule.AddServices(builder, options);
        var app = builder.Build();
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        ClipHost.Map(app, options);
        BackendModule.Map(app);
        return app;
    }
}
