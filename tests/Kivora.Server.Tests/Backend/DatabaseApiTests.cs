/*
 * Exercises the path-addressed ranking database under /db: who may read and write which node,
 * which values are accepted, and how the ordered query sorts and cuts. The servers are shared by
 * the whole class, so a test takes a fresh playlist from NewPlaylist and fresh anonymous accounts
 * instead of expecting an empty database. SubmitAsync fills a playlist the way a real run does,
 * and TopAsync reads it back as a ranking. Tests on storage and ordering run once per store kind,
 * while those on validation and error codes use SQLite alone.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Runs;
using Microsoft.Extensions.DependencyInjection;

namespace Kivora.Server.Tests.Backend;

public sealed class DatabaseApiTests : IClassFixture<BackendServers>
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test, and an instance
    /// field would hand out the same ids again. The first playlist used is 200001.
    /// </summary>
    private static int nextPlaylist = 200000;
    private readonly BackendServers servers;

    public DatabaseApiTests(BackendServers servers) => this.servers = servers;

    public static TheoryData<string> Stores => StoreKinds.All;

    /// <summary>
    /// The atomic increment keeps ids distinct even if tests overlap.
    /// </summary>
    private static string NewPlaylist() => Interlocked.Increment(ref nextPlaylist).ToString();

    /// <summary>The client's nickname write, then the entry the server writes for an accepted run.</summary>
    private static async Task SubmitAsync(BackendTestServer server, string playlist, string uid, string token, string nick, int score, double average)
    {
        // The nickname goes over HTTP with the player's own token, as a client would send it.
        var (r1, b1) = await server.SendAsync(HttpMethod.Put, $"/db/{playlist}/{uid}", new { nickName = nick }, token);
        Assert.True(r1.IsSuccessStatusCode, b1?.ToJsonString());
        // The score is written through the server's own service, because a client's PUT of a score
        // is refused.
        await server.App.Services.GetRequiredService<RankingEntryWriter>().WriteAsync(int.Parse(playlist), uid, nick, score, average, default);
    }

    private static async Task<JsonArray> TopAsync(BackendTestServer server, string playlist, string token, int limit = 10)
    {
        // limitToLast keeps the highest entries but returns them in ascending order, so index 0 is
        // the lowest place that made the cut and the best player comes last.
        var (response, body) = await server.SendAsync(HttpMethod.Get, $"/db/{playlist}?orderBy=quiz/time30/score&limitToLast={limit}", token: token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return body!["children"]!.AsArray();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Submission_leaves_nick_name_and_score_and_a_rename_keeps_the_score(string store)
    {
        var server = await servers.Get(store);
        var playlist = NewPlaylist();
        var (uid, token) = await server.AnonymousAsync();

        await SubmitAsync(server, playlist, uid, token, "たろう", 7, 2.35);
        var (_, node) = await server.SendAsync(HttpMethod.Get, $"/db/{playlist}/{uid}", token: token);
        Assert.Equal("たろう", (string)node!["nickName"]!);
        Assert.Equal(7, (int)node["quiz"]!["time30"]!["score"]!);
        // Compared to six decimals, as the average is a floating point number.
        Assert.Equal(2.35, (double)node["quiz"]!["time30"]!["average"]!, 6);

        // The client writes its user node whole, but the score the server wrote stays.
        await server.SendAsync(HttpMethod.Put, $"/db/{playlist}/{uid}", new { nickName = "じろう" }, token);
        var (_, renamed) = await server.SendAsync(HttpMethod.Get, $"/db/{playlist}/{uid}", token: token);
        Assert.Equal("じろう", (string)renamed!["nickName"]!);

        // A path that goes down to a single value returns the bare number, not an object around
        // it.
        var (_, score) = await server.SendAsync(HttpMethod.Get, $"/db/{playlist}/{uid}/quiz/time30/score", token: token);
        Assert.Equal(7, (int)score!);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Ordered_query_returns_the_ten_best_in_ascending_order(string store)
    {
        var server = await servers.Get(store);
        var playlist = NewPlaylist();
        // Twelve scores for ten places: sorted, 1 and 2 fall off. The two nines check that players
        // with equal scores are both kept.
        var scores = new[] { 5, 12, 3, 9, 9, 1, 15, 7, 11, 4, 8, 2 };
        string token = "";
        foreach (var (s, i) in scores.Select((s, i) => (s, i)))
        {
            var (uid, t) = await server.AnonymousAsync();
            // The last player's token is enough for the query below, as reading a playlist isn't
            // limited to one's own entry.
            token = t;
            await SubmitAsync(server, playlist, uid, t, "p" + i, s, 1 + i / 10.0);
        }

        // Someone else's playlist does not leak in.
        var (otherUid, otherToken) = await server.AnonymousAsync();
        // With 999 points this entry would take the best place if the query mixed playlists.
        await SubmitAsync(server, NewPlaylist(), otherUid, otherToken, "other", 999, 1);

        var top = await TopAsync(server, playlist, token);
        var got = top.Select(c => (int)c!["value"]!["quiz"]!["time30"]!["score"]!).ToArray();
        // Lowest first: 3 is the tenth best of the twelve and 15 the best.
        Assert.Equal(new[] { 3, 4, 5, 7, 8, 9, 9, 11, 12, 15 }, got);
        Assert.All(top, c => Assert.False(string.IsNullOrEmpty((string?)c!["key"])));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_tie_at_the_cut_keeps_the_lower_average(string store)
    {
        var server = await servers.Get(store);
        var playlist = NewPlaylist();
        string token = "";
        // Nine clear places, then three players on 2 points for the last place.
        var entries = Enumerable.Range(0, 9).Select(i => (Nick: "p" + i, Score: 20 - i, Average: 2.0))
            .Concat([("slow", 2, 4.5), ("fast", 2, 1.25), ("middle", 2, 3.0)]);
        // The first nine score 20 down to 12, so places one to nine are settled. Slow, fast and
        // middle all have 2 points and compete for the tenth, and they are added out of order so
        // that insertion order can't give the right answer by chance.
        foreach (var (nick, score, average) in entries)
        {
            var (uid, t) = await server.AnonymousAsync();
            token = t;
            await SubmitAsync(server, playlist, uid, t, nick, score, average);
        }

        var top = await TopAsync(server, playlist, token);
        Assert.Equal(10, top.Count);
        // The lowest place goes to the average of 1.25, ahead of 3.0 and 4.5.
        Assert.Equal("fast", (string)top[0]!["value"]!["nickName"]!);

        var three = await TopAsync(server, playlist, token, limit: 12);
        // With room for all twelve the tied players come first, ordered by falling average: 4.5,
        // 3.0, 1.25. The better of two equal scores thus stands later, which is why a smaller
        // limit cuts the slowest first.
        Assert.Equal(new[] { "slow", "middle", "fast" }, three.Take(3).Select(c => (string)c!["value"]!["nickName"]!));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Children_without_the_order_value_come_first(string store)
    {
        var server = await servers.Get(store);
        var playlist = NewPlaylist();
        var (a, ta) = await server.AnonymousAsync();
        var (b, tb) = await server.AnonymousAsync();
        await SubmitAsync(server, playlist, a, ta, "scored", 4, 3);
        // Only the nickname is written, so this node has no value at quiz/time30/score to sort by.
        await server.SendAsync(HttpMethod.Put, $"/db/{playlist}/{b}", new { nickName = "half-written" }, tb);

        var top = await TopAsync(server, playlist, ta);
        // A missing score sorts below any score, so b precedes a although it was written later.
        Assert.Equal(new[] { b, a }, top.Select(c => (string)c!["key"]!).ToArray());
        // Nodes without a score count towards the limit like others: two children, limit 1, one
        // result.
        Assert.Single(await TopAsync(server, playlist, ta, limit: 1));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task An_empty_playlist_gives_no_children(string store)
    {
        var server = await servers.Get(store);
        var (_, token) = await server.AnonymousAsync();
        // The ordered query answers with an empty children array, whereas the plain read below
        // gives null for a playlist nobody has written to.
        Assert.Empty(await TopAsync(server, NewPlaylist(), token));
        var (_, node) = await server.SendAsync(HttpMethod.Get, $"/db/{NewPlaylist()}", token: token);
        Assert.Null(node);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Another_users_node_cannot_be_written(string store)
    {
        var server = await servers.Get(store);
        var playlist = NewPlaylist();
        var (victim, victimToken) = await server.AnonymousAsync();
        var (_, attackerToken) = await server.AnonymousAsync();
        await SubmitAsync(server, playlist, victim, victimToken, "victim", 10, 1.5);

        // From the narrowest target to the widest: the victim's node, the score inside it, the
        // whole playlist and the root.
        var attempts = new[]
        {
            ($"/db/{playlist}/{victim}", (object)new { nickName = "pwned" }),
            ($"/db/{playlist}/{victim}/quiz/time30", new { score = 0, average = 9.9 }),
            ($"/db/{playlist}", new { }),
            ("/db/", new { }),
        };
        foreach (var (path, body) in attempts)
        {
            var (response, json) = await server.SendAsync(HttpMethod.Put, path, body, attackerToken);
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
            // The score path gets this code too, not the SCORE_WRITE_REFUSED that an owner gets,
            // so ownership is checked before the kind of write.
            Assert.Equal("PERMISSION_DENIED", (string)json!["error"]!["code"]!);
        }

        // Read back as the victim, since a refusal alone wouldn't show that nothing was stored.
        var (_, node) = await server.SendAsync(HttpMethod.Get, $"/db/{playlist}/{victim}", token: victimToken);
        Assert.Equal("victim", (string)node!["nickName"]!);
        Assert.Equal(10, (int)node["quiz"]!["time30"]!["score"]!);
    }

    /// <summary>
    /// The bodies are raw JSON text. The four without a quiz part fail on their own content: a
    /// number as nickname, a nickname of 34 characters, an unknown key and a bare string. The other
    /// eight carry a quiz part and are refused for that, whatever its values.
    /// </summary>
    [Theory]
    [InlineData("{\"nickName\":5}")]
    [InlineData("{\"nickName\":\"0123456789012345678901234567890123\"}")]
    [InlineData("{\"nickName\":\"a\",\"admin\":true}")]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{\"time30\":{\"score\":\"7\",\"average\":1}}}")]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{\"time30\":{\"score\":7.5,\"average\":1}}}")]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{\"time30\":{\"score\":-1,\"average\":1}}}")]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{\"time30\":{\"score\":100000,\"average\":1}}}")]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{\"time30\":{\"score\":7,\"average\":10.5}}}")]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{\"time30\":{\"score\":7}}}")]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{\"time60\":{\"score\":7,\"average\":1}}}")]
    [InlineData("\"just text\"")]
    [InlineData("{\"quiz\":{\"time30\":{\"score\":7,\"average\":1}}}")]
    public async Task Wrong_values_are_refused_and_leave_the_node_alone(string body)
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var playlist = NewPlaylist();
        var (uid, token) = await server.AnonymousAsync();
        // Gives the node known contents, so the final read can tell an untouched node from an
        // overwritten or removed one.
        await SubmitAsync(server, playlist, uid, token, "before", 3, 2);

        var (response, json) = await server.SendAsync(HttpMethod.Put, $"/db/{playlist}/{uid}", body, token);
        // A body with a score is refused before its values are looked at: clients do not write scores.
        bool score = body.Contains("\"quiz\"", StringComparison.Ordinal);
        // For example, a score of -1 gives 403 and not 400, because the quiz key alone decides,
        // while a nickname of 5 gives 400.
        Assert.Equal(score ? HttpStatusCode.Forbidden : HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(score ? "SCORE_WRITE_REFUSED" : "VALIDATION_FAILED", (string)json!["error"]!["code"]!);

        var (_, node) = await server.SendAsync(HttpMethod.Get, $"/db/{playlist}/{uid}", token: token);
        Assert.Equal("before", (string)node!["nickName"]!);
        Assert.Equal(3, (int)node["quiz"]!["time30"]!["score"]!);
    }

    [Fact]
    public async Task A_client_cannot_write_a_score()
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var (uid, token) = await server.AnonymousAsync();
        // Aimed at the account's own node, so the refusal is about the score and not about
        // ownership.
        var (response, json) = await server.SendAsync(HttpMethod.Put, $"/db/{NewPlaylist()}/{uid}/quiz/time30", new { score = 1, average = 1 }, token);
        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.Equal("SCORE_WRITE_REFUSED", (string)json!["error"]!["code"]!);
    }

    [Fact]
    public async Task Bad_requests_get_clear_errors()
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var playlist = NewPlaylist();
        var (uid, token) = await server.AnonymousAsync();
        var node = $"/db/{playlist}/{uid}";

        // Each row is one request with the status and code it must get. Truncated and empty bodies
        // both count as invalid JSON, and a dot is refused in the path as well as in a key of the
        // body. A missing token gives 401, whereas a valid token on the root or on a name that is
        // no playlist gives 403.
        var cases = new (HttpMethod Method, string Path, object? Body, string? Token, HttpStatusCode Status, string Code)[]
        {
            (HttpMethod.Put, node, "{\"nickName\":", token, HttpStatusCode.BadRequest, "INVALID_JSON"),
            (HttpMethod.Put, node, "", token, HttpStatusCode.BadRequest, "INVALID_JSON"),
            (HttpMethod.Put, node, "{\"nickName\":\"" + new string('x', 20_000) + "\"}", token, HttpStatusCode.RequestEntityTooLarge, "BODY_TOO_LARGE"),
            (HttpMethod.Put, node, new { nickName = "a" }, null, HttpStatusCode.Unauthorized, "UNAUTHENTICATED"),
            (HttpMethod.Put, node + "/quiz.time30", new { score = 1 }, token, HttpStatusCode.BadRequest, "INVALID_PATH"),
            (HttpMethod.Put, node, "{\"nickName\":\"a\",\"bad.key\":1}", token, HttpStatusCode.BadRequest, "INVALID_PATH"),
            (HttpMethod.Get, $"/db/{playlist}?orderBy=quiz/time30/score&limitToLast=ten", null, token, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            (HttpMethod.Get, $"/db/{playlist}?orderBy=quiz/time30/score&limitToLast=0", null, token, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            (HttpMethod.Get, $"/db/{playlist}?orderBy=&limitToLast=10", null, token, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            (HttpMethod.Get, $"/db/{playlist}", null, null, HttpStatusCode.Unauthorized, "UNAUTHENTICATED"),
            (HttpMethod.Get, "/db/", null, token, HttpStatusCode.Forbidden, "PERMISSION_DENIED"),
            (HttpMethod.Get, "/db/users", null, token, HttpStatusCode.Forbidden, "PERMISSION_DENIED"),
        };
        foreach (var (method, path, body, t, status, code) in cases)
        {
            var (response, json) = await server.SendAsync(method, path, body, t);
            // The message names the request and the answer, since a bare comparison wouldn't show
            // which row of the table failed.
            Assert.True(status == response.StatusCode, $"{method} {path}: {(int)response.StatusCode} {json?.ToJsonString()}");
            Assert.Equal(code, (string)json!["error"]!["code"]!);
        }

        // Built by hand because SendAsync labels string bodies as JSON. StringContent without a
        // media type is sent as text/plain, so valid JSON is refused here for its content type
        // alone.
        using var plain = new HttpRequestMessage(HttpMethod.Put, node) { Content = new StringContent("{\"nickName\":\"a\"}") };
        plain.Headers.Authorization = new("Bearer", token);
        var unsupported = await server.Http.SendAsync(plain);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, unsupported.StatusCode);
    }

    [Fact]
    public async Task Null_removes_a_node()
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var playlist = NewPlaylist();
        var (uid, token) = await server.AnonymousAsync();
        await SubmitAsync(server, playlist, uid, token, "gone soon", 3, 2);

        // Removing the score is writing it too.
        var (refused, _) = await server.SendAsync(HttpMethod.Put, $"/db/{playlist}/{uid}/quiz", "null", token);
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        // Writes a single field; the inner quotes make the body a JSON string.
        await server.SendAsync(HttpMethod.Put, $"/db/{playlist}/{uid}/nickName", "\"still here\"", token);
        var (_, node) = await server.SendAsync(HttpMethod.Get, $"/db/{playlist}/{uid}", token: token);
        Assert.Equal("still here", (string)node!["nickName"]!);
        // The score is still there after both the refused removal and the nickname write.
        Assert.Equal(3, (int)node["quiz"]!["time30"]!["score"]!);

        // Null on the player's whole node is allowed and takes the score with it, although null on
        // the quiz part alone was refused.
        await server.SendAsync(HttpMethod.Put, $"/db/{playlist}/{uid}", "null", token);
        // A node left with only a nickname would still be listed, so an empty result shows that
        // the whole node is gone.
        Assert.Empty(await TopAsync(server, playlist, token));
    }
}
