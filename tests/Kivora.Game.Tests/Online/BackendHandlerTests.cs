/*
 * Tests BackendHandler's sign-in chain, score submission, profile rename and ranking reads, either
 * against the real local server of BackendServerFixture or against a ScriptedBackend whose errors
 * and timing the test sets. A test builds a BackendScene, assigns the static
 * BackendHandler.Service and the GameData fields, and then calls Initialize. The handler exposes
 * its running work as tasks (setup, pendingSubmit, pendingProfile, pendingRanking); scene.Finish
 * waits for one and runs a frame so that posted results land before the assertions. Service must
 * be set after an earlier scene is disposed, because BackendScene.Dispose clears it.
 */
using Kivora.Engine;
using Kivora.Platform.Backend;

namespace Kivora.Game.Tests.Online;

public sealed class BackendHandlerTests : IClassFixture<BackendServerFixture>
{
    /// <summary>
    /// The user id of a start that has no account yet. The server refuses an e-mail sign-in with it
    /// as WRONG_PASSWORD, and the handler goes on to make an anonymous account.
    /// </summary>
    const string Placeholder = "kivora-guest-0000";
    /// <summary>
    /// Static because xUnit builds a new instance for each test, while the server and its rankings
    /// are shared by the class. NewPlaylist hands out 300001, 300002 and so on, so a ranking test
    /// starts on a playlist no other test here has written to.
    /// </summary>
    static int nextPlaylist = 300000;
    readonly BackendServerFixture server;

    public BackendHandlerTests(BackendServerFixture server) => this.server = server;

    static int NewPlaylist() => Interlocked.Increment(ref nextPlaylist);

    /// <summary>One app start: a fresh client (no session), the stored preferences, then Initialize as the home screen does.</summary>
    BackendClient Start(BackendScene scene, string? userId, string nickName)
    {
        // The caller owns the returned client and disposes it. Service, user id and nickname are
        // in place before Initialize, since the sign-in chain it starts works from them.
        var client = new BackendClient(server.Address);
        BackendHandler.Service = client;
        GameData.userId = userId!;
        GameData.nickName = nickName;
        scene.Handler.Initialize();
        scene.Finish(scene.Handler.setup);
        return client;
    }

    [Fact]
    public void First_start_makes_a_linked_named_account_and_the_second_start_signs_into_it()
    {
        var prefs = new MemoryPrefsStorage();
        string accountId;
        string secret;
        using (var first = new BackendScene(prefs))
        using (var client = Start(first, Placeholder, "たろう"))
        {
            var logs = first.LogLines.ToList();
            // These lines trace the first-start path: the e-mail sign-in is refused, an anonymous
            // account is made, a password credential is created and linked to it, and the profile
            // gets the nickname. Only their presence is checked, not their order.
            Assert.Contains(logs, l => l.StartsWith("SignInWithEmailAndPasswordAsync encountered an error: WRONG_PASSWORD", StringComparison.Ordinal));
            Assert.Contains("匿名認証を実行", logs);
            Assert.Contains("メール/パスワード認証のCredentialを作成", logs);
            Assert.Contains("新しいアカウントタイプ: password", logs);
            Assert.Contains("User profile updated successfully.", logs);

            accountId = client.CurrentUser!.UserId;
            Assert.Equal(accountId, GameData.userId);
            Assert.Equal("たろう", client.CurrentUser.DisplayName);
            Assert.Equal(accountId, Prefs.GetString(BackendHandler.AccountIdKey));
            secret = Prefs.GetString(BackendHandler.SecretKey);
            Assert.True(secret.Length >= 32);
            Assert.NotEqual(accountId, secret);
            // Saves the account id and secret to the storage object, from which the second scene's
            // host reads them as a later app start would.
            Prefs.Save();
        }

        using var second = new BackendScene(prefs);
        using var again = Start(second, accountId, "たろう");
        Assert.Equal(accountId, again.CurrentUser!.UserId);
        Assert.Contains("User signed in successfully: たろう", second.LogLines);
        Assert.DoesNotContain("匿名認証を実行", second.LogLines);
        // Signing in again must not make a new secret, because the account on the server is still
        // tied to the old one.
        Assert.Equal(secret, Prefs.GetString(BackendHandler.SecretKey));

        foreach (var line in second.LogLines)
        {
            Assert.DoesNotContain(accountId, line);
            Assert.DoesNotContain(secret, line);
        }
    }

