using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Kivora.Server.Rooms;

/// <summary>
/// One client's WebSocket: reads its messages one at a time, forwards them to its room's grain wherever the
/// cluster placed it, and writes the grain's reports back in the grain's order through a bounded queue.
/// </summary>
public sealed class RoomConnection
{
    private static readonly JsonDocumentOptions JsonOptions = new() { MaxDepth = 16 };

    // The message types as the UTF-8 the client sends, so that a known type costs no string per message.
    private static readonly (byte[] Utf8, string Text)[] Types = [.. new[]
    {
        "setPlayerProperties", "setRoomProperties", "raiseEvent", "ping", "connect", "setPlayer", "createRoom",
        "joinRoom", "setRoom", "leaveRoom", "disconnect",
    }.Select(t => (Encoding.UTF8.GetBytes(t), t))];

    private readonly WebSocket socket;
    private readonly IGrainFactory grains;
    private readonly RoomConnections connections;
    private readonly RoomSettings settings;
    private readonly RoomAttemptThrottle throttle;
    private readonly IPAddress? address;
    private readonly ILogger log;
    private readonly RoomMessageReader reader;
    private readonly MessageBucket bucket;
    private readonly Channel<byte[]> outgoing;
    private readonly CancellationTokenSource closing = new();
    private readonly object gate = new();
    private readonly SortedDictionary<long, byte[]> early = new();

    private readonly Guid connectionId = Guid.NewGuid();
    private IRoomMemberGrain? self;
    private string? appVersion;
    private string playerName = "";
    private string userId = "";
    private Guid? memberId;
    private IRoomGrain? room;
    // The grain has taken the membership; until then a heartbeat would find the room not knowing it yet.
    private bool entered;
    private long nextDelivery = 1;
    // When the room last answered a write of this member (Environment.TickCount64); read by the heartbeat.
    private long lastAnswered = long.MinValue / 2;
    private volatile string? closeCause;
    private bool completed;

