/*
 * Records what the room client reports, on its way to the game. PeerRoomService installs this
 * object as the client's listener and routes the game's own listener into Next, so each callback
 * first goes through Note and is then forwarded with unchanged arguments. With Next null the
 * report is still recorded and goes no further. PeerDriver reads the recorded lines and the
 * off-frame count for the tests.
 */
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>
/// Sits between the room client and the game's listener: writes every report down as a short line, notes any
/// that came outside a frame, then hands it on.
/// </summary>
public sealed class ReportTrace : IRoomListener
{
    readonly EngineApp app;
    /// <summary>
    /// Only ever appended to: PeerDriver.TakeReports remembers how many lines it has returned and
    /// skips that many, so removing or reordering entries would lose or repeat reports.
    /// </summary>
    readonly List<string> lines = new();

    public ReportTrace(EngineApp app) => this.app = app;

    /// <summary>The game's own listener (the screen that set <see cref="IRoomService.Listener"/>).</summary>
    public IRoomListener? Next { get; set; }

    public int OffFrame { get; private set; }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>
    /// Runs before the listener is called, so the line is kept even when the listener throws, and
    /// reports stay in arrival order.
    /// </summary>
    void Note(string line)
    {
        // Either condition alone counts: another thread, or the main thread between frames. The
        // line is recorded all the same.
        if (!app.IsMainThread || !app.InFrame) OffFrame++;
        lines.Add(line);
    }

    /// <summary>"key=value" pairs in key order, numbers in invariant form.</summary>
    public static string Table(IEnumerable<KeyValuePair<string, object?>> table)
        => string.Join(",", table.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + Value(p.Value)));

    /// <summary>
    /// bool has its own arm because its ToString gives "True"; a table of Score=1 and Ready=true
    /// thus reads "Ready=true,Score=1".
    /// </summary>
    public static string Value(object? v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public void OnConnectedToMaster()
    {
        Note("connected");
        Next?.OnConnectedToMaster();
    }

    public void OnJoinedRoom()
    {
        Note("joined");
        Next?.OnJoinedRoom();
    }

    public void OnJoinRoomFailed(string reason)
    {
        Note("joinFailed " + reason);
        Next?.OnJoinRoomFailed(reason);
    }

    public void OnCreateRoomFailed(string reason)
    {
        Note("createFailed " + reason);
        Next?.OnCreateRoomFailed(reason);
    }

    public void OnPlayerEnteredRoom(RoomPlayer player)
    {
        Note("entered " + player.ActorNumber);
        Next?.OnPlayerEnteredRoom(player);
    }

    public void OnPlayerLeftRoom(RoomPlayer player)
    {
        Note("left " + player.ActorNumber);
        Next?.OnPlayerLeftRoom(player);
    }

    public void OnMasterClientSwitched(RoomPlayer newMaster)
    {
        Note("master " + newMaster.ActorNumber);
        Next?.OnMasterClientSwitched(newMaster);
    }

    public void OnRoomPropertiesUpdated(IReadOnlyDictionary<string, object?> changed)
    {
        Note("room " + Table(changed));
        Next?.OnRoomPropertiesUpdated(changed);
    }

    public void OnPlayerPropertiesUpdate(RoomPlayer target, IReadOnlyDictionary<string, object?> changed)
    {
        Note("player " + target.ActorNumber + " " + Table(changed));
        Next?.OnPlayerPropertiesUpdate(target, changed);
    }

    /// <summary>
    /// The content is forwarded but left out of the line, so tests see only code and sender here.
    /// </summary>
    public void OnEvent(int code, object? content, int sender)
    {
        Note("event " + code + " from " + sender);
        Next?.OnEvent(code, content, sender);
    }

    public void OnLeftRoom()
    {
        Note("leftRoom");
        Next?.OnLeftRoom();
    }

    public void OnDisconnected(string cause)
    {
        Note("disconnected " + cause);
        Next?.OnDisconnected(cause);
    }

    public void OnRoomError(string code, string message)
    {
        Note("error " + code);
        Next?.OnRoomError(code, message);
    }
}