    [Fact]
    public void A_first_start_before_the_nickname_is_chosen_still_keeps_its_account()
    {
        var prefs = new MemoryPrefsStorage();
        using var first = new BackendScene(prefs);
        // A null nickname stands for a player who has not chosen one. The profile step must still
        // succeed, with the anonymous name, and the account id must be kept for the next start.
        using var client = Start(first, Placeholder, null!);
        Assert.Contains("User profile updated successfully.", first.LogLines);
        Assert.Equal(NicknameRules.Anonymous, client.CurrentUser!.DisplayName);
        Assert.Equal(client.CurrentUser.UserId, Prefs.GetString(BackendHandler.AccountIdKey));
    }

    [Fact]
    public void No_log_line_carries_the_user_id_or_secret()
    {
        using var scene = new BackendScene();
        using var client = Start(scene, Placeholder, "ログ確認");
        // Runs the score and rename paths as well as the sign-in, so that their log lines are
        // among those searched below.
        BackendHandler.SubmitScore(3, 1.5f);
        scene.Finish(BackendHandler.pendingSubmit);
        GameData.nickName = "ログ確認2";
        BackendHandler.UpdateUserProfileAsync();
        scene.Finish(BackendHandler.pendingProfile);
        // This line can be written later and from another thread, so the test polls for it;
        // otherwise the search below could run on an incomplete log. Await gives up after
        // BackendScene.Timeout.
        BackendScene.Await(WhenLogged(scene, "Received Registration Token"));

        var id = client.CurrentUser!.UserId;
        var secret = Prefs.GetString(BackendHandler.SecretKey);
        // Without this an empty log would pass the loop unnoticed.
        Assert.NotEmpty(scene.LogLines);
        foreach (var line in scene.LogLines)
        {
            Assert.DoesNotContain(id, line);
            Assert.DoesNotContain(secret, line);
        }
    }

    /// <summary>Completes once a log line equal to <paramref name="text"/> has been written (from any thread).</summary>
    static async Task WhenLogged(BackendScene scene, string text)
    {
        while (!scene.LogLines.Contains(text)) await Task.Delay(20);
    }

    [Fact]
    public void The_account_stays_when_another_id_replaces_user_id()
    {
        var prefs = new MemoryPrefsStorage();
        string accountId;
        int playlist = BackendServerFixture.RunPlaylist;
        using (var first = new BackendScene(prefs))
        using (var client = Start(first, Placeholder, "はなこ"))
        {
            accountId = client.CurrentUser!.UserId;
            // A friend match puts a short random id into GameData.userId; scores still go to the account.
            GameData.userId = "abcde";
            GameData.playlistId = playlist;
            var ticket = BackendScene.Result(BackendHandler.RequestRun(playlist));
            Assert.NotNull(ticket);
            // Has to come between requesting the run and submitting it: the ledger's start time
            // moves back 120 seconds, so the run looks played without the test waiting.
            BackendScene.Await(server.AgeRunAsync(accountId, 120));
            // HonestRun rebuilds the questions from the ticket's seed, here seven of them: six
            // right answers and a final wrong one. Its count and listening time match the
            // submitted 6 and 2.5.
            BackendHandler.SubmitScore(6, 2.5f, ticket, BackendServerFixture.HonestRun(ticket!.Seed, 6, 2.5));
            first.Finish(BackendHandler.pendingSubmit);
            // One accepted submission makes two writes, and each logs its own success.
            Assert.Equal(2, first.LogLines.Count(l => l == "Data saved successfully."));
            Prefs.Save();
        }

        using var second = new BackendScene(prefs);
        // Starts with the friend match's id still in GameData.userId, so the account can only be
        // found through the stored preferences.
        using var again = Start(second, "abcde", "はなこ");
        Assert.Equal(accountId, again.CurrentUser!.UserId);

        GameData.playlistId = playlist;
        BackendHandler.OrderScore();
        second.Finish(BackendHandler.pendingRanking);
        var entry = Assert.Single(GameData.playerList);
        Assert.Equal(("はなこ", 6, 2.5f), (entry.NickName, entry.Score, entry.Average));
    }

