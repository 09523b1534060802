/*
 * Adds the clip middleware to the request pipeline, warning at startup when the configured folder
 * is missing.
 */
using Kivora.Server.Hosting;

namespace Kivora.Server.Clips;

/// <summary>Serves the clip files under /kivora-bucket/intro and /kivora-bucket/sbtro.</summary>
public static class ClipHost
{
    public const string Prefix = "/kivora-bucket";

    public static void Map(WebApplication app, ServerOptions options)
    {
        var root = string.IsNullOrWhiteSpace(options.ClipsRoot) ? null : Path.GetFullPath(options.ClipsRoot);
        if (root is null || !Directory.Exists(root))
        {
            app.Logger.LogWarning("No clips folder at '{Root}': every clip request will answer 404.", root ?? "(not set)");
        }

        // ClipFiles resolves the root once, here, so a folder created later is not found until the
        // server restarts.
        var files = new ClipFiles(root);
        app.UseMiddleware<ClipMiddleware>(files);
    }
}
