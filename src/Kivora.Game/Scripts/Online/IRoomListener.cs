namespace Kivora.Game;

/// <summary>The room service's reports, all on the main thread; a listener overrides those it needs.</summary>
public interface IRoomListener
{
    void OnConnectedToMaster() { }

    void OnJoinedRoom() { }

    void OnJoinRoomFailed(string reason) { }

    void OnCreateRoomFailed(string reason) { }

    void OnPlayerEnteredRoom(RoomPlayer player) { }

    void OnPlayerLeftRoom(RoomPlayer player) { }

    void OnMasterClientSwitched(RoomPlayer newMaster) { }

    /// <summary>Every write of the room's table, the local player's own included, with the keys that were written.</summary>
    void OnRoomPropertiesUpdated(IReadOnlyDictionary<string, object?> changed) { }

    /// <summary>Every write of a player's table, the local player's own included, with the keys that were written.</summary>
    void OnPlayerPropertiesUpdate(RoomPlayer target, IReadOnlyDictionary<string, object?> changed) { }

    void OnEvent(int code, object? content, int sender) { }

    void OnLeftRoom() { }

    /// <summary>The connection ended or never came up; <paramref name="cause"/> says why (see the room protocol).</summary>
    void OnDisconnected(string cause) { }

    /// <summary>The service refused a message (for instance a write the player may not make).</summary>
    void OnRoomError(string code, string message) { }
}