    [Fact]
    public void Ranking_holds_the_ten_best_with_ties_broken_by_the_lower_average()
    {
        int playlist = NewPlaylist();
        // Twelve players compete for ten places, so "l" (2) and "f" (1) drop out. "d" and "e" both
        // have 9, and "e" comes first because its average 2.2 is below 3.1.
        var players = new (string Nick, int Score, float Average)[]
        {
            ("a", 5, 3f), ("b", 12, 2.5f), ("c", 3, 1f), ("d", 9, 3.1f), ("e", 9, 2.2f), ("f", 1, 1f),
            ("g", 15, 4f), ("h", 7, 2f), ("i", 11, 3f), ("j", 4, 2f), ("k", 8, 1.9f), ("l", 2, 0.5f),
        };
        BackendScene.Await(SeedAsync(playlist, players));

        using var scene = new BackendScene();
        using var client = Start(scene, Placeholder, "見る人");
        GameData.playlistId = playlist;
        BackendHandler.OrderScore();
        // The flag stays down until the answer is published, which tells a reader that playerList
        // is not yet this playlist's ranking.
        Assert.False(GameData.isRanking);
        scene.Finish(BackendHandler.pendingRanking);

        Assert.True(GameData.isRanking);
        Assert.Equal(new[] { "g", "b", "i", "e", "d", "k", "h", "a", "j", "c" }, GameData.playerList.Select(p => p.NickName));
        Assert.Contains("nickName: g, Score: 15, average: 4", scene.LogLines);
    }

    /// <summary>A first start against a scripted backend, held at its e-mail sign-in until the test opens the gate.</summary>
    static ScriptedBackend StartHeldAtEmailSignIn(BackendScene scene)
    {
        var backend = new ScriptedBackend(signedIn: false);
        BackendHandler.Service = backend;
        GameData.userId = Placeholder;
        GameData.nickName = "まちぼうけ";
        scene.Handler.Initialize();
        // Blocks until the chain has really reached the e-mail sign-in, so callers act while it is
        // held there. No frame runs meanwhile; the chain has to get this far without one.
        Assert.True(SpinWait.SpinUntil(() => backend.EmailSignIns == 1, BackendScene.Timeout));
        return backend;
    }

    [Fact]
    public void A_home_start_while_the_sign_in_runs_does_not_start_a_second_chain()
    {
        using var scene = new BackendScene();
        var backend = StartHeldAtEmailSignIn(scene);
        var first = scene.Handler.setup;

        scene.Handler.Initialize();
        // The same task object means that the second call joined the running chain. A second chain
        // could end in a second anonymous account.
        Assert.Same(first, scene.Handler.setup);

        backend.EmailSignInGate.SetResult();
        scene.Finish(first);
        Assert.Equal((1, 1), (backend.EmailSignIns, backend.AnonymousSignIns));
        Assert.Equal(backend.CurrentUser!.UserId, GameData.userId);

        // Once the chain has ended, the next home start runs again (and finds the user signed in).
        scene.Handler.Initialize();
        Assert.NotSame(first, scene.Handler.setup);
        scene.Finish(scene.Handler.setup);
        // The counts have not moved: the new run found a signed-in user and tried neither kind of
        // sign-in.
        Assert.Equal((1, 1), (backend.EmailSignIns, backend.AnonymousSignIns));
    }

    [Fact]
    public void A_ranking_opened_during_the_first_sign_in_is_read_once_the_account_exists()
    {
        using var scene = new BackendScene();
        GameData.playlistId = NewPlaylist();
        var backend = StartHeldAtEmailSignIn(scene);

        // Asked for while no user is signed in. pendingRanking has to cover both the wait for the
        // account and the read itself, as it is the only task waited for below.
        BackendHandler.OrderScore();
        // Give a read that does not wait for the sign-in the time to go out (and fail) first.
        SpinWait.SpinUntil(() => BackendHandler.pendingRanking!.IsCompleted, TimeSpan.FromMilliseconds(200));
        backend.EmailSignInGate.SetResult();
        backend.Answer(("u1", "いちばん", 8, 1.25f));
        scene.Finish(BackendHandler.pendingRanking);
        Assert.True(GameData.isRanking);
        Assert.Equal("いちばん", Assert.Single(GameData.playerList).NickName);
    }

