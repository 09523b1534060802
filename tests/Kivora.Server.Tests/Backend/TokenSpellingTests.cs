/*
 * Checks that the server accepts a bearer token only in the exact spelling it issued and only with
 * sensible claims. One group of cases takes a real token and respells its MAC; the other uses
 * Signed to put a correct MAC over bad claims. Each is sent to /auth/me and must get 401, and a
 * well-formed token made by the same helper must then pass.
 */
using System.Buffers.Text;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Kivora.Server.Tests.Backend;

public sealed class TokenSpellingTests : IClassFixture<BackendServers>
{
    private readonly BackendServers servers;

    public TokenSpellingTests(BackendServers servers) => this.servers = servers;

    /// <summary>A token signed with the test server's key over whatever payload it is given.</summary>
    private static string Signed(string payloadJson)
    {
        var body = "v1." + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payloadJson));
        // The MAC covers the encoded text including "v1.", not the decoded JSON, so body must be
        // exactly the string that is sent.
        return body + "." + Base64Url.EncodeToString(HMACSHA256.HashData(BackendTestServer.SigningKey, Encoding.ASCII.GetBytes(body)));
    }

    [Fact]
    public async Task Only_the_issued_spelling_and_sane_claims_are_accepted()
    {
        var server = await servers.Get(StoreKinds.Sqlite);
        var (uid, token) = await server.AnonymousAsync();
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The MAC follows the last dot; everything before it is the signed part.
        var dot = token.LastIndexOf('.');
        var (body, mac) = (token[..dot], token[(dot + 1)..]);
        // The 32-byte MAC's last character ends in four unused zero bits (A, Q, g or w); setting one keeps the bytes.
        var unusedBitSet = body + "." + mac[..^1] + (char)(mac[^1] + 1);

        // The first four change only how the MAC is written. A MAC without '-' or '_' would
        // survive the alphabet swap unchanged and stay valid, so a '+' is appended in that case to
        // keep the token different. The rest have a valid MAC, so only their claims can get them
        // refused.
        var cases = new (string Name, string Token)[]
        {
            ("padded MAC", token + "="),
            ("space in the MAC", body + "." + mac[..10] + " " + mac[10..]),
            ("standard alphabet", body + "." + mac.Replace('-', '+').Replace('_', '/') + (mac.Contains('-') || mac.Contains('_') ? "" : "+")),
            ("unused bits set", unusedBitSet),
            ("exp of 10^15", Signed($$"""{"sub":"{{uid}}","iat":{{now}},"exp":1000000000000000}""")),
            ("exp far below zero", Signed($$"""{"sub":"{{uid}}","iat":{{now}},"exp":-1000000000000000}""")),
            ("issued in the future", Signed($$"""{"sub":"{{uid}}","iat":{{now + 86400}},"exp":{{now + 86400 + 60}}}""")),
            ("longer than issued", Signed($$"""{"sub":"{{uid}}","iat":{{now}},"exp":{{now + 86400 * 30}}}""")),
            ("expiry before issue", Signed($$"""{"sub":"{{uid}}","iat":{{now}},"exp":{{now - 10}}}""")),
            ("fractional exp", Signed($$"""{"sub":"{{uid}}","iat":{{now}},"exp":{{now + 60}}.5}""")),
            ("subject with a slash", Signed($$"""{"sub":"../{{uid}}","iat":{{now}},"exp":{{now + 60}}}""")),
            ("no subject", Signed($$"""{"iat":{{now}},"exp":{{now + 60}}}""")),
        };
        foreach (var (name, t) in cases)
        {
            var (response, json) = await server.SendAsync(HttpMethod.Get, "/auth/me", token: t);
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{name}: {(int)response.StatusCode}");
            Assert.Equal("UNAUTHENTICATED", (string)json!["error"]!["code"]!);
        }

        // The control case: a helper that signed wrongly would make all the claim cases above pass
        // for the wrong reason. This token differs from them only in having sane claims.
        var (ok, _) = await server.SendAsync(HttpMethod.Get, "/auth/me", token: Signed($$"""{"sub":"{{uid}}","iat":{{now}},"exp":{{now + 60}}}"""));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
    }
}
