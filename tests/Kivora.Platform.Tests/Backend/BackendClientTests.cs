/*
 * Runs BackendClient against a real server on the loopback address and checks what the game relies
 * on: writes that keep their order, errors that carry codes, tokens that renew themselves, and
 * push messages. Most tests sign in anonymously, write under a path made of the playlist id and
 * the user id, and read the result back with QueryLimitToLastAsync. The shared server comes from
 * InitializeAsync, and tests that need special settings start one of their own. Different playlist
 * ids keep the data of the tests apart.
 */
using System.Text.Json.Nodes;
using Kivora.Game;
using Kivora.Platform.Backend;
using Kivora.Server.Backend.Push;
using Microsoft.Extensions.DependencyInjection;

namespace Kivora.Platform.Tests.Backend;

public sealed class BackendClientTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before the test body runs. xUnit makes a new instance for each test,
    /// so each one gets its own server and data folder.
    /// </summary>
    private LoopbackBackend backend = null!;

    public async Task InitializeAsync() => backend = await LoopbackBackend.StartAsync();

    public async Task DisposeAsync() => await backend.DisposeAsync();

    [Fact]
    public async Task Writes_issued_back_to_back_apply_in_issue_order()
    {
        using var client = new BackendClient(backend.Address);
        var user = await client.SignInAnonymouslyAsync();
        var path = "4242/" + user.UserId;

        // Not awaited in between: each must land after the one before replaced the node.
        var writes = new List<Task>();
        for (int i = 1; i <= 8; i++) writes.Add(client.SetValueAsync(path, $"{{\"nickName\":\"run{i}\"}}"));

        await Task.WhenAll(writes);
        // The node has a nickname but no score, and the query still returns it.
        var top = await client.QueryLimitToLastAsync("4242", "quiz/time30/score", 10);
        var node = JsonNode.Parse(Assert.Single(top).Json)!;
        Assert.Equal("run8", (string)node["nickName"]!);
    }

    [Fact]
    public async Task A_run_is_issued_played_and_ranked_after_the_nickname_write_before_it()
    {
        var songs = Path.Combine(Path.GetTempPath(), "kv-platform-songs-" + Guid.NewGuid().ToString("N"));
        // The server reads its songs from this folder, so the file must exist before a run is
        // issued. Song ids count from 1 in the same order as tracks.
        Directory.CreateDirectory(songs);
        var tracks = Enumerable.Range(1, 6).Select(i => "曲" + i).ToList();
        File.WriteAllText(Path.Combine(songs, "songs_4250.json"),
            "{\"songs\":[" + string.Join(",", tracks.Select((t, i) => $"{{\"id\":{i + 1},\"trackName\":\"{t}\",\"rank\":0}}")) + "]}");
        // A separate server, because the songs folder is passed as a start-up argument.
        await using var server = await LoopbackBackend.StartAsync("--Runs:SongsFolder=" + songs);
        using var client = new BackendClient(server.Address);
        var user = await client.SignInAnonymouslyAsync();

        var ticket = await client.IssueRunAsync(4250);
        Assert.Equal(4250, ticket.PlaylistId);
        // As if the questions had been played.
        await server.Services.GetRequiredService<Kivora.Server.Backend.Storage.IBackendStore>().UpdateDocumentAsync("runs", user.UserId, d =>
        {
            d!["issuedAt"] = (long)d["issuedAt"]! - 60_000;
            return d;
        });
        // Draws the same questions as the server from the ticket's seed and the same track list,
        // which is how the test knows the correct buttons. A different track order would give
        // different questions.
        var drawn = Kivora.Rules.RunReplay.Questions(tracks, ticket.Seed, true, 3);
        var report = new Time30RunReport { nickName = "最後", score = 2 };
        // Questions 0 and 1 are answered right and question 2 picks the next button round, which
        // gives a score of 2. PoolIndex counts from 0 and song ids from 1, hence the + 1. Each
        // time is 1.5, so the average is 1.5 as well.
        for (int q = 0; q < 3; q++)
            report.questions.Add(new Time30RunReport.Question(drawn[q].PoolIndex + 1, q < 2 ? drawn[q].CorrectButton : (drawn[q].CorrectButton + 1) % 4,
                                                             q < 2, 1.5, 0.5));

        // Left unawaited on purpose: the submit that follows must wait its turn behind this write.
        // If the rename landed last, the nickname would read 先 instead of 最後.
        var rename = client.SetValueAsync("4250/" + user.UserId, "{\"nickName\":\"先\"}");
        var accepted = await client.SubmitRunAsync(ticket.RunId, report.ToJson());
        await rename;
        Assert.Equal((2, 1.5), (accepted.Score, accepted.Average));
        var node = JsonNode.Parse(Assert.Single(await client.QueryLimitToLastAsync("4250", "quiz/time30/score", 10)).Json)!;
        Assert.Equal("最後", (string)node["nickName"]!);
        Assert.Equal(2, (int)node["quiz"]!["time30"]!["score"]!);

        // A run can be submitted once, so the same id with the same report is turned down.
        var reused = await Assert.ThrowsAsync<BackendException>(() => client.SubmitRunAsync(ticket.RunId, report.ToJson()));
        Assert.Equal("RUN_NOT_OPEN", reused.Code);
        // Leftover temp files are no reason to fail the test.
        try { Directory.Delete(songs, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_failed_write_does_not_stop_the_next_one()
    {
        using var client = new BackendClient(backend.Address);
        var user = await client.SignInAnonymouslyAsync();
        var path = "4243/" + user.UserId;

        // A score cannot be written directly, which makes this a dependable way to get a refused
        // write.
        var refused = client.SetValueAsync(path + "/quiz/time30", "{\"score\":1,\"average\":1}");
        // Issued before the refusal has been observed, so it is queued behind a write that is
        // going to fail.
        var accepted = client.SetValueAsync(path, "{\"nickName\":\"ok\"}");

        var e = await Assert.ThrowsAsync<BackendException>(() => refused);
        Assert.Equal("SCORE_WRITE_REFUSED", e.Code);
        await accepted;
    }

    [Fact]
    public async Task Server_errors_arrive_as_backend_exceptions_with_their_codes()
    {
        using var client = new BackendClient(backend.Address);
        var user = await client.SignInAnonymouslyAsync();
        // Gives the anonymous account an email and password, which the sign-in cases below need
        // and which makes a second link fail.
        await client.LinkWithEmailCredentialAsync(user.UserId + "@test.invalid", "secret-secret-secret");

        // Stays signed out through the list, since both of its sign-ins fail; the NOT_SIGNED_IN
        // case depends on that.
        using var other = new BackendClient(backend.Address);
        var cases = new (Func<Task> Call, string Code)[]
        {
            (() => other.SignInWithEmailAndPasswordAsync(user.UserId + "@test.invalid", "wrong-password"), "WRONG_PASSWORD"),
            (() => other.SignInWithEmailAndPasswordAsync("nobody@test.invalid", "secret-secret-secret"), "WRONG_PASSWORD"),   // one answer for both: neither says which accounts exist
            (() => other.SetValueAsync("4244/x", "{\"nickName\":\"a\"}"), "NOT_SIGNED_IN"),
            (() => client.SetValueAsync("4244/someone-else", "{\"nickName\":\"a\"}"), "PERMISSION_DENIED"),
            (() => client.SetValueAsync("4244/" + user.UserId, "{not json"), "INVALID_JSON"),
            (() => client.LinkWithEmailCredentialAsync(user.UserId + "2@test.invalid", "secret-secret-secret"), "ALREADY_LINKED"),
        };
        foreach (var (call, code) in cases)
        {
            var e = await Assert.ThrowsAsync<BackendException>(call);
            Assert.Equal(code, e.Code);
        }

        // The right password leads to the same user id from another client, so linking kept the
        // account instead of making a new one.
        var signed = await other.SignInWithEmailAndPasswordAsync(user.UserId + "@test.invalid", "secret-secret-secret");
        Assert.Equal(user.UserId, signed.UserId);
        Assert.Equal("password", signed.ProviderId);
    }

    [Fact]
    public async Task A_dead_server_gives_network_errors_and_unavailable()
    {
        using var client = new BackendClient(LoopbackBackend.DeadAddress(), requestTimeout: TimeSpan.FromSeconds(5));
        // The check reports a dead server as a status, whereas the sign-in below throws.
        Assert.Equal(BackendDependencyStatus.Unavailable, await client.CheckAndFixDependenciesAsync());
        var e = await Assert.ThrowsAsync<BackendException>(() => client.SignInAnonymouslyAsync());
        Assert.Equal("NETWORK", e.Code);
        Assert.Null(client.CurrentUser);

        // The same check against a running server, to show that Unavailable is not its only
        // answer.
        using var live = new BackendClient(backend.Address);
        Assert.Equal(BackendDependencyStatus.Available, await live.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public async Task Short_lived_tokens_are_refreshed_without_the_caller_noticing()
    {
        await using var shortLived = await LoopbackBackend.StartAsync("--Backend:AccessTokenLifetime=00:00:01");
        using var client = new BackendClient(shortLived.Address);
        var user = await client.SignInAnonymouslyAsync();
        // Longer than the one-second token lifetime, so the first access token has expired when
        // the write is sent.
        await Task.Delay(TimeSpan.FromSeconds(1.5));

        await client.SetValueAsync("4245/" + user.UserId, "{\"nickName\":\"later\"}");
        Assert.Single(await client.QueryLimitToLastAsync("4245", "quiz/time30/score", 10));
    }

    [Fact]
    public async Task Push_delivers_the_registration_token_and_messages()
    {
        using var client = new BackendClient(backend.Address);
        // Keeps the rest of the test from running inside the client's push callback when the
        // result is set.
        var tokens = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var messages = new TaskCompletionSource<BackendMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before sign-in, so the callbacks are in place when the user appears.
        client.RegisterPush(t => tokens.TrySetResult(t), m => messages.TrySetResult(m));
        var user = await client.SignInAnonymouslyAsync();

        // Waiting for the token first makes sure push has been set up for this user before the
        // message is published.
        Assert.False(string.IsNullOrEmpty(await tokens.Task.WaitAsync(TimeSpan.FromSeconds(10))));
        var hub = backend.Services.GetRequiredService<PushHub>();
        hub.Publish(user.UserId, new PushMessage("kivora", new JsonObject { ["n"] = 1 }));

        var message = await messages.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("kivora", message.From);
        Assert.Equal(1, (int)JsonNode.Parse(message.DataJson!)!["n"]!);
    }
}
