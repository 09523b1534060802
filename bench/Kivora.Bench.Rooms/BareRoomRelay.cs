/*
 * Hosts a WebSocket endpoint on a loopback port and relays player writes among the members of a
 * room. Each connection runs HandleAsync, which reads messages one at a time while the send loop
 * of its RelayMember drains that member's queue to the same socket. A write passes from
 * HandleAsync to RelayRoom.Post, is numbered by the room's pump, formatted by Report and queued
 * for each member. Connections share only the room dictionary, keyed by room name with ordinal
 * comparison.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kivora.Bench.Rooms;

/// <summary>
/// The baseline: the same WebSocket messages the bench sends (connect, create, join, player writes), relayed by
/// one in-process channel per room that numbers the writes and fans them out. No actor runtime, no limits.
/// </summary>
public sealed class BareRoomRelay : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, RelayRoom> rooms = new(StringComparer.Ordinal);

    private BareRoomRelay(WebApplication app) => this.app = app;

    /// <summary>
    /// Empty until StartAsync has bound the port; callers only get an instance after that.
    /// </summary>
    public string BaseUrl { get; private set; } = "";

    public static async Task<BareRoomRelay> StartAsync()
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // Port 0 lets the system pick a free port, which is why the address is read back from the
        // server once it has started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var relay = new BareRoomRelay(app);
        app.UseWebSockets();
        app.Map("/rooms", relay.HandleAsync);
        await app.StartAsync();
        relay.BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return relay;
    }

    private async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var member = new RelayMember(socket);
        // Runs beside the read loop, so a slow send does not hold up reading. It is the socket's
        // only sender, as a WebSocket allows one outstanding send at a time.
        var sending = member.SendLoopAsync();
        RelayRoom? room = null;
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var (length, kind) = await WholeMessage.ReceiveAsync(socket, buffer);
                if (kind == WebSocketMessageType.Close)
                {
                    break;
                }

                // The document reads straight from the shared buffer, so what outlives this pass
                // must be taken out as strings before the next receive overwrites it.
                using var doc = JsonDocument.Parse(buffer.AsMemory(0, length));
                var m = doc.RootElement;
                switch (m.GetProperty("type").GetString())
                {
                    case "connect":
                        member.Enqueue("{\"type\":\"connected\"}");
                        break;
                    case "createRoom":
                    case "joinRoom":
                        // Create and join take the same path: whichever comes first makes the
                        // room, so joining an unknown name succeeds.
                        room = rooms.GetOrAdd(m.GetProperty("room").GetString()!, _ => new RelayRoom());
                        var number = room.Add(member);
                        member.Enqueue($"{{\"type\":\"joined\",\"player\":{number}}}");
                        break;
                    // A write sent before the connection has entered a room matches no case and is
                    // ignored.
                    case "setPlayerProperties" when room != null:
                        room.Post(member.Number, m.GetProperty("properties").GetRawText());
                        break;
                }
            }
        }
        catch (WebSocketException)
        {
        }
        finally
        {
            // Completing the queue lets the send loop finish what is already queued and then end.
            // Awaiting it here keeps the socket from being disposed under a running send.
            member.Complete();
            await sending;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>Written like the room service's report, so both sides pay for the same JSON.</summary>
    internal static string Report(long seq, int player, string properties)
    {
        // The fixed text takes 65 characters, leaving 31 for the two numbers (at most 19 and 10
        // digits when positive), so the builder need not grow. The properties go in unescaped and
        // must already be valid JSON.
        var sb = new StringBuilder(96 + properties.Length);
        sb.Append("{\"type\":\"playerPropertiesUpdated\",\"seq\":").Append(seq).Append(",\"player\":").Append(player)
            .Append(",\"properties\":").Append(properties).Append('}');
        return sb.ToString();
    }
}
