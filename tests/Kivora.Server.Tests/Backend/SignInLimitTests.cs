/*
 * Checks the limits on password sign-in: failures counted per account, the lock that follows, and
 * the queue in front of password hashing. Each test starts its own server, because the limits are
 * startup options, then signs up a fresh account and sends sign-in attempts. In the answers, 200
 * or 401 means that the password was judged, while 429 means that the attempt was turned away
 * first. The account limit tests run on each available store, and the hashing and same-answer
 * tests on SQLite only.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Kivora.Server.Tests.Backend;

public sealed class SignInLimitTests
{
    private const string Secret = "installation-secret-0123456789";
    /// <summary>
    /// A second loopback address, so that requests sent through its client come from somewhere
    /// other than the player's.
    /// </summary>
    private static readonly IPAddress Reader = IPAddress.Parse("127.0.0.2");

    public static TheoryData<string> Stores => StoreKinds.All;

    /// <summary>
    /// A new address per call keeps failures counted for one test away from the accounts of
    /// another, even where a database outlives the test.
    /// </summary>
    private static string NewEmail() => "p" + Guid.NewGuid().ToString("N")[..10] + "@limits.kivora.test";

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Hundred_parallel_attempts_get_at_most_five_evaluated_and_the_right_one_waits(string store)
    {
        // All attempts come from one address, so its limit is raised to 1000. Only the account
        // limit of five can then stop them.
        await using var server = await BackendTestServer.StartAsync(store, "--Backend:MaxFailuresPerAccount=5", "--Backend:MaxFailuresPerAddress=1000");
        var email = NewEmail();
        await server.PostOkAsync("/auth/signup", new { email, password = Secret });

        // ToArray starts all hundred requests before any is awaited, so they race each other.
        // Number 60 alone carries the right password.
        var attempts = Enumerable.Range(0, 100)
            .Select(i => server.SendAsync(HttpMethod.Post, "/auth/signin", new { email, password = i == 60 ? Secret : "wrong-password-" + i }))
            .ToArray();
        var results = await Task.WhenAll(attempts);

        var statuses = results.Select(r => r.Response.StatusCode).ToList();
        var evaluated = statuses.Count(s => s is HttpStatusCode.OK or HttpStatusCode.Unauthorized);
        // More than five would mean that parallel requests slipped past the count. The lower bound
        // keeps a server that refuses everything from passing.
        Assert.InRange(evaluated, 1, 5);
        // Anything but 200, 401 or 429, such as a server error under load, is listed with its body
        // so the failure message shows it.
        var others = results.Where(r => r.Response.StatusCode is not (HttpStatusCode.OK or HttpStatusCode.Unauthorized or HttpStatusCode.TooManyRequests));
        Assert.Empty(others.Select(r => $"{(int)r.Response.StatusCode} {r.Body?.ToJsonString()}").Distinct());
        Assert.All(results.Where(r => r.Response.StatusCode == HttpStatusCode.TooManyRequests),
            r => Assert.Equal("TOO_MANY_ATTEMPTS", (string)r.Body!["error"]!["code"]!));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Two_servers_on_one_database_share_the_count(string store)
    {
        await using var first = await BackendTestServer.StartAsync(store, "--Backend:MaxFailuresPerAccount=5");
        // Given the first server, the second one starts on the same database. It is also disposed
        // before the first, since await using runs in reverse order.
        await using var second = await BackendTestServer.StartAsync(store, first, "--Backend:MaxFailuresPerAccount=5");
        var email = NewEmail();
        await first.PostOkAsync("/auth/signup", new { email, password = Secret });

        var evaluated = 0;
        for (var i = 0; i < 12; i++)
        {
            // Even attempts go to the first server and odd ones to the second, six each. With
            // separate counts each would judge five and the total would be 10, so exactly 5 shows
            // that the count is shared.
            var server = i % 2 == 0 ? first : second;
            var (response, _) = await server.SendAsync(HttpMethod.Post, "/auth/signin", new { email, password = "wrong-password" });
            if (response.StatusCode == HttpStatusCode.Unauthorized)
            {
                evaluated++;
            }
            else
            {
                Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
            }
        }

        Assert.Equal(5, evaluated);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Someone_who_read_the_ranking_cannot_lock_the_player_out(string store)
    {
        await using var server = await BackendTestServer.StartAsync(store, "--Backend:MaxFailuresPerAccount=5", "--Backend:MaxFailuresPerAddress=1000");
        using var reader = server.ClientFrom(Reader);
        var email = NewEmail();
        await server.PostOkAsync("/auth/signup", new { email, password = Secret });

        // Again and again, as a script reading the ranking would do every minute.
        for (var i = 0; i < 8; i++)
        {
            // Eight wrong guesses go beyond the limit of five. Their answers are not checked,
            // since the next request shows whether the lock is in place.
            await server.SendAsync(HttpMethod.Post, "/auth/signin", new { email, password = "guess-" + i }, via: reader);
        }

        // The right password is refused as well, so the lock holds for this address whatever is
        // sent from it.
        var (locked, lockedBody) = await server.SendAsync(HttpMethod.Post, "/auth/signin", new { email, password = Secret }, via: reader);
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.StatusCode);
        Assert.Equal("TOO_MANY_ATTEMPTS", (string)lockedBody!["error"]!["code"]!);

        // The player's own address signs in with the right secret, lock or not.
        var session = await server.PostOkAsync("/auth/signin", new { email, password = Secret });
        Assert.False(string.IsNullOrEmpty((string?)session["idToken"]));
    }

    [Fact]
    public async Task Hashing_runs_behind_a_short_queue_and_an_unknown_email_costs_a_hash_too()
    {
        // One hash at a time, nobody waiting, and a hash slow enough to be caught in the act.
        await using var server = await BackendTestServer.StartAsync(StoreKinds.Sqlite,
            "--Backend:HashConcurrency=1", "--Backend:HashQueueLimit=0", "--Backend:PasswordIterations=3000000");
        var email = NewEmail();
        var slow = server.SendAsync(HttpMethod.Post, "/auth/signup", new { email, password = Secret });

        JsonNode? busy = null;
        HttpResponseMessage? busyResponse = null;
        // Tries up to 40 times, 50 ms apart, to meet the sign-up while it hashes. It stops at the
        // first 429, or once the sign-up is done and there is nothing left to collide with.
        for (var i = 0; i < 40 && !slow.IsCompleted && busy is null; i++)
        {
            await Task.Delay(50);
            // The email is unknown, so a busy answer here shows that such a sign-in also asks for
            // the hash slot rather than returning early.
            var (response, body) = await server.SendAsync(HttpMethod.Post, "/auth/signin", new { email = NewEmail(), password = Secret });
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                (busyResponse, busy) = (response, body);
            }
        }

        Assert.NotNull(busy);
        Assert.Equal("BUSY", (string)busy!["error"]!["code"]!);
        Assert.NotNull(busyResponse!.Headers.RetryAfter);
        // A full hash queue must not affect requests that need no hash.
        var (health, _) = await server.SendAsync(HttpMethod.Get, "/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);

        // The request that held the slot must still succeed; only the ones that came after it are
        // turned away.
        var (signedUp, _) = await slow;
        Assert.Equal(HttpStatusCode.OK, signedUp.StatusCode);
    }

    [Fact]
    public async Task Unknown_email_and_wrong_password_get_the_same_answer()
    {
        await using var server = await BackendTestServer.StartAsync(StoreKinds.Sqlite);
        var email = NewEmail();
        await server.PostOkAsync("/auth/signup", new { email, password = Secret });

        var (wrong, wrongBody) = await server.SendAsync(HttpMethod.Post, "/auth/signin", new { email, password = "wrong-password" });
        var (unknown, unknownBody) = await server.SendAsync(HttpMethod.Post, "/auth/signin", new { email = NewEmail(), password = Secret });

        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(wrong.StatusCode, unknown.StatusCode);
        // Compares the entire bodies, because any difference would tell a caller whether an email
        // is registered.
        Assert.True(JsonNode.DeepEquals(wrongBody, unknownBody), $"{wrongBody?.ToJsonString()} vs {unknownBody?.ToJsonString()}");
    }
}
