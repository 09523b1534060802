namespace Kivora.Server.Rooms;

/// <summary>Why a create or join was refused, as sent in joinFailed and createFailed.</summary>
public static class RoomReasons
{
    public const string NotFound = "notFound";
    public const string Full = "full";
    public const string Closed = "closed";
    public const string NameInUse = "nameInUse";
    public const string VersionMismatch = "versionMismatch";
    public const string AlreadyInRoom = "alreadyInRoom";
    public const string RateLimited = "rateLimited";
    public const string TooLarge = "tooLarge";
    public const string Unavailable = "unavailable";
}
