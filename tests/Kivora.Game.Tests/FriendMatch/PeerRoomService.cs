using Kivora.Engine;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>
/// The room service a peer's game talks to: the real client behind it, every message held <see cref="Delay"/>
/// game seconds before it leaves, and a count of the reports each sent message is owed (at least one to the
/// sender; one to every other player for a write, an event or a leave) so the pair knows what to wait for.
/// </summary>
public sealed class PeerRoomService : IRoomService
{
    readonly IRoomService inner;
    readonly IClock clock;
    readonly ReportTrace trace;
    readonly Queue<(double Due, Func<bool> Send)> outgoing = new();
    long owedHere;
    long owedThere;

    public PeerRoomService(IRoomService inner, IClock clock, ReportTrace trace)
    {
        this.inner = inner;
        this.clock = clock;
        this.trace = trace;
        inner.Listener = trace;
    }

    /// <summary>Game seconds each message waits before it is sent.</summary>
    public double Delay { get; set; }

    /// <summary>Reports this peer is owed for what it sent, so far.</summary>
    public long OwedHere => owedHere;

    /// <summary>Reports the other players are owed for what this peer sent, so far.</summary>
    public long OwedThere => owedThere;

    public IRoomListener? Listener
    {
        get => trace.Next;
        set => trace.Next = value;
    }

    public bool IsConnected => inner.IsConnected;
    public bool InRoom => inner.InRoom;
    public bool IsMasterClient => inner.IsMasterClient;

    public string NickName
    {
        get => inner.NickName;
        set => inner.NickName = value;
    }

    public string UserId
    {
        get => inner.UserId;
        set => inner.UserId = value;
    }

    public RoomPlayer? LocalPlayer => inner.LocalPlayer;
    public RoomState? CurrentRoom => inner.CurrentRoom;

    int Others => Math.Max(0, (inner.CurrentRoom?.PlayerCount ?? 1) - 1);

    bool Send(Func<bool> send, bool toSelf, bool toOthers)
    {
        bool Now()
        {
            int others = Others;
            if (!send()) return false;
            if (toSelf) owedHere++;
            if (toOthers) owedThere += others;
            return true;
        }

        if (Delay <= 0 && outgoing.Count == 0) return Now();
        outgoing.Enqueue((clock.Now + Delay, Now));
        return true;
    }

    /// <summary>On the main thread before each frame: sends the held messages that are due, in order.</summary>
    public void Flush()
    {
        double now = clock.Now;
        // Frame times are whole ticks: a delay of whole frames may fall a tick short of its sum.
        while (outgoing.TryPeek(out var m) && m.Due <= now + 1e-6)
        {
            outgoing.Dequeue();
            m.Send();
        }
    }

    static Dictionary<string, object?> Copy(IDictionary<string, object?> table) => new(table, StringComparer.Ordinal);

    public bool Connect(string gameVersion) => Send(() => inner.Connect(gameVersion), true, false);

    public void SetLocalPlayerProperties(IDictionary<string, object?> table) => inner.SetLocalPlayerProperties(table);

    public bool CreateRoom(string name, RoomOptions options)
    {
        var copy = new RoomOptions
        {
            MaxPlayers = options.MaxPlayers, IsOpen = options.IsOpen, IsVisible = options.IsVisible,
            CustomRoomProperties = Copy(options.CustomRoomProperties),
        };
        return Send(() => inner.CreateRoom(name, copy), true, false);
    }

    // The other side's "entered" is not counted: the joiner cannot know who is in; the quiet wait covers it.
    public bool JoinRoom(string name) => Send(() => inner.JoinRoom(name), true, false);

    public bool SetRoomProperties(IDictionary<string, object?> table)
    {
        var copy = Copy(table);
        return Send(() => inner.SetRoomProperties(copy), true, true);
    }

    public bool SetPlayerProperties(IDictionary<string, object?> table)
    {
        var copy = Copy(table);
        return Send(() => inner.SetPlayerProperties(copy), true, true);
    }

    public bool SetRoomState(bool? open, bool? visible) => Send(() => inner.SetRoomState(open, visible), true, true);

    public bool RaiseEvent(int code, object? content, RoomEventCaching caching)
        => Send(() => inner.RaiseEvent(code, content, caching), false, caching != RoomEventCaching.RemoveFromRoomCache);

    public bool LeaveRoom() => Send(() => inner.LeaveRoom(), true, true);

    // Owed only when the connection was ready; a connect still under way already owes its own report.
    public void Disconnect() => Send(() =>
    {
        bool ready = inner.IsConnected;
        inner.Disconnect();
        return ready;
    }, true, true);
}
