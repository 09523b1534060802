/*
 * Holds the codes a refused message is answered with. RoomGrain's write methods return one of
 * them, or null when the write was taken; a refused create or join carries a RoomReasons value
 * instead.
 */
namespace Kivora.Server.Rooms;

/// <summary>Codes of the error report: a message was refused, the connection stays.</summary>
public static class RoomErrors
{
    public const string BadJson = "badJson";
    public const string BadMessage = "badMessage";
    public const string UnknownType = "unknownType";
    public const string NotConnected = "notConnected";
    public const string AlreadyConnected = "alreadyConnected";
    public const string NotInRoom = "notInRoom";
    public const string InRoom = "inRoom";
    public const string NotMaster = "notMaster";
    public const string NotAllowed = "notAllowed";
    public const string TooLarge = "tooLarge";
    public const string CacheFull = "cacheFull";
    public const string Unavailable = "unavailable";
}