    /// <summary>
    /// With a stored account, throttling, network trouble and timeouts say nothing about whether it
    /// still exists, so it is kept. UNKNOWN_USER and WRONG_PASSWORD mean the backend no longer
    /// accepts it, so a new one is made. With nothing stored there is nothing to lose, and even
    /// NETWORK leads on to an anonymous sign-in.
    /// </summary>
    [Theory]
    [InlineData(true, "TOO_MANY_ATTEMPTS", false)]
    [InlineData(true, "NETWORK", false)]
    [InlineData(true, "TIMEOUT", false)]
    [InlineData(true, "UNKNOWN_USER", true)]
    [InlineData(true, "WRONG_PASSWORD", true)]
    [InlineData(false, "NETWORK", true)]
    public void A_stored_account_is_replaced_only_when_the_backend_disowns_it(bool stored, string error, bool replaced)
    {
        using var scene = new BackendScene();
        var backend = new ScriptedBackend(signedIn: false) { EmailSignInError = error };
        // Opened beforehand, so the e-mail sign-in does not wait and fails at once with the row's
        // error.
        backend.EmailSignInGate.SetResult();
        BackendHandler.Service = backend;
        if (stored) Prefs.SetString(BackendHandler.AccountIdKey, "kept-account");
        GameData.userId = stored ? "kept-account" : Placeholder;
        GameData.nickName = "のこる";
        scene.Handler.Initialize();
        scene.Finish(scene.Handler.setup);

        Assert.Equal(replaced ? 1 : 0, backend.AnonymousSignIns);
        Assert.Equal(replaced ? backend.CurrentUser!.UserId : "kept-account", Prefs.GetString(BackendHandler.AccountIdKey, "kept-account"));
        // When the account is kept nobody is signed in, so CurrentUser is null and cannot equal
        // "kept-account"; the comparison is then false, as expected.
        Assert.Equal(replaced, GameData.userId == backend.CurrentUser?.UserId);
    }

    [Fact]
    public void An_empty_playlist_publishes_an_empty_list()
    {
        using var scene = new BackendScene();
        using var client = Start(scene, Placeholder, "だれか");
        GameData.playlistId = NewPlaylist();
        BackendHandler.OrderScore();
        scene.Finish(BackendHandler.pendingRanking);
        // An empty ranking is still an answer: the flag goes up with no rows, whereas a failed
        // read leaves it down.
        Assert.True(GameData.isRanking);
        Assert.Empty(GameData.playerList);
    }

    [Fact]
    public void A_nickname_change_renames_the_signed_in_user()
    {
        using var scene = new BackendScene();
        using var client = Start(scene, Placeholder, "まえ");
        // Start has already given the account the name "まえ", so "あと" can only come from the
        // explicit update.
        GameData.nickName = "あと";
        BackendHandler.UpdateUserProfileAsync();
        scene.Finish(BackendHandler.pendingProfile);
        Assert.Equal("あと", client.CurrentUser!.DisplayName);
        Assert.Contains("ユーザープロフィールが正常に更新されました。", scene.LogLines);
    }