    public RoomConnection(WebSocket socket, IGrainFactory grains, RoomConnections connections, RoomSettings settings,
        RoomAttemptThrottle throttle, IPAddress? address, ILogger log, TimeProvider time)
    {
        this.socket = socket;
        this.grains = grains;
        this.connections = connections;
        this.settings = settings;
        this.throttle = throttle;
        this.address = address;
        this.log = log;
        reader = new RoomMessageReader(settings);
        bucket = new MessageBucket(settings.MessagesPerSecond, settings.MessageBurst, time);
        outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(Math.Max(1, settings.SendQueueLength))
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public async Task RunAsync(CancellationToken serverStopping)
    {
        using var stop = serverStopping.Register(() => Close(RoomCauses.ServerShutdown));
        using var connectDeadline = new Timer(_ =>
        {
            if (appVersion == null)
            {
                Close(RoomCauses.ConnectTimeout);
            }
        }, null, settings.ConnectTimeout, Timeout.InfiniteTimeSpan);
        connections.Add(connectionId, this);
        self = grains.GetGrain<IRoomMemberGrain>(connectionId);
        var sending = SendLoopAsync();
        var heartbeat = HeartbeatLoopAsync();
        try
        {
            await ReceiveLoopAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The client went away; leaving the room below is all that is left to do.
        }
        finally
        {
            closing.Cancel();
            await LeaveAsync(RoomCauses.Disconnected, report: false).ConfigureAwait(false);
            connections.Remove(connectionId);
            lock (gate)
            {
                completed = true;
            }

            outgoing.Writer.TryComplete();
            await sending.ConfigureAwait(false);
            await heartbeat.ConfigureAwait(false);
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1024, settings.MaxMessageBytes + 1));
        try
        {
            // No token here: cancelling a receive would abort the socket before the farewell report is out. After
            // our close is sent, reading goes on until the client's close, so what it still sends meets no reset.
            while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                var (length, kind) = await ReadMessageAsync(buffer, CancellationToken.None).ConfigureAwait(false);
                if (kind == WebSocketMessageType.Close)
                {
                    return;
                }

                if (closeCause != null)
                {
                    // Closing: what the client still sends is not acted on.
                    continue;
                }

                if (length > settings.MaxMessageBytes)
                {
                    Close(RoomCauses.MessageTooLarge);
                    continue;
                }

                if (!bucket.TryTake())
                {
                    Close(RoomCauses.RateLimited);
                    continue;
                }

                if (kind != WebSocketMessageType.Text)
                {
                    Enqueue(RoomReports.Error(RoomErrors.BadMessage, "messages are JSON text", null));
                    continue;
                }

                await HandleAsync(buffer.AsMemory(0, length)).ConfigureAwait(false);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>One whole message; past the size limit the rest is not read and the length says so.</summary>
    // Awaited once per message: a pooled state machine instead of one allocated per message.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<(int Length, WebSocketMessageType Kind)> ReadMessageAsync(byte[] buffer, CancellationToken ct)
    {
        var length = 0;
        while (true)
        {
            var r = await socket.ReceiveAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                return (0, WebSocketMessageType.Close);
            }

            length += r.Count;
            if (r.EndOfMessage || length > settings.MaxMessageBytes)
            {
                // Past the limit the rest is left unread: the connection is closed anyway.
                return (length, r.MessageType);
            }
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask HandleAsync(ReadOnlyMemory<byte> text)
    {
        string? type = null;
        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            var m = doc.RootElement;
            if (m.ValueKind != JsonValueKind.Object || !m.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            {
                throw new RoomMessageException(RoomErrors.BadMessage, "a message is an object with a string \"type\"");
            }

            type = KnownType(t) ?? t.GetString()!;
            if (type != "connect" && type != "ping" && type != "disconnect" && appVersion == null)
            {
                throw new RoomMessageException(RoomErrors.NotConnected, "send connect first");
            }

            switch (type)
            {
                case "connect": Connect(m); break;
                case "ping": Enqueue(RoomReports.Pong()); break;
                case "setPlayer": SetPlayer(m); break;
                case "createRoom": await CreateAsync(m).ConfigureAwait(false); break;
                case "joinRoom": await JoinAsync(m).ConfigureAwait(false); break;
                case "setRoomProperties":
                {
                    var table = reader.WriteTable(m, "properties");
                    var (grain, id) = InRoom();
                    Answered(await grain.SetRoomProperties(id, table).ConfigureAwait(false), type);
                    // Answered: the room is done with the table. After a failure it may still be queued there.
                    reader.Reuse(table);
                    break;
                }

                case "setPlayerProperties":
                {
                    var player = reader.OptionalInt(m, "player", 0, int.MaxValue) ?? 0;
                    var table = reader.WriteTable(m, "properties");
                    var (grain, id) = InRoom();
                    Answered(await grain.SetPlayerProperties(id, player, table).ConfigureAwait(false), type);
                    reader.Reuse(table);
                    break;
                }

                case "raiseEvent": await RaiseEventAsync(m, type).ConfigureAwait(false); break;
                case "setRoom":
                {
                    var (open, visible) = (reader.OptionalBool(m, "open"), reader.OptionalBool(m, "visible"));
                    var (grain, id) = InRoom();
                    Answered(await grain.SetRoomState(id, open, visible).ConfigureAwait(false), type);
                    break;
                }

                case "leaveRoom":
                    InRoom();
                    await LeaveAsync(RoomCauses.Requested, report: true).ConfigureAwait(false);
                    break;
                case "disconnect": Close(RoomCauses.ClientRequest); break;
                default: throw new RoomMessageException(RoomErrors.UnknownType, $"unknown message type \"{type}\"");
            }
        }
        catch (JsonException)
        {
            Enqueue(RoomReports.Error(RoomErrors.BadJson, "the message is not valid JSON", null));
        }
        catch (RoomMessageException e)
        {
            Enqueue(RoomReports.Error(e.Code, e.Message, type));
        }
        catch (Exception e) when (e is OrleansException or TimeoutException or SiloUnavailableException)
        {
            log.LogWarning(e, "room call failed");
            Enqueue(RoomReports.Error(RoomErrors.Unavailable, "the room service is not available; try again", type));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of ours must not end the connection, let alone the server; the client hears of it.
            log.LogError(e, "room message {Type} failed", type);
            Enqueue(RoomReports.Error(RoomErrors.Unavailable, "the message could not be carried out", type));
        }
    }

    private static string? KnownType(JsonElement t)
    {
        foreach (var (utf8, text) in Types)
        {
            if (t.ValueEquals(utf8))
            {
                return text;
            }
        }

        return null;
    }

    private void Connect(JsonElement m)
    {
        if (appVersion != null)
        {
            throw new RoomMessageException(RoomErrors.AlreadyConnected, "already connected");
        }

        var version = reader.RequiredText(m, "appVersion", settings.MaxAppVersionLength);
        playerName = reader.OptionalText(m, "playerName", settings.MaxPlayerNameLength) ?? "";
        userId = reader.OptionalText(m, "userId", settings.MaxUserIdLength) ?? "";
        appVersion = version;
        Enqueue(RoomReports.Connected(version));
    }

    private void SetPlayer(JsonElement m)
    {
        if (memberId != null)
        {
            throw new RoomMessageException(RoomErrors.InRoom, "the player is set before creating or joining a room");
        }

        playerName = reader.OptionalText(m, "playerName", settings.MaxPlayerNameLength) ?? playerName;
        userId = reader.OptionalText(m, "userId", settings.MaxUserIdLength) ?? userId;
    }

    private RoomJoin Player(JsonElement m) => new()
    {
        PlayerName = playerName,
        UserId = userId,
        AppVersion = appVersion!,
        PlayerProperties = reader.Table(m, "playerProperties"),
    };

    private async Task CreateAsync(JsonElement m)
    {
        var name = reader.RequiredText(m, "room", settings.MaxRoomNameLength);
        var request = new RoomCreate
        {
            MaxPlayers = reader.OptionalInt(m, "maxPlayers", 1, settings.MaxPlayersPerRoom) ?? settings.MaxPlayersPerRoom,
            Visible = reader.OptionalBool(m, "visible") ?? true,
            Open = reader.OptionalBool(m, "open") ?? true,
            RoomProperties = reader.Table(m, "roomProperties"),
            Player = Player(m),
        };
        var failure = memberId != null ? RoomReasons.AlreadyInRoom : !throttle.TryAttempt(address) ? RoomReasons.RateLimited : null;
        if (failure != null)
        {
            Enqueue(RoomReports.CreateFailed(name, failure));
            return;
        }

        await EnterAsync(name, RoomReports.CreateFailed, (g, id) => g.Create(request, id, connectionId)).ConfigureAwait(false);
    }

    private async Task JoinAsync(JsonElement m)
    {
        var name = reader.RequiredText(m, "room", settings.MaxRoomNameLength);
        var request = Player(m);
        var failure = memberId != null ? RoomReasons.AlreadyInRoom : !throttle.TryAttempt(address) ? RoomReasons.RateLimited : null;
        if (failure != null)
        {
            Enqueue(RoomReports.JoinFailed(name, failure));
            return;
        }

        await EnterAsync(name, RoomReports.JoinFailed, (g, id) => g.Join(request, id, connectionId)).ConfigureAwait(false);
    }

    private async Task EnterAsync(string name, Func<string, string, byte[]> failed, Func<IRoomGrain, Guid, Task<RoomEntry>> enter)
    {
        var grain = grains.GetGrain<IRoomGrain>(name);
        var id = Guid.NewGuid();
        lock (gate)
        {
            // Reports of this membership may arrive before the call returns; they are taken from now on.
            memberId = id;
            room = grain;
            entered = false;
            nextDelivery = 1;
            early.Clear();
        }

        RoomEntry entry;
        try
        {
            // The member grain is placed here, beside this connection, before the room's grain first calls it.
            await self!.Attach().ConfigureAwait(false);
            entry = await enter(grain, id).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException or SiloUnavailableException)
        {
            log.LogWarning(e, "room {Room}: create or join failed", name);
            entry = RoomEntry.Failed(RoomReasons.Unavailable);
        }

        lock (gate)
        {
            if (memberId == id)
            {
                entered = entry.FailureReason == null;
                if (!entered)
                {
                    memberId = null;
                    room = null;
                }
            }
        }

        if (entry.FailureReason != null)
        {
            Enqueue(failed(name, entry.FailureReason));
        }
    }

    private async Task RaiseEventAsync(JsonElement m, string type)
    {
        var code = reader.OptionalInt(m, "code", 0, 255) ?? 0;
        var caching = reader.OptionalText(m, "cache", 32) ?? RoomCaching.DoNotCache;
        if (!RoomCaching.IsKnown(caching))
        {
            throw new RoomMessageException(RoomErrors.BadMessage, "\"cache\" is doNotCache, addToRoomCache or removeFromRoomCache");
        }

        var content = reader.Content(m);
        var (grain, id) = InRoom();
        Answered(await grain.RaiseEvent(id, code, content, caching).ConfigureAwait(false), type);
    }

    private (IRoomGrain Grain, Guid Id) InRoom()
    {
        lock (gate)
        {
            return room != null && memberId is { } id ? (room, id) : throw new RoomMessageException(RoomErrors.NotInRoom, "not in a room");
        }
    }

    /// <summary>The room's answer to a write: any but "not in a room" shows the room knows this member.</summary>
    private void Answered(string? error, string type)
    {
        if (error != RoomErrors.NotInRoom)
        {
            Volatile.Write(ref lastAnswered, Environment.TickCount64);
        }

        if (error != null)
        {
            Enqueue(RoomReports.Error(error, ErrorText(error), type));
        }
    }

    private static string ErrorText(string code) => code switch
    {
        RoomErrors.NotMaster => "only the room's master may do this",
        RoomErrors.NotAllowed => "a player writes only its own properties",
        RoomErrors.NotInRoom => "not in a room",
        RoomErrors.TooLarge => "the table would hold too many properties",
        RoomErrors.CacheFull => "the room's event cache is full",
        _ => code,
    };

    /// <summary>Leaves the current room, if any; the grain's leftRoom report ends the membership's reports.</summary>
    private async Task LeaveAsync(string cause, bool report)
    {
        IRoomGrain? grain;
        Guid id;
        lock (gate)
        {
            grain = room;
            id = memberId ?? Guid.Empty;
            if (!report)
            {
                memberId = null;
                room = null;
            }
        }

        if (grain == null)
        {
            return;
        }

        try
        {
            await grain.Leave(id, cause).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException or SiloUnavailableException or ObjectDisposedException)
        {
            // The grain's silo is gone; so is the room.
            LostRoom(id);
        }
    }

    /// <summary>The room forgot this member or cannot be reached: the client is told it is out of the room.</summary>
    private void LostRoom(Guid id)
    {
        lock (gate)
        {
            if (memberId != id)
            {
                return;
            }

            memberId = null;
            room = null;
            early.Clear();
        }

        Enqueue(RoomReports.LeftRoom(RoomCauses.RoomLost));
    }

    private async Task HeartbeatLoopAsync()
    {
        var failingSince = (DateTime?)null;
        while (!closing.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(settings.MemberHeartbeat, closing.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            IRoomGrain? grain;
            Guid id;
            lock (gate)
            {
                grain = entered ? room : null;
                id = memberId ?? Guid.Empty;
            }

            if (grain == null || Environment.TickCount64 - Volatile.Read(ref lastAnswered) < settings.MemberHeartbeat.TotalMilliseconds)
            {
                // Out of a room, or the room answered a write since the last beat and so has just seen this member.
                failingSince = null;
                continue;
            }

            try
            {
                // Keeps the member grain from being collected while the room is quiet.
                await self!.Attach().WaitAsync(settings.MemberTimeout).ConfigureAwait(false);
                var known = await grain.Heartbeat(id).WaitAsync(settings.MemberTimeout).ConfigureAwait(false);
                failingSince = null;
                if (!known)
                {
                    LostRoom(id);
                }
            }
            catch (Exception e) when (e is OrleansException or TimeoutException or SiloUnavailableException or ObjectDisposedException)
            {
                failingSince ??= DateTime.UtcNow;
                if (DateTime.UtcNow - failingSince > settings.MemberTimeout)
                {
                    LostRoom(id);
                }
            }
        }
    }

    /// <summary>Reports arrive on any thread in any order; they go out strictly by delivery number.</summary>
    public void Report(Guid memberId, long delivery, byte[] json)
    {
        var overflow = false;
        lock (gate)
        {
            if (this.memberId != memberId || delivery < nextDelivery)
            {
                return;
            }

            if (delivery > nextDelivery)
            {
                early[delivery] = json;
                overflow = early.Count > settings.SendQueueLength;
            }
            else
            {
                Deliver(json);
                while (this.memberId != null && early.Remove(nextDelivery, out var next))
                {
                    Deliver(next);
                }
            }
        }

        if (overflow)
        {
            Close(RoomCauses.TooSlow);
        }
    }

    // Called under the gate, in delivery order.
    private void Deliver(byte[] json)
    {
        nextDelivery++;
        if (RoomReports.IsLeftRoom(json))
        {
            memberId = null;
            room = null;
            early.Clear();
        }

        Enqueue(json);
    }

    private void Enqueue(byte[] json)
    {
        if (!outgoing.Writer.TryWrite(json) && !completed)
        {
            Close(RoomCauses.TooSlow);
        }
    }

    /// <summary>
    /// Ends the connection: a disconnected report carrying <paramref name="cause"/>, the close handshake, and an
    /// abort if the client does not finish it in time.
    /// </summary>
    private void Close(string cause)
    {
        lock (gate)
        {
            if (closeCause != null || completed)
            {
                return;
            }

            closeCause = cause;
            completed = true;
        }

        if (cause == RoomCauses.TooSlow)
        {
            // Its queue is full: it would never read the farewell.
            socket.Abort();
            outgoing.Writer.TryComplete();
            return;
        }

        _ = FarewellAsync(cause);
    }

    // Out of the room first, so that a client reading "disconnected" knows the others have seen it leave.
    private async Task FarewellAsync(string cause)
    {
        await LeaveAsync(RoomCauses.Disconnected, report: false).ConfigureAwait(false);
        outgoing.Writer.TryWrite(RoomReports.Disconnected(cause));
        outgoing.Writer.TryComplete();
        await Task.Delay(TimeSpan.FromSeconds(3)).ConfigureAwait(false);
        socket.Abort();
    }

    private async Task SendLoopAsync()
    {
        try
        {
            while (await outgoing.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (outgoing.Reader.TryRead(out var json))
                {
                    await socket.SendAsync(json.AsMemory(), WebSocketMessageType.Text, true, CancellationToken.None)
                        .ConfigureAwait(false);
                }
            }

            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                var status = closeCause switch
                {
                    RoomCauses.MessageTooLarge => WebSocketCloseStatus.MessageTooBig,
                    RoomCauses.ServerShutdown => WebSocketCloseStatus.EndpointUnavailable,
                    null or RoomCauses.ClientRequest => WebSocketCloseStatus.NormalClosure,
                    _ => WebSocketCloseStatus.PolicyViolation,
                };
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(status, closeCause, cts.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The client is gone; nothing more to send.
        }
        finally
        {
            // Drain so that nothing waits on a full queue.
            while (outgoing.Reader.TryRead(out _))
            {
            }
        }
    }
}
