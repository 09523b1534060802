/*
 * Plays one side of a two-player room over a WebSocket and keeps the counts the load run reports.
 * OpenAsync must come first, then EnterAsync, then WriteLoopAsync. A background receive loop,
 * started by OpenAsync, splits what arrives: property reports go to Observe for counting, errors
 * are counted and printed, and other message types go through the control channel to ExpectAsync,
 * which the opening steps wait on. Each write carries a running number and a timestamp, from which
 * Observe works out order and latency.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Kivora.Bench.Rooms;

/// <summary>One bench player: a WebSocket, its writes, and what it saw of both players' writes.</summary>
public sealed class BenchPlayer(int room, int number)
{
    private readonly ClientWebSocket socket = new();
    private readonly Channel<string> control = Channel.CreateUnbounded<string>();
    /// <summary>
    /// Next write number due from each player, indexed by player number 1 or 2; slot 0 stays
    /// unused, as in Received.
    /// </summary>
    private readonly long[] expected = new long[3];
    private long lastSeq;

    public int Room { get; } = room;
    public int Number { get; } = number;
    public long Sent { get; private set; }
    public long[] Received { get; } = new long[3];
    private long receivedTotal;

    /// <summary>All reports of both players so far; read from other threads while the receive loop counts.</summary>
    public long ReceivedTotal => Interlocked.Read(ref receivedTotal);
    public long Reordered { get; private set; }
    public long SeqBackwards { get; private set; }
    public long Errors { get; private set; }
    public List<double> LatenciesMs { get; } = new(1024);

    /// <summary>Writes stamped at or after this timestamp count towards the latency figures.</summary>
    public static long MeasureFrom { get; set; } = long.MaxValue;

    public async Task OpenAsync(string baseUrl)
    {
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(10);
        await socket.ConnectAsync(new Uri(baseUrl.Replace("http://", "ws://") + "/rooms"), CancellationToken.None);
        // Must run before the first ExpectAsync, since only this loop feeds the control channel.
        _ = Task.Run(ReceiveLoopAsync);
        await SendAsync("{\"type\":\"connect\",\"appVersion\":\"1.0\",\"playerName\":\"p" + Number + "\"}");
        await ExpectAsync("connected");
    }

    public async Task EnterAsync()
    {
        // Both players of a room derive the same name from its index. Player 1 has to be let in
        // first, because the relay numbers members by order of entry and the counts are kept by
        // that number.
        var name = "bench-" + Room;
        await SendAsync(Number == 1
            ? "{\"type\":\"createRoom\",\"room\":\"" + name + "\",\"maxPlayers\":2}"
            : "{\"type\":\"joinRoom\",\"room\":\"" + name + "\"}");
        await ExpectAsync("joined");
    }

    /// <summary>Writes its table <paramref name="rate"/> times a second until <paramref name="stop"/>.</summary>
    public async Task WriteLoopAsync(int rate, CancellationToken stop)
    {
        var period = TimeSpan.FromSeconds(1.0 / rate);
        // Spreads the players over one period so they do not all write at once: at rate 10 the
        // period is 100 ms and each starts 0 to 100 ms late.
        await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * period.TotalMilliseconds), CancellationToken.None);
        using var timer = new PeriodicTimer(period);
        try
        {
            do
            {
                // Numbers start at 0, and Sent only moves on once the send has completed, so a
                // write that throws is not counted as sent.
                var n = Sent;
                await SendAsync("{\"type\":\"setPlayerProperties\",\"properties\":{\"N\":" + n + ",\"T\":" + Stopwatch.GetTimestamp() + ",\"Part\":1}}");
                Sent = n + 1;
            }
            while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            // The server dropped this player; the report that said why is already counted.
            Errors++;
        }
    }

    private Task SendAsync(string json) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None);

    private async Task ExpectAsync(string type)
    {
        // Without a reply in 30 seconds the read is cancelled and the exception reaches the
        // caller, which ends the setup.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var got = await control.Reader.ReadAsync(cts.Token);
        if (got != type)
        {
            throw new InvalidOperationException($"room {Room} player {Number}: expected {type}, got {got}");
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var (length, kind) = await WholeMessage.ReceiveAsync(socket, buffer);
                if (kind == WebSocketMessageType.Close)
                {
                    return;
                }

                // Taken before parsing, so this message's own JSON work stays out of its latency.
                var now = Stopwatch.GetTimestamp();
                using var doc = JsonDocument.Parse(buffer.AsMemory(0, length));
                var m = doc.RootElement;
                var type = m.GetProperty("type").GetString()!;
                if (type == "playerPropertiesUpdated")
                {
                    Observe(m, now);
                }
                else if (type is "error" or "disconnected")
                {
                    Errors++;
                    Console.Error.WriteLine($"room {Room} player {Number}: {m.GetRawText()}");
                }
                else
                {
                    control.Writer.TryWrite(type);
                }
            }
        }
        catch (WebSocketException)
        {
        }
    }

    private void Observe(JsonElement m, long now)
    {
        var seq = m.GetProperty("seq").GetInt64();
        // Sequence numbers must strictly rise across both players' writes, so a repeated number
        // counts as backwards too.
        if (seq <= lastSeq)
        {
            SeqBackwards++;
        }

        lastSeq = seq;
        var from = m.GetProperty("player").GetInt32();
        var p = m.GetProperty("properties");
        var n = p.GetProperty("N").GetInt64();
        var stamp = p.GetProperty("T").GetInt64();
        Received[from]++;
        Interlocked.Increment(ref receivedTotal);
        // With arrivals 0, 1, 3, 2 the expected number goes 1, 2, 4; the late 2 is below 4 and
        // counts as one reordering, leaving the expected number alone. A duplicate counts the same
        // way.
        if (n < expected[from])
        {
            Reordered++;
        }
        else
        {
            // Skipped writes count as reordered if they turn up later, as lost if they never do.
            expected[from] = n + 1;
        }

        // Selects by when the write was stamped, not when it arrived. Stamps from both players
        // compare directly because they run in one process on the same clock.
        if (stamp >= MeasureFrom)
        {
            lock (LatenciesMs)
            {
                LatenciesMs.Add(Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds);
            }
        }
    }

    /// <summary>
    /// Gives the closing handshake two seconds; a timeout or a broken connection is ignored so that
    /// it cannot cost the run its results.
    /// </summary>
    public async Task CloseAsync()
    {
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, cts.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
    }
}