    [Fact]
    public void A_dead_server_leaves_the_game_playable_and_the_ranking_empty()
    {
        using var scene = new BackendScene();
        // The request timeout is kept well below BackendScene.Timeout, so a request that hangs
        // fails by itself before the test's wait does.
        BackendHandler.Service = new BackendClient(DeadAddress(), requestTimeout: TimeSpan.FromSeconds(5));
        GameData.userId = Placeholder;
        GameData.nickName = "オフライン";
        scene.Handler.Initialize();
        scene.Finish(scene.Handler.setup);

        Assert.Equal(Placeholder, GameData.userId);
        Assert.Contains(scene.Host.Errors, e => e.StartsWith("SignInAnonymouslyAsync encountered an error: NETWORK", StringComparison.Ordinal));
        // No account was made, so none may be remembered, and the placeholder id stays in
        // GameData.
        Assert.False(Prefs.HasKey(BackendHandler.AccountIdKey));

        BackendHandler.SubmitScore(4, 2f);
        BackendHandler.UpdateUserProfileAsync();
        // One submission signed out is one failure, not one per write it would have made.
        Assert.Equal(1, scene.Host.Errors.Count(e => e.StartsWith("Failed to save data: ", StringComparison.Ordinal)));

        // Showing the view is what asks for the ranking here. After the failed read it goes on
        // running with no rows and throws nothing.
        scene.View.SetActive(true);
        scene.Finish(BackendHandler.pendingRanking);
        scene.Host.Advance(1);
        Assert.False(GameData.isRanking);
        Assert.True(scene.Ranking.isRunning);
        Assert.Empty(scene.Ranking.Rows);
        Assert.Empty(scene.Host.ComponentExceptions);
        ((IDisposable)BackendHandler.Service).Dispose();
    }

    [Fact]
    public void With_no_backend_configured_everything_is_logged_and_ignored()
    {
        using var scene = new BackendScene();
        GameData.userId = Placeholder;
        // No service is assigned in this test. There is no task to wait for, so a few frames are
        // run instead to bring out any exception from a component.
        scene.Handler.Initialize();
        BackendHandler.SubmitScore(1, 1f);
        BackendHandler.OrderScore();
        BackendHandler.UpdateUserProfileAsync();
        scene.Host.Frames(2);
        Assert.False(GameData.isRanking);
        Assert.Single(scene.Host.Errors, e => e.Contains("Failed to save data: not signed in"));
        Assert.Empty(scene.Host.ComponentExceptions);
    }

    /// <summary>
    /// Three outcomes are told apart: a scored entry, a player with a nickname but no "quiz" yet
    /// (readable, no score), and malformed data. An empty "quiz" object is malformed rather than
    /// unscored, and a score given as the string "7" is not converted.
    /// </summary>
    [Theory]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{\"time30\":{\"score\":7,\"average\":2.5}}}", true, true)]
    [InlineData("{\"nickName\":\"a\"}", true, false)]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{\"time30\":{\"score\":\"7\",\"average\":2.5}}}", false, false)]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{\"time30\":{\"score\":7}}}", false, false)]
    [InlineData("{\"quiz\":{\"time30\":{\"score\":7,\"average\":2.5}}}", false, false)]
    [InlineData("{\"nickName\":\"a\",\"quiz\":{}}", false, false)]
    [InlineData("[1]", false, false)]
    [InlineData("{oops", false, false)]
    public void Ranking_entries_are_read_strictly(string json, bool readable, bool scored)
    {
        Assert.Equal(readable, BackendHandler.TryReadEntry(json, out var entry, out bool isScored));
        Assert.Equal(scored, isScored);
        // The entry is null even for readable JSON when there is no score, so a true return alone
        // does not mean there is an entry to use.
        Assert.Equal(scored, entry != null);
    }

    /// <summary>Players whose runs the server ranked, plus one whose score never arrived.</summary>
    async Task SeedAsync(int playlist, (string Nick, int Score, float Average)[] players)
    {
        // Each player signs in with a separate client because entries are keyed by user id; a
        // shared account would overwrite its own entry.
        foreach (var (nick, score, average) in players)
        {
            using var c = new BackendClient(server.Address);
            var u = await c.SignInAnonymouslyAsync();
            // The name goes into the JSON unescaped, so nicknames passed here must not contain
            // quotes or backslashes.
            await c.SetValueAsync($"{playlist}/{u.UserId}", $"{{\"nickName\":\"{nick}\"}}");
            await server.RankAsync(playlist, u.UserId, nick, score, average);
        }

        // Not a ranking entry, and it must not hide the others.
        using var half = new BackendClient(server.Address);
        // This account gets a nickname but no RankAsync call, which leaves a readable entry
        // without a score among the ranked ones.
        var h = await half.SignInAnonymouslyAsync();
        await half.SetValueAsync($"{playlist}/{h.UserId}", "{\"nickName\":\"half\"}");
    }

    static Uri DeadAddress()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing answers there,
        // so connections fail without relying on a fixed port number.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }
}
