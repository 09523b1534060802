/*
 * Connects to the room service and keeps a main-thread copy of the current room that follows the
 * server's reports. Connect starts a Session, whose pool-thread loops carry queued JSON out and
 * parse reports coming in. A parsed report goes through post to OnReport, which updates the state
 * and then calls the Listener; the socket's end reaches OnEnded the same way. Creating or joining
 * needs the connected report first, and the in-room calls need a joined report. The calls that
 * send return once the message is handed to the session, so their outcome arrives later as a
 * report.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Platform.Rooms;

/// <summary>
/// The room service over its WebSocket (docs/rooms-protocol.md). Sockets run on pool threads; every report is
/// parsed there and then handed to the main thread, where the state changes and the listener is called, so the
/// game sees reports between frames and needs no locks. Messages go out in the order they were issued.
/// </summary>
public sealed class RoomClient : IRoomService, IDisposable
{
    /// <summary>
    /// Bounds the socket connect alone; the wait for the ready task comes before this clock starts.
    /// </summary>
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    private readonly Func<string> address;
    private readonly Task? ready;
    private readonly Action<Action> post;
    /// <summary>
    /// Sent along with createRoom and joinRoom, so it must be set before either call to count for
    /// that room.
    /// </summary>
    private Dictionary<string, object?> localTable = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by Connect and cleared only in OnEnded, so after Disconnect a new Connect is refused
    /// until the old socket's end has been handled. Reports and ends are also compared with it,
    /// which drops those of a session that is no longer current.
    /// </summary>
    private Session? session;

    /// <param name="address">e.g. ws://127.0.0.1:5080/rooms</param>
    /// <param name="post">Runs an action on the main thread between frames; <see cref="MainThread.Post"/> when null.</param>
    public RoomClient(Uri address, Action<Action>? post = null)
        : this(() => address.AbsoluteUri, post)
    {
    }

    /// <param name="address">Read at each connect, so a host may still move it (an embedded server's port).</param>
    /// <param name="ready">A connect waits for it first (the embedded server starting).</param>
    public RoomClient(Func<string> address, Action<Action>? post = null, Task? ready = null)
    {
        this.address = address;
        this.ready = ready;
        this.post = post ?? MainThread.Post;
    }

    public IRoomListener? Listener { get; set; }

    /// <summary>
    /// Turns true on the server's connected report, not when the socket opens, so createRoom and
    /// joinRoom wait for the server's answer to the connect message.
    /// </summary>
    public bool IsConnected { get; private set; }

    public bool InRoom => CurrentRoom != null;

    /// <summary>
    /// Follows MasterClientId as last reported: with master 2 and a local actor number of 2 it is
    /// true, and after masterSwitched to 3 it is false.
    /// </summary>
    public bool IsMasterClient => CurrentRoom != null && LocalPlayer != null && CurrentRoom.MasterClientId == LocalPlayer.ActorNumber;

    public string NickName { get; set; } = "";

    public string UserId { get; set; } = "";

    public RoomPlayer? LocalPlayer { get; private set; }

    public RoomState? CurrentRoom { get; private set; }

    /// <summary>
    /// True means the attempt has begun. A failed one shows up later as OnDisconnected with the
    /// cause "unreachable", and a successful one as OnConnectedToMaster.
    /// </summary>
    public bool Connect(string gameVersion)
    {
        if (session != null)
        {
            Log.Error("room service: already connecting or connected");
            return false;
        }

        var s = new Session(this, gameVersion);
        session = s;
        s.Start();
        return true;
    }

    /// <summary>
    /// Replaces the whole table instead of merging into it, and sends nothing by itself. The copy
    /// keeps later additions or removals in the caller's dictionary out of the next join. Inside a
    /// room, SetPlayerProperties is the call that reaches the server.
    /// </summary>
    public void SetLocalPlayerProperties(IDictionary<string, object?> table) => localTable = new(table, StringComparer.Ordinal);

    public bool CreateRoom(string name, RoomOptions options) =>
        SendReady("createRoom", w =>
        {
            w.WriteString("room", name);
            w.WriteNumber("maxPlayers", options.MaxPlayers);
            w.WriteBoolean("visible", options.IsVisible);
            w.WriteBoolean("open", options.IsOpen);
            RoomJson.WriteTable(w, "roomProperties", options.CustomRoomProperties);
            WritePlayer(w);
        });

    public bool JoinRoom(string name) =>
        SendReady("joinRoom", w =>
        {
            w.WriteString("room", name);
            WritePlayer(w);
        });

    private void WritePlayer(Utf8JsonWriter w) => RoomJson.WriteTable(w, "playerProperties", localTable);

    /// <summary>
    /// Leaves CurrentRoom untouched; the local copy changes when roomPropertiesUpdated comes back,
    /// so the server's order of changes decides. A null value in that report removes its key.
    /// </summary>
    public bool SetRoomProperties(IDictionary<string, object?> table) =>
        SendInRoom("setRoomProperties", w => RoomJson.WriteTable(w, "properties", table));

    public bool SetPlayerProperties(IDictionary<string, object?> table) =>
        SendInRoom("setPlayerProperties", w => RoomJson.WriteTable(w, "properties", table));

    /// <summary>
    /// A null argument leaves its field out of the message: open false with visible null sends
    /// "open" alone.
    /// </summary>
    public bool SetRoomState(bool? open, bool? visible) =>
        SendInRoom("setRoom", w =>
        {
            if (open is { } o)
            {
                w.WriteBoolean("open", o);
            }

            if (visible is { } v)
            {
                w.WriteBoolean("visible", v);
            }
        });

    public bool RaiseEvent(int code, object? content, RoomEventCaching caching) =>
        SendInRoom("raiseEvent", w =>
        {
            w.WriteNumber("code", code);
            w.WritePropertyName("content");
            RoomJson.WriteValue(w, content);
            w.WriteString("cache", caching switch
            {
                RoomEventCaching.AddToRoomCache => "addToRoomCache",
                RoomEventCaching.RemoveFromRoomCache => "removeFromRoomCache",
                _ => "doNotCache",
            });
        });

    /// <summary>
    /// CurrentRoom and LocalPlayer stay set until the leftRoom report arrives or the connection
    /// ends.
    /// </summary>
    public bool LeaveRoom() => SendInRoom("leaveRoom", _ => { });

    /// <summary>
    /// Also works while still connecting: the message waits in the queue and goes out after the
    /// opening one. The state is cleared in OnEnded, not here.
    /// </summary>
    public void Disconnect()
    {
        if (session == null)
        {
            return;
        }

        session.Send(RoomJson.Message("disconnect", _ => { }));
        // The server's report comes back first when it can; the socket is given up after a short wait.
        session.CloseSoon();
    }

    /// <summary>
    /// Serves the calls made outside a room. The body runs before this returns, so the JSON holds
    /// the values as they are at the call.
    /// </summary>
    private bool SendReady(string type, Action<Utf8JsonWriter> body)
    {
        if (session == null || !IsConnected)
        {
            Log.Error($"room service: {type} needs a ready connection");
            return false;
        }

        if (type == "createRoom" || type == "joinRoom")
        {
            // The name and user id as they are now go first, so the room has them with the player's entry.
            session.Send(RoomJson.Message("setPlayer", w =>
            {
                w.WriteString("playerName", NickName);
                w.WriteString("userId", UserId);
            }));
        }

        session.Send(RoomJson.Message(type, body));
        return true;
    }

    /// <summary>
    /// Checks the room alone, since CurrentRoom is set by a joined report and cleared when the
    /// connection ends.
    /// </summary>
    private bool SendInRoom(string type, Action<Utf8JsonWriter> body)
    {
        if (session == null || CurrentRoom == null)
        {
            Log.Error($"room service: {type} needs a room");
            return false;
        }

        session.Send(RoomJson.Message(type, body));
        return true;
    }

    // ---- Reports, on the main thread ----

    private void OnReport(Session from, JsonElement r)
    {
        // Actions already posted may still run after their session has ended, and must not alter
        // the state of the one that followed.
        if (from != session)
        {
            return;
        }

        var listener = Listener;
        // Dispatch has checked that type is a string. A room report that arrives with no room
        // matches no case because of its guard and is passed over, as is an unknown type. Other
        // required fields are read with GetProperty, whose exception for a missing one is caught
        // and logged in Dispatch's posted action.
        switch (r.GetProperty("type").GetString())
        {
            case "connected":
                IsConnected = true;
                listener?.OnConnectedToMaster();
                break;
            case "joined":
                EnterRoom(r);
                listener?.OnJoinedRoom();
                break;
            case "joinFailed":
                listener?.OnJoinRoomFailed(Text(r, "reason"));
                break;
            case "createFailed":
                listener?.OnCreateRoomFailed(Text(r, "reason"));
                break;
            case "playerEntered" when CurrentRoom != null:
            {
                var p = ReadPlayer(r.GetProperty("player"));
                // Assigning by actor number replaces an existing entry instead of failing on a
                // repeated report.
                CurrentRoom.Players[p.ActorNumber] = p;
                listener?.OnPlayerEnteredRoom(p);
                break;
            }

            case "playerLeft" when CurrentRoom != null:
            {
                var n = r.GetProperty("player").GetInt32();
                // The listener hears of a departure only if the player was in the table, so a
                // repeated report for the same number does nothing.
                if (CurrentRoom.Players.Remove(n, out var p))
                {
                    listener?.OnPlayerLeftRoom(p);
                }

                break;
            }

            case "masterSwitched" when CurrentRoom != null:
                // The number is stored even when MasterClient yields no player; the listener call
                // is then skipped because it has nobody to pass.
                CurrentRoom.MasterClientId = r.GetProperty("master").GetInt32();
                if (CurrentRoom.MasterClient is { } master)
                {
                    listener?.OnMasterClientSwitched(master);
                }

                break;
            case "roomPropertiesUpdated" when CurrentRoom != null:
            {
                var changed = RoomJson.Table(r, "properties");
                // Merging comes first so the listener finds the room already up to date. The
                // changed table it receives still holds null for a removed key, which the merged
                // table no longer has.
                Merge(CurrentRoom.CustomProperties, changed);
                listener?.OnRoomPropertiesUpdated(changed);
                break;
            }

            case "playerPropertiesUpdated" when CurrentRoom != null:
            {
                var changed = RoomJson.Table(r, "properties");
                if (CurrentRoom.Players.TryGetValue(r.GetProperty("player").GetInt32(), out var target))
                {
                    Merge(target.CustomProperties, changed);
                    listener?.OnPlayerPropertiesUpdate(target, changed);
                }

                break;
            }

            case "roomUpdated" when CurrentRoom != null:
                CurrentRoom.IsOpen = r.GetProperty("open").GetBoolean();
                CurrentRoom.IsVisible = r.GetProperty("visible").GetBoolean();
                break;
            case "event" when CurrentRoom != null:
                // An event without content is delivered as null, the same as one whose content is
                // JSON null.
                listener?.OnEvent(r.GetProperty("code").GetInt32(), r.TryGetProperty("content", out var c) ? RoomJson.Value(c) : null,
                    r.GetProperty("sender").GetInt32());
                break;
            case "leftRoom":
                // The check keeps OnLeftRoom to one call per room, even if the report is repeated.
                if (CurrentRoom != null)
                {
                    CurrentRoom = null;
                    LocalPlayer = null;
                    listener?.OnLeftRoom();
                }

                break;
            case "error":
                Log.Error($"room service refused {Text(r, "of")}: {Text(r, "message")}");
                listener?.OnRoomError(Text(r, "code"), Text(r, "message"));
                break;
            case "disconnected":
                // The socket's end follows; the cause the server gave is the one reported.
                from.ServerCause = Text(r, "cause");
                break;
        }
    }

    /// <summary>
    /// Clears everything before calling the listener, so OnDisconnected may call Connect again at
    /// once. A listener that was in a room hears OnLeftRoom first and then OnDisconnected.
    /// </summary>
    private void OnEnded(Session from, string cause)
    {
        if (from != session)
        {
            return;
        }

        session = null;
        IsConnected = false;
        var wasInRoom = CurrentRoom != null;
        CurrentRoom = null;
        LocalPlayer = null;
        if (wasInRoom)
        {
            Listener?.OnLeftRoom();
        }

        Listener?.OnDisconnected(cause);
    }

    /// <summary>
    /// Fills the new RoomState completely before assigning CurrentRoom; a report with a missing
    /// field throws on the way and leaves the previous state in place.
    /// </summary>
    private void EnterRoom(JsonElement r)
    {
        var room = new RoomState(Text(r, "room"))
        {
            MaxPlayers = r.GetProperty("maxPlayers").GetInt32(),
            IsOpen = r.GetProperty("open").GetBoolean(),
            IsVisible = r.GetProperty("visible").GetBoolean(),
            MasterClientId = r.GetProperty("master").GetInt32(),
        };
        var self = r.GetProperty("player").GetInt32();
        foreach (var p in r.GetProperty("players").EnumerateArray())
        {
            var player = ReadPlayer(p, self);
            room.Players[player.ActorNumber] = player;
        }

        Merge(room.CustomProperties, RoomJson.Table(r, "roomProperties"));
        CurrentRoom = room;
        // Null when the server's player list lacks our own number; IsMasterClient is then false.
        LocalPlayer = room.Players.GetValueOrDefault(self);
    }

    /// <summary>
    /// Only EnterRoom passes self. A player entering later is compared with the default 0, so
    /// number 3, for example, is not marked as local.
    /// </summary>
    private static RoomPlayer ReadPlayer(JsonElement p, int self = 0)
    {
        var number = p.GetProperty("number").GetInt32();
        var player = new RoomPlayer(number, Text(p, "name"), number == self);
        Merge(player.CustomProperties, RoomJson.Table(p, "properties"));
        return player;
    }

    /// <summary>
    /// Null means removal: {a: 1, b: 2} merged with {a: null, b: 3} leaves {b: 3}. Keys absent from
    /// the change keep their values.
    /// </summary>
    private static void Merge(Dictionary<string, object?> table, Dictionary<string, object?> changed)
    {
        foreach (var (k, v) in changed)
        {
            if (v == null)
            {
                table.Remove(k);
            }
            else
            {
                table[k] = v;
            }
        }
    }

    /// <summary>
    /// A missing or non-string field reads as an empty string instead of throwing, unlike the
    /// GetProperty reads.
    /// </summary>
    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// Returns without waiting for the loops; the state is cleared once the posted OnEnded runs.
    /// </summary>
    public void Dispose() => session?.Abort();

    /// <summary>One connection's socket and its send and receive loops, off the main thread.</summary>
    private sealed class Session
    {
        private readonly RoomClient owner;
        private readonly string gameVersion;
        private readonly ClientWebSocket socket = new();
        /// <summary>
        /// SendLoopAsync is the one reader, which SingleReader relies on. The queue exists before
        /// the socket is open, so messages issued early are held in order.
        /// </summary>
        private readonly Channel<string> outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
        private readonly CancellationTokenSource lifetime = new();

        public Session(RoomClient owner, string gameVersion)
        {
            this.owner = owner;
            this.gameVersion = gameVersion;
        }

        /// <summary>Set on the main thread from the server's disconnected report.</summary>
        public string? ServerCause { get; set; }

        /// <summary>
        /// Builds the opening message on the caller's thread, so the name and id are those set when
        /// Connect was called.
        /// </summary>
        public void Start()
        {
            var hello = RoomJson.Message("connect", w =>
            {
                w.WriteString("appVersion", gameVersion);
                w.WriteString("playerName", owner.NickName);
                w.WriteString("userId", owner.UserId);
            });
            _ = Task.Run(() => RunAsync(hello));
        }

        /// <summary>
        /// Never blocks; once the queue has been completed the message is dropped.
        /// </summary>
        public void Send(string json) => outgoing.Writer.TryWrite(json);

        /// <summary>
        /// Completing the queue still lets the send loop write what is already in it, the
        /// disconnect message included. The two seconds leave time for the server's report and
        /// close before Abort cuts the socket.
        /// </summary>
        public void CloseSoon()
        {
            outgoing.Writer.TryComplete();
            _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ => Abort(), TaskScheduler.Default);
        }

        /// <summary>
        /// Cancelling lifetime ends the wait for ready, a connect in progress and both loops.
        /// </summary>
        public void Abort()
        {
            outgoing.Writer.TryComplete();
            lifetime.Cancel();
            socket.Abort();
        }

        private async Task RunAsync(string hello)
        {
            // Declared outside the try so the catch can log it; it is still empty if the wait for
            // ready failed.
            string where = "";
            try
            {
                if (owner.ready != null)
                {
                    await owner.ready.WaitAsync(lifetime.Token).ConfigureAwait(false);
                }

                where = owner.address();
                if (!Uri.TryCreate(where, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss"))
                {
                    Log.Error($"room service address '{where}' is not a ws:// or wss:// address");
                    End("unreachable");
                    return;
                }

                using var cts = CancellationTokenSource.CreateLinkedTokenSource(lifetime.Token);
                // Linked to lifetime, so the connect ends at the timeout or at Abort, whichever
                // comes first.
                cts.CancelAfter(ConnectTimeout);
                await socket.ConnectAsync(uri, cts.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A refused or timed-out connect, or a server that never came up: all are "cannot be reached".
                Log.Error($"room service at {where} cannot be reached: {e.Message}");
                End("unreachable");
                return;
            }

            // Sent directly, before the send loop starts, so the connect message precedes anything
            // already queued and two sends never overlap on the socket.
            await socket.SendAsync(Encoding.UTF8.GetBytes(hello), WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
            var sending = SendLoopAsync();
            var cause = await ReceiveLoopAsync().ConfigureAwait(false);
            // Completing the queue lets the send loop finish, and awaiting it keeps End from
            // disposing the socket while a send is still using it.
            outgoing.Writer.TryComplete();
            await sending.ConfigureAwait(false);
            End(cause);
        }

        private async Task SendLoopAsync()
        {
            try
            {
                await foreach (var json in outgoing.Reader.ReadAllAsync(lifetime.Token).ConfigureAwait(false))
                {
                    await socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, lifetime.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
            {
                // The receive loop reports how the connection ended.
            }
        }

        /// <summary>Reads until the socket ends; returns the cause to report when the server gave none.</summary>
        private async Task<string> ReceiveLoopAsync()
        {
            // The size of one read, not a limit on a message: 40,000 bytes take at least three
            // reads, gathered in the stream until EndOfMessage.
            var buffer = new byte[16 * 1024];
            using var message = new MemoryStream();
            try
            {
                while (true)
                {
                    var r = await socket.ReceiveAsync(buffer, lifetime.Token).ConfigureAwait(false);
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        // The server began the close and our half is still open, so it is answered
                        // here to complete the handshake.
                        if (socket.State == WebSocketState.CloseReceived)
                        {
                            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).ConfigureAwait(false);
                        }

                        return "closed";
                    }

                    message.Write(buffer, 0, r.Count);
                    if (!r.EndOfMessage)
                    {
                        continue;
                    }

                    Dispatch(message.ToArray());
                    // Empties the stream for the next message but keeps its memory for reuse.
                    message.SetLength(0);
                }
            }
            catch (OperationCanceledException)
            {
                // Reached when Abort cancels lifetime, either from Dispose or after CloseSoon's
                // delay.
                return "clientRequest";
            }
            catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
            {
                Log.Error($"room service connection lost: {e.Message}");
                return "connectionLost";
            }
        }

        private void Dispatch(byte[] text)
        {
            JsonElement report;
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("type", out var t)
                    || t.ValueKind != JsonValueKind.String)
                {
                    Log.Error("room service sent a report without a type; ignored");
                    return;
                }

                // The clone outlives the document, which is disposed on leaving this block, before
                // the posted action reads the report.
                report = doc.RootElement.Clone();
            }
            catch (JsonException e)
            {
                Log.Error($"room service sent a report that is not JSON ({e.Message}); ignored");
                return;
            }

            owner.post(() =>
            {
                try
                {
                    owner.OnReport(this, report);
                }
                catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
                {
                    Log.Error($"room service sent a report that could not be read ({e.Message}); ignored");
                }
            });
        }

        private void End(string cause)
        {
            socket.Dispose();
            // ServerCause is read inside the posted action, not here: the disconnected report was
            // posted earlier and sets it on the main thread, so with actions run in order it is
            // known by then.
            owner.post(() => owner.OnEnded(this, ServerCause ?? cause));
        }
    }
}
