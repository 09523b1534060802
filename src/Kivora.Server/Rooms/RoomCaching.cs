/*
 * Names the cache modes a raiseEvent message may carry; RoomConnection refuses a text that IsKnown
 * rejects before calling the grain.
 */
namespace Kivora.Server.Rooms;

/// <summary>The caching options of raiseEvent.</summary>
public static class RoomCaching
{
    public const string DoNotCache = "doNotCache";
    public const string AddToRoomCache = "addToRoomCache";
    public const string RemoveFromRoomCache = "removeFromRoomCache";

    public static bool IsKnown(string s) => s is DoNotCache or AddToRoomCache or RemoveFromRoomCache;
}
