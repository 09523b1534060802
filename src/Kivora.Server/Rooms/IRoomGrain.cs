namespace Kivora.Server.Rooms;

/// <summary>
/// One room, keyed by its name. Orleans runs one call at a time per grain, so the order in which the grain takes
/// writes is the one order every member sees. A member is named by the id its connection chose for the membership;
/// its reports go to the connection directly when it is served beside this silo, else to its member grain. A written
/// table is never changed after the call, so a call within one silo hands it over without a copy.
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    Task<RoomEntry> Create(RoomCreate request, Guid memberId, Guid connectionId);

    Task<RoomEntry> Join(RoomJoin request, Guid memberId, Guid connectionId);

    /// <summary>Null when done; otherwise an error code for the writer.</summary>
    ValueTask<string?> SetRoomProperties(Guid memberId, [Immutable] Dictionary<string, string?> properties);

    ValueTask<string?> SetPlayerProperties(Guid memberId, int playerNumber, [Immutable] Dictionary<string, string?> properties);

    ValueTask<string?> RaiseEvent(Guid memberId, int code, string? content, string caching);

    ValueTask<string?> SetRoomState(Guid memberId, bool? open, bool? visible);

    Task Leave(Guid memberId, string cause);

    /// <summary>Keeps the member in the room; false when the room no longer knows it.</summary>
    Task<bool> Heartbeat(Guid memberId);
}
