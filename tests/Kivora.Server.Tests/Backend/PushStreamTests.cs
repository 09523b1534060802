/*
 * Checks the server-sent event stream that delivers push messages to a signed-in user. Tests open
 * the stream over HTTP with a bearer token, read events through ReadEventAsync, and publish
 * straight into the server's PushHub. The first event must be a registration token, and messages
 * follow it. Two tests share the fixture's server, while the shutdown test starts one of its own
 * because it stops it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Push;
using Microsoft.Extensions.DependencyInjection;

namespace Kivora.Server.Tests.Backend;

public sealed class PushStreamTests : IClassFixture<BackendServers>
{
    private readonly BackendServers servers;

    public PushStreamTests(BackendServers servers) => this.servers = servers;

    [Fact]
    public async Task Stream_sends_a_registration_token_then_the_users_messages_only()
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var (uid, token) = await server.AnonymousAsync();
        var (otherUid, _) = await server.AnonymousAsync();
        // Bounds the request and each read, so a missing event ends the test after ten seconds
        // instead of blocking it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));

        using var request = new HttpRequestMessage(HttpMethod.Get, "/push/stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Returns once the headers are in. The default would wait for the whole body, which does
        // not end while the stream is open.
        using var response = await server.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(timeout.Token));

        var (name, data) = await ReadEventAsync(reader, timeout.Token);
        Assert.Equal("token", name);
        Assert.False(string.IsNullOrEmpty((string?)data["token"]));

        var hub = server.App.Services.GetRequiredService<PushHub>();
        // Published before the user's own message on purpose: if it leaked into this stream, it
        // would be the next event read and the check on the sender below would fail.
        hub.Publish(otherUid, new PushMessage("not-for-you", null));
        // The expected result of 1 matches the single stream open for this user.
        Assert.Equal(1, hub.Publish(uid, new PushMessage("kivora-news", new JsonObject { ["kind"] = "hello" })));

        (name, data) = await ReadEventAsync(reader, timeout.Token);
        Assert.Equal("message", name);
        Assert.Equal("kivora-news", (string)data["from"]!);
        Assert.Equal("hello", (string)data["data"]!["kind"]!);
    }

    [Fact]
    public async Task Stream_needs_a_valid_token()
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var (response, body) = await server.SendAsync(HttpMethod.Get, "/push/stream", token: "v1.bogus.token");
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal("UNAUTHENTICATED", (string)body!["error"]!["code"]!);
    }

    [Fact]
    public async Task An_open_stream_ends_when_the_server_stops_instead_of_holding_it_up()
    {
        // Stopping the shared server would break the other tests, so this one gets its own.
        var server = await BackendTestServer.StartAsync(StoreKinds.Sqlite);
        try
        {
            var (_, token) = await server.AnonymousAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            using var request = new HttpRequestMessage(HttpMethod.Get, "/push/stream");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await server.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(timeout.Token));
            // Reading the first event proves the stream is up and running before the stop begins.
            Assert.Equal("token", (await ReadEventAsync(reader, timeout.Token)).Name);

            // The stop waits for open requests up to its grace period; the stream must not be one of them.
            var stop = server.App.StopAsync(timeout.Token);
            // A null line means the server closed the stream. If it stayed open, the read would be
            // cancelled after twenty seconds and throw.
            while (await reader.ReadLineAsync(timeout.Token) is not null)
            {
            }

            await stop;
            // A stop that returned only because its token was cancelled must not count as a pass.
            Assert.False(timeout.IsCancellationRequested);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// Reads lines until a blank one closes an event that has both a name and data. For example
    /// "event: token", a "data: " line with JSON and an empty line give the name "token" and the
    /// parsed JSON. Other lines are skipped, as is a blank line before both parts are known, and a
    /// second data line would replace the first.
    /// </summary>
    private static async Task<(string Name, JsonNode Data)> ReadEventAsync(StreamReader reader, CancellationToken ct)
    {
        string? name = null, data = null;
        while (await reader.ReadLineAsync(ct) is { } line)
        {
            if (line.StartsWith("event: ", StringComparison.Ordinal))
            {
                name = line["event: ".Length..];
            }
            else if (line.StartsWith("data: ", StringComparison.Ordinal))
            {
                data = line["data: ".Length..];
            }
            else if (line.Length == 0 && name is not null && data is not null)
            {
                return (name, JsonNode.Parse(data)!);
            }
        }

        // Reached when the stream closes early, so callers get a clear failure rather than a null
        // event.
        throw new InvalidOperationException("The stream ended before a whole event.");
    }
}
