using Kivora.Server.Hosting;

namespace Kivora.Server.Backend;

/// <summary>Accounts, the JSON database and push: registered into the server's host.</summary>
public static class BackendModule
{
    public static void AddServices(WebApplicationBuilder builder, ServerOptions options) { }

    public static void Map(WebApplication app) { }
}
