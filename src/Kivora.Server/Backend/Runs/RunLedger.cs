using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend.Runs;

/// <summary>
/// The open runs, one per account, kept in the node store under a collection no client path can name. Issuing
/// replaces the account's open run; taking one removes it in the same atomic update, so a run is used once even
/// when two submissions race, and the store never holds more than one run per account.
/// </summary>
public sealed class RunLedger
{
    /// <summary>Client paths start with a playlist id (digits only), so this collection is out of their reach.</summary>
    public const string Collection = "runs";

    private readonly IBackendStore store;
    private readonly TimeProvider time;

    public RunLedger(IBackendStore store, TimeProvider time)
    {
        this.store = store;
        this.time = time;
    }

    public async Task<IssuedRun> IssueAsync(string userId, int playlistId, CancellationToken ct)
    {
        var run = new IssuedRun(NewRunId(), userId, playlistId, RandomSeed(), time.GetUtcNow());
        var doc = new JsonObject
        {
            ["runId"] = run.RunId,
            ["playlistId"] = playlistId,
            // A JSON number would lose the low bits of a 64-bit seed in some readers.
            ["seed"] = run.Seed.ToString(CultureInfo.InvariantCulture),
            ["issuedAt"] = run.IssuedAt.ToUnixTimeMilliseconds(),
        };
        await store.UpdateDocumentAsync(Collection, userId, _ => doc, ct).ConfigureAwait(false);
        return run;
    }

    /// <summary>The account's open run with this id, removed so it cannot be used again; null when there is none.</summary>
    public async Task<IssuedRun?> TakeAsync(string userId, string runId, CancellationToken ct)
    {
        IssuedRun? taken = null;
        await store.UpdateDocumentAsync(Collection, userId, current =>
        {
            taken = null;
            var open = Read(userId, current);
            if (open is null || !SameId(open.RunId, runId))
            {
                // Another id leaves the account's own open run as it was.
                return current;
            }

            taken = open;
            return null;
        }, ct).ConfigureAwait(false);
        return taken;
    }

    private static IssuedRun? Read(string userId, JsonNode? doc)
    {
        if (doc is not JsonObject o
            || o["runId"]?.GetValue<string>() is not { } id
            || o["seed"]?.GetValue<string>() is not { } seedText
            || !long.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            || o["playlistId"] is not JsonValue p || !p.TryGetValue<int>(out var playlist)
            || o["issuedAt"] is not JsonValue t || !t.TryGetValue<long>(out var issued))
        {
            return null;
        }

        return new IssuedRun(id, userId, playlist, seed, DateTimeOffset.FromUnixTimeMilliseconds(issued));
    }

    private static bool SameId(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static string NewRunId() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(18)).Replace('+', '-').Replace('/', '_');

    private static long RandomSeed() => BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8));
}
