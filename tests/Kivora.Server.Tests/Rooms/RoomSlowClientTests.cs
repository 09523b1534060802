/*
 * Fills the send queue of a player that does not read, and checks that the server drops that
 * player alone. A RoomTestClient writes and drains its own reports, while a bare ClientWebSocket
 * joins and then issues no receive.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Kivora.Server.Tests.Support;

namespace Kivora.Server.Tests.Rooms;

public sealed class RoomSlowClientTests
{
    [Fact]
    public async Task A_player_that_stops_reading_is_dropped_once_its_queue_is_full_and_the_room_goes_on()
    {
        // The later arguments override FastArgs: a queue of 16 fills soon, a one-minute ping
        // interval keeps the two-second keep-alive timeout from ending the stalled player first,
        // and 8192 bytes leave room for the large writes below.
        await using var server = await TestServer.StartAsync(null,
            [.. RoomServerFixture.FastArgs, "--Rooms:SendQueueLength=16", "--Rooms:KeepAliveInterval=00:01:00", "--Rooms:MaxMessageBytes=8192"]);
        var name = RoomServerFixture.NewRoomName();
        await using var writer = await RoomTestClient.ConnectAsync(server.BaseUrl, "w");
        await writer.CreateAsync(name);
        await writer.NextAsync("joined");

        // Joins, then never reads again: reports pile up in the socket's buffers and then in its queue.
        using var stalled = new ClientWebSocket();
        await stalled.ConnectAsync(new Uri(server.BaseUrl.Replace("http://", "ws://") + "/rooms"), CancellationToken.None);
        foreach (var m in new[] { "{\"type\":\"connect\",\"appVersion\":\"1.0\"}", $"{{\"type\":\"joinRoom\",\"room\":\"{name}\"}}" })
        {
            await stalled.SendAsync(Encoding.UTF8.GetBytes(m), WebSocketMessageType.Text, true, CancellationToken.None);
        }

        await writer.NextAsync("playerEntered");
        var big = new string('x', 500);
        JsonObject? left = null;
        // The bound ends the loop if the player is not dropped; the assert on left then fails.
        for (var i = 0; i < 20_000 && left == null; i++)
        {
            var table = new JsonObject { ["N"] = i };
            // Twelve values of 500 characters make each write over 6000 bytes, above the 4096 of
            // FastArgs.
            for (var k = 0; k < 12; k++)
            {
                table["k" + k] = big;
            }

            await writer.SetPlayerAsync(table);
            // Own reports come back; drain them and look for the other player's end.
            while (await TryNextAsync(writer) is { } r)
            {
                if ((string?)r["type"] == "playerLeft")
                {
                    left = r;
                }
            }
        }

        Assert.NotNull(left);
        Assert.Equal(2, (int)left!["player"]!);
        Assert.Equal("disconnected", (string?)left["cause"]);
        await writer.SetPlayerAsync(new JsonObject { ["after"] = true });
        await writer.WaitForAsync("playerPropertiesUpdated");
    }

    private static async Task<JsonObject?> TryNextAsync(RoomTestClient c)
    {
        try
        {
            // One millisecond without a report counts as drained; a closed connection throws
            // another exception and fails the test.
            return await c.NextAnyAsync(TimeSpan.FromMilliseconds(1));
        }
        catch (TimeoutException)
        {
            return null;
        }
    }
}
