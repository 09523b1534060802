using Kivora.Engine;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>
/// A room service that lives in the test: every write comes back to the phone as the service would report it (its
/// own included), between frames; the test plays the other player by injecting its reports and reads what this
/// phone wrote.
/// </summary>
public sealed class LoopbackRoom : IRoomService
{
    readonly int localNumber;

    public LoopbackRoom(int localNumber) => this.localNumber = localNumber;

    public IRoomListener? Listener { get; set; }
    public bool IsConnected { get; private set; }
    public bool InRoom => CurrentRoom != null;
    public bool IsMasterClient => CurrentRoom?.MasterClientId == localNumber;
    public string NickName { get; set; } = "";
    public string UserId { get; set; } = "";
    public RoomPlayer? LocalPlayer { get; private set; }
    public RoomState? CurrentRoom { get; private set; }

    /// <summary>What the phone asked for, in order ("connect", "create kv", "join kv", "disconnect", ...).</summary>
    public List<string> Calls { get; } = new();
    public List<Dictionary<string, object?>> PlayerWrites { get; } = new();
    public List<Dictionary<string, object?>> RoomWrites { get; } = new();

    /// <summary>Refuse the next create or join with this reason.</summary>
    public string? RefuseWith;
    Dictionary<string, object?> localTable = new();

    /// <summary>Reports arrive at the start of the next frame, as the real client's do.</summary>
    static void Report(Action a) => MainThread.Post(a);

    public bool Connect(string gameVersion)
    {
        Calls.Add("connect " + gameVersion);
        Report(() =>
        {
            IsConnected = true;
            Listener?.OnConnectedToMaster();
        });
        return true;
    }

    public void SetLocalPlayerProperties(IDictionary<string, object?> table) => localTable = new(table);

    public bool CreateRoom(string name, RoomOptions options)
    {
        Calls.Add("create " + name);
        Report(() =>
        {
            if (RefuseWith is { } why)
            {
                Listener?.OnCreateRoomFailed(why);
                return;
            }
            Enter(name, options.MaxPlayers, master: localNumber);
            foreach (var (k, v) in options.CustomRoomProperties) CurrentRoom!.CustomProperties[k] = v;
            Listener?.OnJoinedRoom();
        });
        return true;
    }

    public bool JoinRoom(string name)
    {
        Calls.Add("join " + name);
        Report(() =>
        {
            if (RefuseWith is { } why)
            {
                Listener?.OnJoinRoomFailed(why);
                return;
            }
            Enter(name, 2, master: OtherNumber);
            Listener?.OnJoinedRoom();
        });
        return true;
    }

    int OtherNumber => localNumber == 1 ? 2 : 1;

    /// <summary>The other player's table and name as it enters (the creator's playlist, for a guest).</summary>
    public Dictionary<string, object?> OtherTable = new();
    public string OtherName = "あいて";

    void Enter(string name, int max, int master)
    {
        CurrentRoom = new RoomState(name) { MaxPlayers = max, IsOpen = true, IsVisible = true, MasterClientId = master };
        LocalPlayer = new RoomPlayer(localNumber, NickName, true);
        foreach (var (k, v) in localTable) LocalPlayer.CustomProperties[k] = v;
        CurrentRoom.Players[localNumber] = LocalPlayer;
        if (master != localNumber) AddOther();
    }

    RoomPlayer AddOther()
    {
        var p = new RoomPlayer(OtherNumber, OtherName, false);
        foreach (var (k, v) in OtherTable) p.CustomProperties[k] = v;
        CurrentRoom!.Players[OtherNumber] = p;
        return p;
    }

    /// <summary>The other player enters the creator's room.</summary>
    public void OtherEnters() => Report(() => Listener?.OnPlayerEnteredRoom(AddOther()));

    /// <summary>The other player writes its table.</summary>
    public void OtherWrites(Dictionary<string, object?> table) => Report(() =>
    {
        var p = CurrentRoom!.Players[OtherNumber];
        foreach (var (k, v) in table) p.CustomProperties[k] = v;
        Listener?.OnPlayerPropertiesUpdate(p, table);
    });

    /// <summary>The other player (the creator) publishes a room table.</summary>
    public void OtherPublishes(Dictionary<string, object?> table) => Report(() => Listener?.OnRoomPropertiesUpdated(table));

    public void OtherLeaves() => Report(() =>
    {
        var p = CurrentRoom!.Players[OtherNumber];
        CurrentRoom.Players.Remove(OtherNumber);
        bool wasMaster = CurrentRoom.MasterClientId == OtherNumber;
        Listener?.OnPlayerLeftRoom(p);
        if (!wasMaster) return;
        CurrentRoom.MasterClientId = localNumber;
        Listener?.OnMasterClientSwitched(LocalPlayer!);
    });

    /// <summary>The connection drops without the phone asking.</summary>
    public void Drop(string cause = "timeout") => Report(() => Gone(cause));

    void Gone(string cause)
    {
        IsConnected = false;
        CurrentRoom = null;
        LocalPlayer = null;
        Listener?.OnDisconnected(cause);
    }

    public bool SetRoomProperties(IDictionary<string, object?> table)
    {
        var t = new Dictionary<string, object?>(table);
        RoomWrites.Add(t);
        Report(() => Listener?.OnRoomPropertiesUpdated(t));
        return true;
    }

    public bool SetPlayerProperties(IDictionary<string, object?> table)
    {
        var t = new Dictionary<string, object?>(table);
        PlayerWrites.Add(t);
        Report(() =>
        {
            if (LocalPlayer == null) return;
            foreach (var (k, v) in t) LocalPlayer.CustomProperties[k] = v;
            Listener?.OnPlayerPropertiesUpdate(LocalPlayer, t);
        });
        return true;
    }

    public bool SetRoomState(bool? open, bool? visible)
    {
        Calls.Add($"state open={open} visible={visible}");
        return true;
    }

    public bool RaiseEvent(int code, object? content, RoomEventCaching caching)
    {
        Calls.Add($"event {code} {caching}");
        return true;
    }

    public bool LeaveRoom()
    {
        Calls.Add("leave");
        return true;
    }

    public void Disconnect()
    {
        Calls.Add("disconnect");
        Report(() => Gone("client"));
    }
}
