using Kivora.Server.Hosting;

namespace Kivora.Server.Clips;

/// <summary>Serves the clip files under /kivora-bucket/intro and /kivora-bucket/sbtro.</summary>
public static class ClipHost
{
    public static void Map(WebApplication app, ServerOptions options) { }
}
