/*
 * Plays the run API over HTTP as a client would: get a run and its seed, age it, submit a result,
 * then look at the top ten. RunServer.Honest rebuilds from the seed the answers the server
 * expects, and each test bends one thing in them or in the account. AgeAsync must come between
 * issuing and submitting, since a result sent too soon is refused. Tests that take a store name
 * run once for each store kind; the others use SQLite. The servers are shared through the fixture,
 * so each test makes fresh players and looks only for their ids.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kivora.Server.Tests.Backend;

namespace Kivora.Server.Tests.Runs;

public sealed class RunApiTests : IClassFixture<RunServers>
{
    private readonly RunServers servers;

    public RunApiTests(RunServers servers) => this.servers = servers;

    public static TheoryData<string> Stores => StoreKinds.All;

    private static Task<(HttpResponseMessage Response, JsonNode? Body)> SubmitAsync(RunServer s, string runId, JsonObject run, string token) =>
        s.SendAsync(HttpMethod.Post, $"/runs/{runId}/result", run.ToJsonString(), token);

    /// <summary>
    /// Entries are keyed by user id. This sees only the ten best, so a missing key shows that the
    /// player is not in that list.
    /// </summary>
    private static async Task<bool> RankedAsync(RunServer s, string userId, string token) =>
        (await s.TopTenAsync(token)).Any(c => (string?)c!["key"] == userId);

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task An_honest_run_is_accepted_and_the_server_writes_its_entry_to_the_top_ten(string store)
    {
        var s = await servers.Get(store);
        var (uid, token) = await s.PlayerAsync();
        var (runId, seed) = await s.IssueAsync(token);
        // Stands in for waiting. By the sum in RunCheckTests, four questions at 1.234 s need 4 + 4
        // × (1.234 + 7), about 37 s, so 60 is enough.
        await s.AgeAsync(uid, 60);
        var (response, body) = await SubmitAsync(s, runId, RunServer.Honest(seed, 3, listening: 1.234), token);
        Assert.True(response.IsSuccessStatusCode, body?.ToJsonString());
        Assert.Equal(3, (int)body!["score"]!);

        var entry = (await s.TopTenAsync(token)).Single(c => (string?)c!["key"] == uid)!["value"]!;
        Assert.Equal("たろう", (string)entry["nickName"]!);
        Assert.Equal(3, (int)entry["quiz"]!["time30"]!["score"]!);
        // The three right answers average 1.234, and the comparison to three decimals passes only
        // if the server stored 1.23.
        Assert.Equal(1.23, (double)entry["quiz"]!["time30"]!["average"]!, 3);

        // The game's own nickname write keeps the score the server wrote.
        var (rename, _) = await s.SendAsync(HttpMethod.Put, $"/db/{RunServer.Playlist}/{uid}", new { nickName = "じろう" }, token);
        Assert.Equal(HttpStatusCode.OK, rename.StatusCode);
        var (_, node) = await s.SendAsync(HttpMethod.Get, $"/db/{RunServer.Playlist}/{uid}", null, token);
        Assert.Equal("じろう", (string)node!["nickName"]!);
        Assert.Equal(3, (int)node["quiz"]!["time30"]!["score"]!);

        // A run is used once.
        var (again, reason) = await SubmitAsync(s, runId, RunServer.Honest(seed, 3), token);
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal("RUN_NOT_OPEN", (string)reason!["error"]!["code"]!);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Clients_cannot_write_a_score_directly_or_inside_their_node(string store)
    {
        var s = await servers.Get(store);
        var (uid, token) = await s.PlayerAsync();
        // The same score is tried at three depths: the score node, its parent and the whole player
        // node. The last also carries a nickname, which must not let the rest through.
        var writes = new (string Path, object Body)[]
        {
            ($"/db/{RunServer.Playlist}/{uid}/quiz/time30", new { score = 99, average = 0.5 }),
            ($"/db/{RunServer.Playlist}/{uid}/quiz", new { time30 = new { score = 99, average = 0.5 } }),
            ($"/db/{RunServer.Playlist}/{uid}", new { nickName = "ずる", quiz = new { time30 = new { score = 99, average = 0.5 } } }),
        };
        foreach (var (path, body) in writes)
        {
            var (response, json) = await s.SendAsync(HttpMethod.Put, path, body, token);
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
            Assert.Equal("SCORE_WRITE_REFUSED", (string)json!["error"]!["code"]!);
            Assert.False(string.IsNullOrEmpty((string?)json["error"]!["message"]));
        }

        // Nor without a run the server issued.
        var (unknown, why) = await SubmitAsync(s, "made-up-run", RunServer.Honest(1, 2), token);
        Assert.Equal(HttpStatusCode.Conflict, unknown.StatusCode);
        Assert.Equal("RUN_NOT_OPEN", (string)why!["error"]!["code"]!);
        // Covers the three direct writes and the invented run together: none may have left an
        // entry.
        Assert.False(await RankedAsync(s, uid, token));
    }

    /// <summary>
    /// Each row pairs a label, matched by the switch in the test, with a fragment of the refusal
    /// message. A label with no case there submits an honest run, which is right only for
    /// "submitted too soon".
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "wrong answer claimed right", "claimed right" },
        { "buzz faster than possible", "faster than possible" },
        { "budget over thirty seconds", "budget" },
        { "submitted too soon", "take at least" },
        { "score above its answers", "scores 3, not 9" },
        { "another song than drawn", "not the song this run drew" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task Forged_runs_are_refused_with_the_reason_and_never_ranked(string forgery, string reason)
    {
        var s = await servers.Get(StoreKinds.Sqlite);
        var (uid, token) = await s.PlayerAsync();
        var (runId, seed) = await s.IssueAsync(token);
        // 120 s covers the longest forgery, four questions of 8 s: 4 + 4 × (8 + 7) = 64 s. The
        // time check therefore cannot hide the reason under test.
        if (forgery != "submitted too soon") await s.AgeAsync(uid, 120);
        var run = RunServer.Honest(seed, 3);
        var questions = run["questions"]!.AsArray();
        switch (forgery)
        {
            case "wrong answer claimed right":
                // The last question is the wrong one. Raising the score to 4 keeps it in step with
                // the claimed flags, so only the answer itself gives the forgery away.
                questions[^1]!["correct"] = true;
                run["score"] = 4;
                break;
            case "buzz faster than possible":
                questions[1]!["listening"] = 0.05;
                break;
            case "budget over thirty seconds":
                // Four times 8 s is 32 s, over the thirty, while no single question is too long.
                foreach (var q in questions) q!["listening"] = 8.0;
                break;
            case "score above its answers":
                run["score"] = 9;
                break;
            case "another song than drawn":
                // Both 10 and 20 are ids in the catalogue, so the song exists and differs from the
                // drawn one whichever that was.
                questions[0]!["songId"] = (int)questions[0]!["songId"]! == 10 ? 20 : 10;
                break;
        }

        var (response, body) = await SubmitAsync(s, runId, run, token);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
        Assert.Equal("RUN_REFUSED", (string)body!["error"]!["code"]!);
        Assert.Contains(reason, (string)body["error"]!["message"]!);
        Assert.False(await RankedAsync(s, uid, token));

        // A refused run is used up too.
        var (again, _) = await SubmitAsync(s, runId, RunServer.Honest(seed, 3), token);
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Numbers_are_stored_as_parsed_not_as_sent(string store)
    {
        // Scores reach the database only through checked runs, so a run carries the long spelling here.
        var s = await servers.Get(store);
        var (uid, token) = await s.PlayerAsync();
        var (runId, seed) = await s.IssueAsync(token);
        await s.AgeAsync(uid, 60);
        // 32 characters: the longest spelling allowed, read as its plain value.
        var longOne = "1." + new string('0', 30);
        // The serializer writes 1.0 as 1, which is the text replaced here, in all three questions.
        // The body then goes out as a string, because parsing it into a JsonObject first is not
        // needed and SubmitAsync takes only an object.
        var body = RunServer.Honest(seed, 2, listening: 1.0).ToJsonString().Replace("\"listening\":1", "\"listening\":" + longOne);
        // Without this check a replacement that matched nothing would let the test pass on an
        // ordinary number.
        Assert.Contains(longOne, body);
        var (response, json) = await s.SendAsync(HttpMethod.Post, $"/runs/{runId}/result", body, token);
        Assert.True(response.IsSuccessStatusCode, json?.ToJsonString());

        var entry = (await s.TopTenAsync(token)).Single(c => (string?)c!["key"] == uid)!["value"]!;
        // Compares the JSON text, since a numeric comparison could not tell 1 from 1.000.
        Assert.Equal("{\"score\":2,\"average\":1}", entry["quiz"]!["time30"]!.ToJsonString());
    }

    [Fact]
    public async Task A_long_run_of_passes_is_not_lost_to_the_body_limit()
    {
        var s = await servers.Get(StoreKinds.Sqlite);
        var (uid, token) = await s.PlayerAsync();
        var (runId, seed) = await s.IssueAsync(token);
        // Counting a 7 s reveal for each question, the run needs 4 + 250 × 7.1 + 8 = 1787 s.
        await s.AgeAsync(uid, 2000);
        const int passes = 250;
        var drawn = Kivora.Rules.RunReplay.Questions(RunServer.Songs.Select(x => x.Track).ToList(), seed, true, passes + 1);
        var questions = new JsonArray();
        for (int q = 0; q <= passes; q++)
        {
            // A run must end at a wrong answer or with its budget spent. The passes take 250 × 0.1
            // = 25 s and the last question 1 s, so the budget is not spent and a wrong answer has
            // to close the run.
            bool last = q == passes;
            // An answer of -1 is a pass, which must have no choosing time. The modulo keeps the
            // wrong button in 0 to 3: a correct button 3 gives 0.
            questions.Add(new JsonObject
            {
                ["songId"] = RunServer.Songs[drawn[q].PoolIndex].Id, ["answer"] = last ? (drawn[q].CorrectButton + 1) % 4 : -1,
                ["correct"] = false, ["listening"] = last ? 1.0 : 0.1, ["choosing"] = last ? 0.5 : 0.0,
            });
        }

        var run = new JsonObject { ["nickName"] = "パス", ["score"] = 0, ["choicesValue"] = 0, ["questions"] = questions };
        // Guards the premise of the test: each pass takes about 71 characters, so 250 of them come
        // to roughly 17,750, above 16,384.
        Assert.True(run.ToJsonString().Length > 16 * 1024);
        var (response, body) = await SubmitAsync(s, runId, run, token);
        Assert.True(response.IsSuccessStatusCode, body?.ToJsonString());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Another_accounts_run_is_refused_and_stays_open_for_its_owner(string store)
    {
        var s = await servers.Get(store);
        var (owner, ownerToken) = await s.PlayerAsync();
        var (thief, thiefToken) = await s.PlayerAsync();
        var (runId, seed) = await s.IssueAsync(ownerToken);
        await s.AgeAsync(owner, 60);

        // The result fits the owner's seed and the run is old enough, so ownership is the only
        // ground for refusal.
        var (stolen, _) = await SubmitAsync(s, runId, RunServer.Honest(seed, 5, nick: "どろぼう"), thiefToken);
        Assert.Equal(HttpStatusCode.Conflict, stolen.StatusCode);
        Assert.False(await RankedAsync(s, thief, thiefToken));

        // Success here shows that the refused attempt did not use up the run.
        var (own, body) = await SubmitAsync(s, runId, RunServer.Honest(seed, 2), ownerToken);
        Assert.True(own.IsSuccessStatusCode, body?.ToJsonString());
        Assert.True(await RankedAsync(s, owner, ownerToken));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Runs_are_issued_only_for_the_catalogues_playlists_and_to_signed_in_players(string store)
    {
        var s = await servers.Get(store);
        var (_, token) = await s.PlayerAsync();
        var (unknown, body) = await s.SendAsync(HttpMethod.Post, "/runs", new { playlistId = 999999 }, token);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.Equal("UNKNOWN_PLAYLIST", (string)body!["error"]!["code"]!);

        var (anonymous, _) = await s.SendAsync(HttpMethod.Post, "/runs", new { playlistId = RunServer.Playlist }, "not-a-token");
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);

        // A malformed result says what is wrong and leaves the run open.
        var (uid, t2) = await s.PlayerAsync();
        var (runId, seed) = await s.IssueAsync(t2);
        await s.AgeAsync(uid, 60);
        // The song id is a word where a number belongs, and the message must name that field.
        var (bad, why) = await s.SendAsync(HttpMethod.Post, $"/runs/{runId}/result", "{\"nickName\":\"x\",\"score\":1,\"questions\":[{\"songId\":\"ten\"}]}", t2);
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Contains("songId", (string)why!["error"]!["message"]!);
        var (badName, _) = await SubmitAsync(s, runId, RunServer.Honest(seed, 1, nick: new string('名', 40)), t2);
        Assert.Equal(HttpStatusCode.BadRequest, badName.StatusCode);
        // Both bad requests above left this run open, unlike a forged result, which is well formed
        // and uses its run up.
        var (good, _) = await SubmitAsync(s, runId, RunServer.Honest(seed, 1), t2);
        Assert.True(good.IsSuccessStatusCode);
    }

    [Fact]
    public async Task An_account_deleted_while_its_run_was_played_is_not_ranked()
    {
        // SQLite only, because the test deletes the user's row directly in the database file.
        var s = await servers.Get(StoreKinds.Sqlite);
        var (uid, token) = await s.PlayerAsync();
        var (runId, seed) = await s.IssueAsync(token);
        await s.AgeAsync(uid, 60);
        // An operator removes the account; its unexpired token is still in the player's hands.
        await using (var sqlite = new Microsoft.Data.Sqlite.SqliteConnection(
                         $"Data Source={Path.Combine(s.Server.DataDir, Kivora.Server.Backend.BackendModule.DatabaseFileName)};Pooling=False"))
        {
            // Pooling is off, so disposing really closes this second connection to the server's
            // database.
            await sqlite.OpenAsync();
            await using var delete = sqlite.CreateCommand();
            delete.CommandText = "DELETE FROM users WHERE id = $id";
            delete.Parameters.AddWithValue("$id", uid);
            // Exactly one row must go; with none deleted, the rest would test an account that
            // still exists.
            Assert.Equal(1, await delete.ExecuteNonQueryAsync());
        }

        var (response, body) = await SubmitAsync(s, runId, RunServer.Honest(seed, 3), token);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal("USER_NOT_FOUND", (string)body!["error"]!["code"]!);
        // The same token must not obtain a new run either.
        var (issue, _) = await s.SendAsync(HttpMethod.Post, "/runs", new { playlistId = RunServer.Playlist }, token);
        Assert.Equal(HttpStatusCode.Unauthorized, issue.StatusCode);
    }
}
