/*
 * Records room callbacks so that tests can compare them as plain text in order of arrival. Each
 * callback goes through Note, which also checks the thread and frame it came on. Property writes
 * to a player are kept in full as well, because their line holds just the actor number.
 */
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Platform.Tests.Rooms;

/// <summary>Writes down every report as a short line and whether it came on the main thread inside a frame.</summary>
public sealed class RecordingRoomListener(EngineApp app) : IRoomListener
{
    public List<string> Seen { get; } = [];

    /// <summary>
    /// Stays at 0 as long as reports arrive on the main thread during a frame; tests can check it
    /// once at the end.
    /// </summary>
    public int OffFrame { get; private set; }

    public List<(RoomPlayer Target, IReadOnlyDictionary<string, object?> Changed)> PlayerWrites { get; } = [];

    private void Note(string line)
    {
        // Either failing is enough: a call on the main thread between frames counts too. The line
        // is still recorded, so Seen stays complete.
        if (!app.IsMainThread || !app.InFrame)
        {
            OffFrame++;
        }

        Seen.Add(line);
    }

    public void OnConnectedToMaster() => Note("ready");

    public void OnJoinedRoom() => Note("joined");

    public void OnJoinRoomFailed(string reason) => Note("joinFailed " + reason);

    public void OnCreateRoomFailed(string reason) => Note("createFailed " + reason);

    public void OnPlayerEnteredRoom(RoomPlayer player) => Note("entered " + player.ActorNumber + " " + player.NickName);

    public void OnPlayerLeftRoom(RoomPlayer player) => Note("left " + player.ActorNumber);

    public void OnMasterClientSwitched(RoomPlayer newMaster) => Note("master " + newMaster.ActorNumber);

    /// <summary>
    /// Lists the changed keys without their values, in the order the dictionary yields them.
    /// </summary>
    public void OnRoomPropertiesUpdated(IReadOnlyDictionary<string, object?> changed) => Note("room " + string.Join(",", changed.Keys));

    public void OnPlayerPropertiesUpdate(RoomPlayer target, IReadOnlyDictionary<string, object?> changed)
    {
        // Keeps the dictionary it was given and not a copy, so later changes to that object would
        // show here.
        PlayerWrites.Add((target, changed));
        Note("player " + target.ActorNumber);
    }

    public void OnLeftRoom() => Note("leftRoom");

    public void OnDisconnected(string cause) => Note("disconnected " + cause);

    /// <summary>
    /// The message is left out of the line, so tests depend on the code alone.
    /// </summary>
    public void OnRoomError(string code, string message) => Note("error " + code);
}
