/*
 * Runs a server with deliberately tight limits and drives clients past them: room attempts per
 * address, message rate, and time allowed before connect. The client must be told which limit it
 * hit, by a refusal reason or a disconnect cause.
 */
using System.Text.Json.Nodes;
using Kivora.Server.Tests.Support;

namespace Kivora.Server.Tests.Rooms;

/// <summary>The limits with small values of their own: one server for the class.</summary>
public sealed class RoomLimitTests : IAsyncLifetime
{
    private TestServer server = null!;

    /// <summary>
    /// xUnit creates a new instance for each test and runs this first, so every test gets its own
    /// server and starts with unused limits.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync(null,
        [.. RoomServerFixture.FastArgs, "--Rooms:MessagesPerSecond=5", "--Rooms:MessageBurst=10", "--Rooms:RoomAttemptsPerMinutePerAddress=4",
            "--Rooms:ConnectTimeout=00:00:01"]);

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Room_names_cannot_be_tried_in_bulk_even_across_connections()
    {
        var outcomes = new List<string>();
        for (var round = 0; round < 2; round++)
        {
            // A fresh connection does not reset the count: it is kept per client address.
            await using var c = await RoomTestClient.ConnectAsync(server.BaseUrl, "guesser");
            for (var i = 0; i < 3; i++)
            {
                await c.JoinAsync("guess-" + round + "-" + i);
                outcomes.Add((string)(await c.NextAsync("joinFailed"))["reason"]!);
            }
        }

        // Of six joins four are allowed: three in the first round and one in the second. The
        // create that follows is refused too, as it draws on the same count.
        Assert.Equal(["notFound", "notFound", "notFound", "notFound", "rateLimited", "rateLimited"], outcomes);
        await using var creator = await RoomTestClient.ConnectAsync(server.BaseUrl, "creator");
        await creator.CreateAsync(RoomServerFixture.NewRoomName());
        Assert.Equal("rateLimited", (string?)(await creator.NextAsync("createFailed"))["reason"]);
    }

    [Fact]
    public async Task A_client_over_its_message_rate_is_disconnected()
    {
        await using var c = await RoomTestClient.ConnectAsync(server.BaseUrl, "flood");
        // Far more than the burst of 10; at 5 a second the other 20 would take about 4 seconds to
        // earn.
        for (var i = 0; i < 30; i++)
        {
            await c.SendAsync(new JsonObject { ["type"] = "ping" });
        }

        // Pongs for the pings still accepted can come first, so this waits past them.
        Assert.Equal("rateLimited", (string?)(await c.WaitForAsync("disconnected"))["cause"]);
        Assert.True(await c.ClosedWithinAsync(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task A_client_that_never_says_connect_is_dropped()
    {
        await using var c = await RoomTestClient.OpenAsync(server.BaseUrl);
        // OpenAsync sends no connect message, and 5 seconds leaves ample time for the 1 second
        // limit to pass.
        Assert.Equal("connectTimeout", (string?)(await c.NextAsync("disconnected", TimeSpan.FromSeconds(5)))["cause"]);
    }
}
