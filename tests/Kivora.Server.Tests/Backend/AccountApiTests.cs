/*
 * Drives the account endpoints over HTTP: anonymous start, link, sign-up, sign-in, profile,
 * refresh and the token check behind /auth/me. Tests that take a store name run once for each kind
 * in StoreKinds.All; the others use SQLite. Most get their server from the shared BackendServers
 * fixture, so accounts left by one test can still be there for the next, and emails are built from
 * fresh ids where a clash would matter. The two lockout tests start servers of their own with
 * small failure limits. Refusals are checked by status code and by the code inside the error
 * object.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Accounts;
using Kivora.Server.Backend.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Kivora.Server.Tests.Backend;

public sealed class AccountApiTests : IClassFixture<BackendServers>
{
    private const string Domain = "accounts.kivora.test";
    private const string Secret = "installation-secret-0123456789";
    private readonly BackendServers servers;

    public AccountApiTests(BackendServers servers) => this.servers = servers;

    public static TheoryData<string> Stores => StoreKinds.All;

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task First_start_chain_creates_linked_named_account_that_signs_in_on_the_next_start(string store)
    {
        var server = await servers.Get(store);
        // Eight random hex digits keep this address from matching an account made by an earlier
        // run on the same store.
        var placeholder = "placeholder-" + Guid.NewGuid().ToString("N")[..8];

        var (first, firstBody) = await server.SendAsync(HttpMethod.Post, "/auth/signin",
            new { email = placeholder + "@" + Domain, password = Secret });
        // No account has this email, yet the answer is the one for a wrong password, so a client
        // cannot tell the two cases apart.
        Assert.Equal(HttpStatusCode.Unauthorized, first.StatusCode);
        Assert.Equal("WRONG_PASSWORD", (string)firstBody!["error"]!["code"]!);

        var (uid, token) = await server.AnonymousAsync();
        // Linking adds a password to the anonymous account and must keep its userId. The email is
        // built from that id, which makes it unique.
        var linked = await server.PostOkAsync("/auth/link", new { email = uid + "@" + Domain, password = Secret }, token);
        Assert.Equal("password", (string)linked["providerId"]!);
        Assert.Equal(uid, (string)linked["userId"]!);
        Assert.False((bool)linked["isAnonymous"]!);

        // The token issued before the link is still accepted after it; the client needs no new
        // sign-in to set its name.
        var named = await server.PostOkAsync("/auth/profile", new { displayName = "匿名希望" }, token);
        Assert.Equal("匿名希望", (string)named["displayName"]!);

        // The part before the @ is sent in upper case to show that the email is matched without
        // regard to case.
        var second = await server.PostOkAsync("/auth/signin", new { email = uid.ToUpperInvariant() + "@" + Domain, password = Secret });
        Assert.Equal(uid, (string)second["userId"]!);
        Assert.Equal("匿名希望", (string)second["displayName"]!);

        var (me, meBody) = await server.SendAsync(HttpMethod.Get, "/auth/me", token: (string)second["idToken"]!);
        Assert.Equal(HttpStatusCode.OK, me.StatusCode);
        Assert.Equal(uid, (string)meBody!["userId"]!);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Link_refuses_a_taken_email_and_a_second_link(string store)
    {
        var server = await servers.Get(store);
        var (a, tokenA) = await server.AnonymousAsync();
        var (_, tokenB) = await server.AnonymousAsync();
        var email = a + "@" + Domain;
        await server.PostOkAsync("/auth/link", new { email, password = Secret }, tokenA);

        // The second anonymous account asks for the email the first has just linked, so that link
        // has to come before this call.
        var (taken, takenBody) = await server.SendAsync(HttpMethod.Post, "/auth/link", new { email, password = Secret }, tokenB);
        Assert.Equal(HttpStatusCode.Conflict, taken.StatusCode);
        Assert.Equal("EMAIL_EXISTS", (string)takenBody!["error"]!["code"]!);

        // The email here is free, which leaves the existing link on the first account as the
        // reason to refuse.
        var (again, againBody) = await server.SendAsync(HttpMethod.Post, "/auth/link",
            new { email = "other-" + a + "@" + Domain, password = Secret }, tokenA);
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal("ALREADY_LINKED", (string)againBody!["error"]!["code"]!);

        // Sign-up and link share one set of emails: an address taken through a link cannot be
        // registered again.
        var (signUp, signUpBody) = await server.SendAsync(HttpMethod.Post, "/auth/signup", new { email, password = Secret });
        Assert.Equal(HttpStatusCode.Conflict, signUp.StatusCode);
        Assert.Equal("EMAIL_EXISTS", (string)signUpBody!["error"]!["code"]!);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Password_is_kept_only_as_a_salted_hash(string store)
    {
        var server = await servers.Get(store);
        var email = "hash-" + Guid.NewGuid().ToString("N")[..8] + "@" + Domain;
        var a = await server.PostOkAsync("/auth/signup", new { email, password = Secret });
        var b = await server.PostOkAsync("/auth/signup", new { email = "b" + email, password = Secret });

        // The hash is read straight from the store in the running app's services, so the check
        // covers what was really saved.
        var db = server.App.Services.GetRequiredService<IBackendStore>();
        var userA = await db.FindUserByIdAsync((string)a["userId"]!);
        var userB = await db.FindUserByIdAsync((string)b["userId"]!);
        Assert.StartsWith("pbkdf2-sha256$", userA!.PasswordHash);
        Assert.DoesNotContain(Secret, userA.PasswordHash);
        // Both accounts have the same password, so differing hashes show that each got its own
        // salt.
        Assert.NotEqual(userA.PasswordHash, userB!.PasswordHash);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Refresh_rotates_the_refresh_token(string store)
    {
        var server = await servers.Get(store);
        var session = await server.PostOkAsync("/auth/anonymous");
        var oldRefresh = (string)session["refreshToken"]!;

        var renewed = await server.PostOkAsync("/auth/refresh", new { refreshToken = oldRefresh });
        Assert.Equal((string)session["userId"]!, (string)renewed["userId"]!);
        var (me, _) = await server.SendAsync(HttpMethod.Get, "/auth/me", token: (string)renewed["idToken"]!);
        Assert.Equal(HttpStatusCode.OK, me.StatusCode);

        // The old token was used up by the refresh above, so the same request that succeeded there
        // must now fail. This call has to stay after the first one.
        var (reuse, reuseBody) = await server.SendAsync(HttpMethod.Post, "/auth/refresh", new { refreshToken = oldRefresh });
        Assert.Equal(HttpStatusCode.Unauthorized, reuse.StatusCode);
        Assert.Equal("INVALID_REFRESH_TOKEN", (string)reuseBody!["error"]!["code"]!);
    }

    /// <summary>
    /// Bodies are given as raw text so that broken JSON can be sent. An array such as [1,2] parses
    /// but is not an object and gives INVALID_ARGUMENT, while the cut-off text gives INVALID_JSON.
    /// </summary>
    [Theory]
    [InlineData("/auth/signup", "{\"email\":\"x@y\",\"password\":\"short\"}", "WEAK_PASSWORD")]
    [InlineData("/auth/signup", "{\"email\":\"no-at-sign\",\"password\":\"long-enough-pw\"}", "INVALID_EMAIL")]
    [InlineData("/auth/signup", "{\"email\":\"a b@c\",\"password\":\"long-enough-pw\"}", "INVALID_EMAIL")]
    [InlineData("/auth/signin", "{\"email\":\"x@y\"}", "INVALID_ARGUMENT")]
    [InlineData("/auth/signin", "{\"email\":7,\"password\":\"long-enough-pw\"}", "INVALID_ARGUMENT")]
    [InlineData("/auth/signin", "[1,2]", "INVALID_ARGUMENT")]
    [InlineData("/auth/signin", "{\"email\":", "INVALID_JSON")]
    public async Task Malformed_auth_requests_get_clear_errors(string path, string body, string code)
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var (response, json) = await server.SendAsync(HttpMethod.Post, path, body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(code, (string)json!["error"]!["code"]!);
        Assert.False(string.IsNullOrWhiteSpace((string)json["error"]!["message"]!));
    }

    [Fact]
    public async Task Lengths_are_bounded()
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var (_, token) = await server.AnonymousAsync();
        // Each value is over its limit: an email of 250 + 1 + 20 = 271 characters, a password of
        // 129 and a name of 33. A password that is too long gets the same WEAK_PASSWORD code as
        // one that is too short. The token sent with each request is there for the profile case.
        var cases = new (string Path, object Body, string Code)[]
        {
            ("/auth/signup", new { email = new string('a', 250) + "@" + Domain, password = Secret }, "INVALID_EMAIL"),
            ("/auth/signup", new { email = "long@" + Domain, password = new string('p', 129) }, "WEAK_PASSWORD"),
            ("/auth/profile", new { displayName = new string('名', 33) }, "INVALID_ARGUMENT"),
        };
        foreach (var (path, body, code) in cases)
        {
            var (response, json) = await server.SendAsync(HttpMethod.Post, path, body, token);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Equal(code, (string)json!["error"]!["code"]!);
        }
    }

    [Fact]
    public async Task Expired_forged_and_missing_tokens_are_refused()
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var (uid, token) = await server.AnonymousAsync();

        var past = new FixedTime(DateTimeOffset.UtcNow.AddHours(-3));
        // Signed with the server's own key, so age is the one thing wrong with it: issued three
        // hours ago for one hour, it ran out two hours ago.
        var expired = new TokenService(BackendTestServer.SigningKey, past, TimeSpan.FromHours(1)).Issue(uid);
        // The lifetime is valid here and only the key differs, which separates a bad signature
        // from an expired token.
        var forged = new TokenService(Enumerable.Repeat((byte)7, 32).ToArray(), TimeProvider.System, TimeSpan.FromHours(1)).Issue(uid);
        // The replacement depends on the second-last character so that the token is sure to
        // change: an ending of Ax becomes BB, and Qx becomes AA.
        var tampered = token[..^2] + (token[^2] == 'A' ? "BB" : "AA");

        // Only the expired token gets a code of its own, which lets a client tell when a refresh
        // is worth trying. Null stands for a request without a token.
        var cases = new (string? Token, string Code)[]
        {
            (expired, "TOKEN_EXPIRED"),
            (forged, "UNAUTHENTICATED"),
            (tampered, "UNAUTHENTICATED"),
            ("not-a-token", "UNAUTHENTICATED"),
            (null, "UNAUTHENTICATED"),
        };
        foreach (var (t, code) in cases)
        {
            var (response, json) = await server.SendAsync(HttpMethod.Get, "/auth/me", token: t);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal(code, (string)json!["error"]!["code"]!);
        }
    }

    [Fact]
    public async Task Repeated_wrong_passwords_lock_the_account_for_a_while()
    {
        // A server of its own keeps the lockout away from the other tests. The address limit of
        // 100 is far above the failures made here, so only the account limit of 3 can be reached.
        await using var server = await BackendTestServer.StartAsync(StoreKinds.Sqlite,
            "--Backend:MaxFailuresPerAccount=3", "--Backend:MaxFailuresPerAddress=100", "--Backend:LockoutDuration=00:00:01");
        var email = "locked@" + Domain;
        await server.PostOkAsync("/auth/signup", new { email, password = Secret });

        for (var i = 0; i < 3; i++)
        {
            var (wrong, body) = await server.SendAsync(HttpMethod.Post, "/auth/signin", new { email, password = "wrong-password" });
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
            Assert.Equal("WRONG_PASSWORD", (string)body!["error"]!["code"]!);
        }

        // The password is right this time, so the refusal comes from the lock and not from the
        // password check.
        var (locked, lockedBody) = await server.SendAsync(HttpMethod.Post, "/auth/signin", new { email, password = Secret });
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.StatusCode);
        Assert.Equal("TOO_MANY_ATTEMPTS", (string)lockedBody!["error"]!["code"]!);
        Assert.NotNull(locked.Headers.RetryAfter);

        // Another account from the same address is not held up by this one.
        var other = "free@" + Domain;
        await server.PostOkAsync("/auth/signup", new { email = other, password = Secret });
        await server.PostOkAsync("/auth/signin", new { email = other, password = Secret });

        // Waits a little longer than the one-second lockout; the right password must then work
        // again.
        await Task.Delay(TimeSpan.FromSeconds(1.2));
        await server.PostOkAsync("/auth/signin", new { email, password = Secret });
    }

    [Fact]
    public async Task Many_failures_from_one_address_lock_that_address()
    {
        // The limits are the other way round here: 4 failures lock the address, while 100 for an
        // account stays out of reach.
        await using var server = await BackendTestServer.StartAsync(StoreKinds.Sqlite,
            "--Backend:MaxFailuresPerAccount=100", "--Backend:MaxFailuresPerAddress=4");
        var email = "victim@" + Domain;
        await server.PostOkAsync("/auth/signup", new { email, password = Secret });

        for (var i = 0; i < 4; i++)
        {
            // Each guess names a different unregistered email, so no single account collects more
            // than one failure while the address collects four.
            var (miss, _) = await server.SendAsync(HttpMethod.Post, "/auth/signin", new { email = $"guess{i}@{Domain}", password = Secret });
            Assert.Equal(HttpStatusCode.Unauthorized, miss.StatusCode);
        }

        // This account has no failures and the password is right, so only the count kept for the
        // address can explain the refusal.
        var (locked, body) = await server.SendAsync(HttpMethod.Post, "/auth/signin", new { email, password = Secret });
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.StatusCode);
        Assert.Equal("TOO_MANY_ATTEMPTS", (string)body!["error"]!["code"]!);
    }
}
