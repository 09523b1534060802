/*
 * Sends malformed, mistimed and oversized input to the room endpoint and checks which answer each
 * gets. Small faults bring an error message and leave the WebSocket open, while a message past the
 * size limit ends the connection. The tests share the fixture's server, so each uses its own
 * connections and, where it needs a room, a fresh name.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;

namespace Kivora.Server.Tests.Rooms;

public sealed class RoomBadInputTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    /// <summary>
    /// The two setPlayerProperties rows fix the order of the checks: neither client is in a room,
    /// yet an array value gives badMessage, while a valid table gets as far as notInRoom.
    /// </summary>
    [Theory]
    [InlineData("{not json", "badJson")]
    [InlineData("[1,2]", "badMessage")]
    [InlineData("{\"type\":\"teleport\"}", "unknownType")]
    [InlineData("{\"type\":\"setPlayerProperties\",\"properties\":{\"a\":[1]}}", "badMessage")]
    [InlineData("{\"type\":\"setPlayerProperties\",\"properties\":{\"a\":1}}", "notInRoom")]
    [InlineData("{\"type\":\"joinRoom\"}", "badMessage")]
    [InlineData("{\"type\":\"createRoom\",\"room\":\"r\",\"maxPlayers\":1000}", "badMessage")]
    [InlineData("{\"type\":\"connect\",\"appVersion\":\"1.0\"}", "alreadyConnected")]
    public async Task A_bad_message_gets_an_error_and_the_connection_goes_on(string text, string code)
    {
        await using var c = await RoomTestClient.ConnectAsync(fixture.BaseUrl, "x");
        await c.SendTextAsync(text);
        Assert.Equal(code, (string?)(await c.NextAsync("error"))["code"]);
        await c.SendAsync(new JsonObject { ["type"] = "ping" });
        await c.NextAsync("pong");
    }

    [Fact]
    public async Task Messages_before_connect_and_binary_frames_are_refused()
    {
        await using var c = await RoomTestClient.OpenAsync(fixture.BaseUrl);
        // OpenAsync leaves out the connect message, so even a well-formed join is answered with
        // notConnected.
        await c.JoinAsync("anything");
        Assert.Equal("notConnected", (string?)(await c.NextAsync("error"))["code"]);
        // As a text frame this would be a valid ping; it is the frame type that is refused.
        await c.SendTextAsync("{\"type\":\"ping\"}", WebSocketMessageType.Binary);
        Assert.Equal("badMessage", (string?)(await c.NextAsync("error"))["code"]);
    }

    [Fact]
    public async Task Oversize_messages_and_tables_are_refused_and_the_server_keeps_serving()
    {
        var name = RoomServerFixture.NewRoomName();
        await using var c = await RoomTestClient.ConnectAsync(fixture.BaseUrl, "x");
        await c.CreateAsync(name);
        await c.NextAsync("joined");

        // Forty tiny entries, then one value of 600 characters: two ways to make a table too
        // large. Both leave the connection usable for the next step.
        var tooManyKeys = new JsonObject();
        for (var i = 0; i < 40; i++)
        {
            tooManyKeys["k" + i] = i;
        }

        await c.SetPlayerAsync(tooManyKeys);
        Assert.Equal("tooLarge", (string?)(await c.NextAsync("error"))["code"]);
        await c.SetPlayerAsync(new JsonObject { ["s"] = new string('x', 600) });
        Assert.Equal("tooLarge", (string?)(await c.NextAsync("error"))["code"]);

        // Past the message limit the connection is dropped with its cause.
        await c.SetPlayerAsync(new JsonObject { ["s"] = new string('x', 5000) });
        Assert.Equal("messageTooLarge", (string?)(await c.NextAsync("disconnected"))["cause"]);
        Assert.True(await c.ClosedWithinAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, c.CloseStatus);

        await using var next = await RoomTestClient.ConnectAsync(fixture.BaseUrl, "y");
        // The dropped creator was alone in the room, so the room went with it. The refusal also
        // shows that the server still answers.
        await next.JoinAsync(name);
        Assert.Equal("notFound", (string?)(await next.NextAsync("joinFailed"))["reason"]);
    }

    [Fact]
    public async Task A_plain_request_to_the_endpoint_is_told_it_needs_a_websocket()
    {
        var response = await fixture.Server.Http.GetAsync("rooms");
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
    }
}
