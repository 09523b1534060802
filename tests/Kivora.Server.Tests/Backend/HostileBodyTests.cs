/*
 * Checks how the backend answers request bodies it must refuse, nicknames it must keep, and reads
 * of a whole playlist. The first two tests use the SQLite server from the shared fixture, while
 * the paging test starts its own because it needs a small page size. Each test signs up anonymous
 * users, sends requests with their tokens, and judges status, JSON and stored data. Playlist
 * numbers come from one shared counter, so tests on the same store do not touch each other's
 * nodes.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Http;

namespace Kivora.Server.Tests.Backend;

public sealed class HostileBodyTests : IClassFixture<BackendServers>
{
    /// <summary>
    /// Shared by all cases of the class and raised with Interlocked, so each call of NewPlaylist
    /// gets a different number, starting at 300001.
    /// </summary>
    private static int nextPlaylist = 300000;
    private readonly BackendServers servers;

    public HostileBodyTests(BackendServers servers) => this.servers = servers;

    public static TheoryData<string> Stores => StoreKinds.All;

    private static string NewPlaylist() => Interlocked.Increment(ref nextPlaylist).ToString();

    [Fact]
    public async Task Malformed_or_hostile_bodies_are400_with_a_json_error_and_change_nothing()
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var playlist = NewPlaylist();
        var (uid, token) = await server.AnonymousAsync();
        var node = $"/db/{playlist}/{uid}";
        // Stores a known nickname first, so the read at the end can show that none of the refused
        // writes replaced it.
        await server.SendAsync(HttpMethod.Put, node, new { nickName = "before" }, token);
        // One letter under 32 combining accents: 33 UTF-16 units that draw as a single, very tall
        // character.
        var combining = "a" + string.Concat(Enumerable.Repeat("\u0301", 32));

        // Bodies are written as JSON text because serializing a C# object would not yield lone
        // surrogates or repeated keys. A doubled backslash here reaches the server as a JSON
        // escape, so the parser, not the C# compiler, meets it.
        var cases = new (HttpMethod Method, string Path, string Body, string Code)[]
        {
            // Strings the parser reads but nothing can write out again.
            (HttpMethod.Put, node, "{\"nickName\":\"a\\ud800\"}", "INVALID_JSON"),
            (HttpMethod.Put, node, "{\"nickName\":\"\\udc00b\"}", "INVALID_JSON"),
            (HttpMethod.Put, node, "{\"nickName\":\"a\",\"\\ud800\":1}", "INVALID_JSON"),
            (HttpMethod.Post, "/auth/signup", "{\"email\":\"\\ud800@x.test\",\"password\":\"long-enough-pw\"}", "INVALID_JSON"),
            // Duplicate keys.
            (HttpMethod.Put, node, "{\"nickName\":\"a\",\"nickName\":\"b\"}", "INVALID_JSON"),
            (HttpMethod.Post, "/auth/signin", "{\"email\":\"a@x.test\",\"email\":\"b@x.test\",\"password\":\"long-enough-pw\"}", "INVALID_JSON"),
            // A number of more than 32 characters, even one whose value is in range.
            (HttpMethod.Put, node + "/quiz/time30", "{\"score\":1,\"average\":0." + new string('0', 40) + "1}", "INVALID_JSON"),
            (HttpMethod.Put, node + "/quiz/time30", "{\"score\":1" + new string('0', 40) + ",\"average\":1}", "INVALID_JSON"),
            // Nicknames other players would see.
            (HttpMethod.Put, node, "{\"nickName\":\"two\\nlines\"}", "VALIDATION_FAILED"),
            (HttpMethod.Put, node, "{\"nickName\":\"\\u202eevil\"}", "VALIDATION_FAILED"),
            (HttpMethod.Put, node, "{\"nickName\":\"zero\\u200bwidth\"}", "VALIDATION_FAILED"),
            (HttpMethod.Put, node, "{\"nickName\":\"" + combining + "\"}", "VALIDATION_FAILED"),
            (HttpMethod.Put, node, "{\"nickName\":\"\"}", "VALIDATION_FAILED"),
            (HttpMethod.Put, node, "{\"nickName\":\"  \"}", "VALIDATION_FAILED"),
            (HttpMethod.Put, node, "{\"nickName\":\" padded\"}", "VALIDATION_FAILED"),
            (HttpMethod.Put, node, "{\"nickName\":\"1234567890123\"}", "VALIDATION_FAILED"),
            // Characters the game cannot draw: the ranking would show a blank name.
            (HttpMethod.Put, node, "{\"nickName\":\"\ud83d\udc4d ok\"}", "VALIDATION_FAILED"),
            (HttpMethod.Post, "/auth/profile", "{\"displayName\":\"\\u202eevil\"}", "INVALID_ARGUMENT"),
            (HttpMethod.Post, "/auth/profile", "{\"displayName\":\"tab\\there\"}", "INVALID_ARGUMENT"),
        };
        foreach (var (method, path, body, code) in cases)
        {
            var (response, json) = await server.SendAsync(method, path, body, token);
            // Uses a message with method, path and body, since a bare status mismatch would not
            // tell which case of the table failed.
            Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{method} {path} {body}: {(int)response.StatusCode}");
            Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
            Assert.Equal(code, (string)json!["error"]!["code"]!);
        }

        var (_, stored) = await server.SendAsync(HttpMethod.Get, node, token: token);
        Assert.Equal("before", (string)stored!["nickName"]!);
    }

    /// <summary>
    /// These sit just inside the rule. Twelve full-width digits pass although they take 36 bytes in
    /// UTF-8, while the thirteen plain digits above are refused. The last name is five UTF-16 units
    /// but three visible letters, so a single accent per letter is fine where 32 are not.
    /// </summary>
    [Theory]
    [InlineData("たろう")]
    [InlineData("１２３４５６７８９０１２")]
    [InlineData("ドン子♪")]
    [InlineData("e\u0301te\u0301")]
    public async Task Nicknames_within_the_rule_are_kept(string nick)
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var (uid, token) = await server.AnonymousAsync();
        var (response, body) = await server.SendAsync(HttpMethod.Put, $"/db/{NewPlaylist()}/{uid}", new { nickName = nick }, token);
        Assert.True(response.IsSuccessStatusCode, body?.ToJsonString());
        await server.PostOkAsync("/auth/profile", new { displayName = nick }, token);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_whole_playlist_is_read_in_bounded_pages(string store)
    {
        // The page size is a startup option, so this test cannot use the shared server.
        await using var server = await BackendTestServer.StartAsync(store, "--Backend:MaxChildrenPerRead=2");
        var playlist = NewPlaylist();
        string token = "";
        var keys = new List<string>();
        // Five children at two per page should arrive as pages of 2, 2 and 1. The last user's
        // token is kept and reads everyone's entries.
        for (var i = 0; i < 5; i++)
        {
            var (uid, t) = await server.AnonymousAsync();
            token = t;
            keys.Add(uid);
            await server.SendAsync(HttpMethod.Put, $"/db/{playlist}/{uid}", new { nickName = "p" + i }, t);
        }

        var seen = new List<string>();
        string? after = null;
        // The cap of ten pages stops a cursor that never ends. The loop would then finish with too
        // many keys and the last assertion would fail instead of the test hanging.
        for (var page = 0; page < 10; page++)
        {
            var path = $"/db/{playlist}" + (after is null ? "" : "?startAfter=" + Uri.EscapeDataString(after));
            var (response, json) = await server.SendAsync(HttpMethod.Get, path, token: token);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var children = json!.AsObject();
            // An empty page fails too, so the server may not announce a next page that holds
            // nothing.
            Assert.InRange(children.Count, 1, 2);
            seen.AddRange(children.Select(c => c.Key));
            // The header carries the cursor escaped, so it is unescaped here and escaped again for
            // the query. Its absence marks the last page.
            after = response.Headers.TryGetValues(DatabaseEndpoints.NextPageHeader, out var next) ? Uri.UnescapeDataString(next.Single()) : null;
            if (after is null)
            {
                break;
            }
        }

        // Keys were gathered in sign-up order, so they are sorted ordinally first. Comparing the
        // full sequences catches a gap, a repeat across pages or a wrong order at once.
        Assert.Equal(keys.Order(StringComparer.Ordinal), seen);
    }
}
