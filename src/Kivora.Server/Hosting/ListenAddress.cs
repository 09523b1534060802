namespace Kivora.Server.Hosting;

/// <summary>
/// Where the server listens: the project's own Url setting when given; else ASP.NET Core's own settings
/// (--urls, ASPNETCORE_URLS, "urls" or Kestrel:Endpoints in appsettings.json, HTTP_PORTS); else loopback port 5080.
/// </summary>
public static class ListenAddress
{
    public static void Apply(WebApplicationBuilder builder, ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.Url))
        {
            builder.WebHost.UseUrls(options.Url);
            return;
        }

        if (!HasFrameworkAddress(builder.Configuration))
        {
            builder.WebHost.UseUrls(ServerConfiguration.DefaultUrl);
        }
    }

    public static bool HasFrameworkAddress(IConfiguration config) =>
        !string.IsNullOrWhiteSpace(config["urls"]) || !string.IsNullOrWhiteSpace(config["http_ports"])
        || !string.IsNullOrWhiteSpace(config["https_ports"]) || config.GetSection("Kestrel:Endpoints").GetChildren().Any();
}
