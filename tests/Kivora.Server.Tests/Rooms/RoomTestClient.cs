/*
 * Speaks the room protocol over a real socket, so tests see what a player would see. OpenAsync
 * starts one background loop that parses each whole message into a channel, and the Next and Wait
 * methods take reports from that channel. Sending does not depend on reading, so a test can write
 * many times before it looks at a report. When the loop ends it completes the channel, which turns
 * a lost connection into an exception for the reader.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Kivora.Server.Tests.Rooms;

/// <summary>A real WebSocket client of the room protocol; every report it receives is kept in arrival order.</summary>
public sealed class RoomTestClient : IAsyncDisposable
{
    /// <summary>
    /// Used wherever a caller gives no time of its own.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Unbounded, so the receive loop does not wait for the test and a slow test does not look like
    /// a slow client to the server.
    /// </summary>
    private readonly Channel<JsonObject> reports = Channel.CreateUnbounded<JsonObject>();
    /// <summary>
    /// A ClientWebSocket allows one outstanding send at a time; the gate queues concurrent senders.
    /// </summary>
    private readonly SemaphoreSlim sendGate = new(1, 1);
    /// <summary>
    /// Null until OpenAsync has connected; it completes when the receive loop ends.
    /// </summary>
    private Task? receiving;

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    /// <summary>
    /// Only opens the socket and starts receiving, so a test can choose the first message itself.
    /// </summary>
    public static async Task<RoomTestClient> OpenAsync(string baseUrl)
    {
        var c = new RoomTestClient();
        await c.socket.ConnectAsync(new Uri(baseUrl.Replace("http://", "ws://") + "/rooms"), CancellationToken.None);
        c.receiving = c.ReceiveLoopAsync();
        return c;
    }

    /// <summary>Opens and sends connect; returns once the server says it is ready.</summary>
    public static async Task<RoomTestClient> ConnectAsync(string baseUrl, string name, string appVersion = "1.0")
    {
        var c = await OpenAsync(baseUrl);
        // The user id follows from the name: "c" becomes "u-c", so clients with different names
        // are different users.
        await c.SendAsync(new JsonObject { ["type"] = "connect", ["appVersion"] = appVersion, ["playerName"] = name, ["userId"] = "u-" + name });
        await c.NextAsync("connected");
        return c;
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                // A message may arrive in several pieces. One of 150,000 bytes needs at least
                // three reads of the 64 KiB buffer, and parsing must wait for EndOfMessage.
                using var ms = new MemoryStream();
                WebSocketReceiveResult r;
                do
                {
                    r = await socket.ReceiveAsync(buffer, CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        return;
                    }

                    ms.Write(buffer, 0, r.Count);
                }
                while (!r.EndOfMessage);
                reports.Writer.TryWrite(JsonNode.Parse(ms.ToArray())!.AsObject());
            }
        }
        catch (WebSocketException)
        {
        }
        finally
        {
            // Runs however the loop ends. Reports already in the channel can still be read; after
            // them a reader gets ChannelClosedException instead of waiting out its time.
            reports.Writer.TryComplete();
        }
    }

    public Task SendAsync(JsonObject message) => SendTextAsync(message.ToJsonString());

    public async Task SendTextAsync(string text, WebSocketMessageType kind = WebSocketMessageType.Text)
    {
        await sendGate.WaitAsync();
        try
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes(text), kind, true, CancellationToken.None);
        }
        finally
        {
            sendGate.Release();
        }
    }

    /// <summary>The next report, whatever its type; fails the test if none comes in time.</summary>
    public async Task<JsonObject> NextAnyAsync(TimeSpan? within = null)
    {
        using var cts = new CancellationTokenSource(within ?? Patience);
        try
        {
            return await reports.Reader.ReadAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            // Kept apart from the closed case below, so a caller can treat silence as normal and
            // still fail on a lost connection.
            throw new TimeoutException("no report in time");
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException("the connection closed");
        }
    }

    /// <summary>The next report, which must have the given type.</summary>
    public async Task<JsonObject> NextAsync(string type, TimeSpan? within = null)
    {
        // The report is taken from the channel even when its type is wrong; use WaitForAsync where
        // others may come first.
        var r = await NextAnyAsync(within);
        Assert.True((string?)r["type"] == type, $"expected {type}, got {r.ToJsonString()}");
        return r;
    }

    /// <summary>Skips reports until one of the type arrives.</summary>
    public async Task<JsonObject> WaitForAsync(string type, TimeSpan? within = null)
    {
        // One deadline covers all the skipped reports, so a stream of other types cannot extend
        // the wait.
        var deadline = DateTime.UtcNow + (within ?? Patience);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            // A negative delay would make the token source throw and a zero one would cancel at
            // once, so a millisecond is the least.
            var r = await NextAnyAsync(left > TimeSpan.Zero ? left : TimeSpan.FromMilliseconds(1));
            if ((string?)r["type"] == type)
            {
                return r;
            }
        }
    }

    /// <summary>True when the server closes the connection within the time.</summary>
    public async Task<bool> ClosedWithinAsync(TimeSpan within)
    {
        var t = receiving ?? Task.CompletedTask;
        // WhenAny hands back whichever task finished first without rethrowing its exception, so a
        // loop that ended in an error also counts as closed. With no loop started the result is
        // true at once.
        return await Task.WhenAny(t, Task.Delay(within)) == t;
    }

    public Task CreateAsync(string room, JsonObject? roomProperties = null, JsonObject? playerProperties = null, int maxPlayers = 2) =>
        SendAsync(new JsonObject
        {
            ["type"] = "createRoom",
            ["room"] = room,
            ["maxPlayers"] = maxPlayers,
            ["visible"] = true,
            ["open"] = true,
            ["roomProperties"] = roomProperties ?? new JsonObject(),
            ["playerProperties"] = playerProperties ?? new JsonObject(),
        });

    public Task JoinAsync(string room, JsonObject? playerProperties = null) =>
        SendAsync(new JsonObject { ["type"] = "joinRoom", ["room"] = room, ["playerProperties"] = playerProperties ?? new JsonObject() });

    public Task SetPlayerAsync(JsonObject properties, int? player = null)
    {
        var m = new JsonObject { ["type"] = "setPlayerProperties", ["properties"] = properties };
        // Without a player the field is left out altogether rather than sent as null.
        if (player != null)
        {
            m["player"] = player;
        }

        return SendAsync(m);
    }

    public Task SetRoomAsync(JsonObject properties) =>
        SendAsync(new JsonObject { ["type"] = "setRoomProperties", ["properties"] = properties });

    /// <summary>Drops the TCP connection without a close handshake, as a killed process would.</summary>
    public void Kill() => socket.Abort();

    public async ValueTask DisposeAsync()
    {
        try
        {
            // A socket that was killed or already closed skips the handshake. For an open one the
            // handshake is limited to two seconds, and a failure there must not fail a test that
            // has finished its checks.
            if (socket.State == WebSocketState.Open)
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", cts.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }

        socket.Dispose();
    }
}
