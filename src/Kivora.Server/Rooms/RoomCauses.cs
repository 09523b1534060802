/*
 * Fixed strings saying why a membership or connection ended; RoomConnection also picks the
 * WebSocket close status by them.
 */
namespace Kivora.Server.Rooms;

/// <summary>Causes carried by playerLeft, leftRoom and disconnected.</summary>
public static class RoomCauses
{
    public const string Requested = "requested";
    public const string Disconnected = "disconnected";
    public const string Timeout = "timeout";
    public const string RoomLost = "roomLost";
    public const string ClientRequest = "clientRequest";
    public const string RateLimited = "rateLimited";
    /// <summary>
    /// Close aborts the socket for this one, so no disconnected report goes out.
    /// </summary>
    public const string TooSlow = "tooSlow";
    public const string MessageTooLarge = "messageTooLarge";
    public const string ConnectTimeout = "connectTimeout";
    public const string ServerShutdown = "serverShutdown";
}
