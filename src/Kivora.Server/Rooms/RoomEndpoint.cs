/*
 * Turns a GET on the room path into a running RoomConnection. The request must be a WebSocket
 * upgrade, and the silo must be up before the socket is accepted, because a refusal can be sent as
 * a plain HTTP status only until then. After that the method stays inside RunAsync, so the request
 * lasts as long as that call.
 */
using Microsoft.Extensions.Logging;

namespace Kivora.Server.Rooms;

/// <summary>GET /rooms: the WebSocket of the room protocol (docs/rooms-protocol.md).</summary>
public static class RoomEndpoint
{
    public const string Path = "/rooms";

    public static async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("The room service speaks WebSocket only.").ConfigureAwait(false);
            return;
        }

        var services = context.RequestServices;
        var settings = services.GetRequiredService<RoomSettings>();
        var log = services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RoomConnection));
        IGrainFactory grains;
        var silo = services.GetRequiredService<RoomSilo>();
        // Cancellation is let through the filter, so it is neither logged as a failed start nor
        // answered with 503.
        try
        {
            // The first connection of a lazily started server pays for the silo's start.
            grains = await silo.GrainsAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "the room silo did not start");
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            await context.Response.WriteAsync("The room service is not available.").ConfigureAwait(false);
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            KeepAliveInterval = settings.KeepAliveInterval,
            KeepAliveTimeout = settings.KeepAliveTimeout,
        }).ConfigureAwait(false);
        var connection = new RoomConnection(socket, grains, silo.Connections, settings,
            services.GetRequiredService<RoomAttemptThrottle>(), context.Connection.RemoteIpAddress, log,
            services.GetRequiredService<TimeProvider>());
        // The stopping token lets a server shutdown reach the connection; the socket is disposed
        // once RunAsync returns or throws.
        await connection.RunAsync(services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping).ConfigureAwait(false);
    }
}
