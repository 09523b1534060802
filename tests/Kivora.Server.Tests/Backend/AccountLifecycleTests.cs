/*
 * Checks how the backend limits, ends and cleans up accounts and their sessions, working through
 * HTTP calls and, where HTTP can't reach, through the store or the SQLite file itself. Each test
 * starts its own server, because several need their own limits or catalogue passed as command line
 * options. The tests on refresh tokens run once per store kind, the other two on SQLite only.
 * Within a test the order of calls matters, since later assertions depend on which tokens or
 * accounts earlier steps used up.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Kivora.Server.Backend;
using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Tests.Backend;

public sealed class AccountLifecycleTests
{
    private const string Secret = "installation-secret-0123456789";

    public static TheoryData<string> Stores => StoreKinds.All;

    [Fact]
    public async Task One_address_makes_only_so_many_accounts_and_others_are_not_held_up()
    {
        await using var server = await BackendTestServer.StartAsync(StoreKinds.Sqlite, "--Backend:AccountCreationsPerAddress=3");
        // Uses up the whole allowance of 3, so both requests below are over it. One is anonymous
        // and one a signup, which shows that the two ways of making an account draw on the same
        // count.
        for (var i = 0; i < 3; i++)
        {
            await server.PostOkAsync("/auth/anonymous");
        }

        var refused = new[]
        {
            await server.SendAsync(HttpMethod.Post, "/auth/anonymous", new { }),
            await server.SendAsync(HttpMethod.Post, "/auth/signup", new { email = "late@kivora.test", password = Secret }),
        };
        foreach (var (response, body) in refused)
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
            Assert.NotNull(response.Headers.RetryAfter);
            Assert.Equal("TOO_MANY_REQUESTS", (string)body!["error"]!["code"]!);
        }

        // Same server, different source address: the count is kept per address, so this client
        // still has its full allowance.
        using var neighbour = server.ClientFrom(IPAddress.Parse("127.0.0.3"));
        var (other, _) = await server.SendAsync(HttpMethod.Post, "/auth/anonymous", new { }, via: neighbour);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Sign_out_revokes_the_refresh_token_and_old_devices_fall_off_the_end(string store)
    {
        await using var server = await BackendTestServer.StartAsync(store, "--Backend:MaxRefreshTokensPerUser=2");
        var email = "devices-" + Guid.NewGuid().ToString("N")[..8] + "@kivora.test";
        // Three sessions against a cap of 2: the signup's token is the oldest, so the second
        // sign-in pushes it out and leaves those of second and third.
        var first = await server.PostOkAsync("/auth/signup", new { email, password = Secret });
        var second = await server.PostOkAsync("/auth/signin", new { email, password = Secret });
        var third = await server.PostOkAsync("/auth/signin", new { email, password = Secret });

        // Two live tokens per account: the oldest session's is gone.
        var (oldest, oldestBody) = await server.SendAsync(HttpMethod.Post, "/auth/refresh", new { refreshToken = (string)first["refreshToken"]! });
        Assert.Equal(HttpStatusCode.Unauthorized, oldest.StatusCode);
        Assert.Equal("INVALID_REFRESH_TOKEN", (string)oldestBody!["error"]!["code"]!);

        var (signOut, _) = await server.SendAsync(HttpMethod.Post, "/auth/signout", new { refreshToken = (string)second["refreshToken"]! });
        Assert.Equal(HttpStatusCode.NoContent, signOut.StatusCode);
        var (revoked, _) = await server.SendAsync(HttpMethod.Post, "/auth/refresh", new { refreshToken = (string)second["refreshToken"]! });
        Assert.Equal(HttpStatusCode.Unauthorized, revoked.StatusCode);

        // The newest token outlives both the cap and the sign-out of second, so signing out ends
        // one session and not the whole account.
        await server.PostOkAsync("/auth/refresh", new { refreshToken = (string)third["refreshToken"]! });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Purge_removes_expired_refresh_tokens_and_idle_sign_in_counts(string store)
    {
        await using var server = await BackendTestServer.StartAsync(store);
        var db = server.App.Services.GetRequiredService<IBackendStore>();
        var session = await server.PostOkAsync("/auth/anonymous");
        var uid = (string)session["userId"]!;
        var now = DateTimeOffset.UtcNow;
        // Already a minute past its expiry at the time handed to the purge.
        await db.StoreRefreshTokenAsync("EXPIRED-" + uid, uid, now.AddMinutes(-1), 10);
        var rule = new AttemptRule(5, TimeSpan.FromMinutes(10), TimeSpan.FromMinutes(1));
        // Last touched two hours before now, far beyond the 11 idle minutes that the purge below
        // allows.
        await db.ReserveAttemptAsync("test:" + uid, rule, now.AddHours(-2));

        var purged = await db.PurgeAsync(now, TimeSpan.FromMinutes(11));

        // A lower bound, so other rows that the purge may remove don't break the test.
        Assert.True(purged >= 2, $"purged {purged}");
        // Asks as of two minutes ago, when this token had a minute left to live. Null therefore
        // means that the row is gone, not merely that it was refused as expired.
        Assert.Null(await db.TakeRefreshTokenAsync("EXPIRED-" + uid, now.AddMinutes(-2)));
        // The session's own token is unexpired and must survive the purge.
        await server.PostOkAsync("/auth/refresh", new { refreshToken = (string)session["refreshToken"]! });
    }

    [Fact]
    public async Task Scores_go_only_to_catalogue_playlists_and_only_from_live_accounts()
    {
        var catalogue = Path.Combine(Path.GetTempPath(), "kv-catalogue-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(catalogue, """{"songs":[{"id":100000,"title":"a"},{"id":15534,"title":"b"}]}""");
        try
        {
            await using var server = await BackendTestServer.StartAsync(StoreKinds.Sqlite, "--Backend:CatalogueFile=" + catalogue);
            var (uid, token) = await server.AnonymousAsync();
            var (known, _) = await server.SendAsync(HttpMethod.Put, $"/db/15534/{uid}", new { nickName = "ok" }, token);
            Assert.Equal(HttpStatusCode.OK, known.StatusCode);

            // The direct neighbour of a listed id, zero and the largest int: well-formed numbers,
            // refused only because the catalogue lacks them.
            foreach (var playlist in new[] { "15535", "0", "2147483647" })
            {
                var (response, body) = await server.SendAsync(HttpMethod.Put, $"/db/{playlist}/{uid}", new { nickName = "ok" }, token);
                Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
                Assert.Equal("UNKNOWN_PLAYLIST", (string)body!["error"]!["code"]!);
            }

            // The account goes (an operator removed it); its unexpired token must not write any more.
            await using (var sqlite = new SqliteConnection($"Data Source={Path.Combine(server.DataDir, BackendModule.DatabaseFileName)};Pooling=False"))
            {
                await sqlite.OpenAsync();
                await using var delete = sqlite.CreateCommand();
                delete.CommandText = "DELETE FROM users WHERE id = $id";
                delete.Parameters.AddWithValue("$id", uid);
                // Exactly one row must go, otherwise the refusal below would prove nothing.
                Assert.Equal(1, await delete.ExecuteNonQueryAsync());
            }

            // Playlist 100000 is in the catalogue, so only the missing account can cause this
            // refusal.
            var (gone, goneBody) = await server.SendAsync(HttpMethod.Put, $"/db/100000/{uid}", new { nickName = "ghost" }, token);
            Assert.Equal(HttpStatusCode.Unauthorized, gone.StatusCode);
            Assert.Equal("USER_NOT_FOUND", (string)goneBody!["error"]!["code"]!);
        }
        finally
        {
            // The server is disposed on leaving the try block, so it has stopped before its
            // catalogue is deleted.
            File.Delete(catalogue);
        }
    }
}
