namespace Kivora.Game;

/// <summary>
/// The realtime room service as the friend match sees it. Call it from the main thread; every report comes to
/// <see cref="Listener"/> on the main thread between frames, and the state below changes only then.
/// Operations that cannot be sent in the current state log an error and return false.
/// </summary>
public interface IRoomService
{
    IRoomListener? Listener { get; set; }

    /// <summary>Connected and ready for creating or joining rooms.</summary>
    bool IsConnected { get; }

    bool InRoom { get; }

    bool IsMasterClient { get; }

    /// <summary>The local player's name and authentication user id, sent when creating or joining a room.</summary>
    string NickName { get; set; }

    string UserId { get; set; }

    /// <summary>The local player while in a room (its number and table), else null.</summary>
    RoomPlayer? LocalPlayer { get; }

    RoomState? CurrentRoom { get; }

    /// <summary>Opens the connection with the application version; <see cref="IRoomListener.OnConnectedToMaster"/> tells when it is ready.</summary>
    bool Connect(string gameVersion);

    /// <summary>Installs the local player's table; it is published with the player when it enters a room.</summary>
    void SetLocalPlayerProperties(IDictionary<string, object?> table);

    bool CreateRoom(string name, RoomOptions options);

    bool JoinRoom(string name);

    /// <summary>Writes keys of the room's table (master only); reported to every player, this one included.</summary>
    bool SetRoomProperties(IDictionary<string, object?> table);

    /// <summary>Writes keys of the local player's table; reported to every player, this one included.</summary>
    bool SetPlayerProperties(IDictionary<string, object?> table);

    /// <summary>Master only: closes the room to joins and/or hides it.</summary>
    bool SetRoomState(bool? open, bool? visible);

    bool RaiseEvent(int code, object? content, RoomEventCaching caching);

    bool LeaveRoom();

    void Disconnect();
}
