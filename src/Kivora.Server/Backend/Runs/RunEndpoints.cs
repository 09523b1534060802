/*
 * Issues runs and turns submitted results into ranking entries. The first route stores a run in
 * RunLedger and returns its seed; the second parses the result, takes that run back out of the
 * ledger, has RunCheck replay it against the catalogue's songs and passes an accepted verdict to
 * RankingEntryWriter. Everything that can be rejected from the request alone is tested before the
 * run is taken, because taking it is final. Refusals leave the handlers as exceptions, so the
 * ranking write is reached only by an accepted run.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Accounts;
using Kivora.Server.Backend.Http;

namespace Kivora.Server.Backend.Runs;

/// <summary>
/// The thirty-second runs, with "Authorization: Bearer idToken":
/// POST /runs {playlistId} → {runId, seed, playlistId}: the seed fixes the run's question order.
/// POST /runs/{runId}/result {nickName, score, choicesValue, questions:[{songId, answer, correct, listening, choosing}]}
/// → {score, average} once the replay accepts it, and the ranking entry is written; a refusal is 4xx with the reason.
/// </summary>
public static class RunEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("/runs", async (HttpContext ctx, TokenService tokens, AccountService accounts, RunLedger ledger, SongCatalogue catalogue,
            BackendSettings s, ILoggerFactory logs) =>
        {
            // The user id used for the ledger and the ranking comes from this token, never from
            // the request body.
            var claims = BearerToken.Require(ctx, tokens);
            // A token outlives its account: a deleted account gets no run.
            await accounts.GetUserAsync(claims.UserId, ctx.RequestAborted);
            var body = await JsonBody.ReadObjectAsync(ctx.Request, s);
            int playlistId = Int(body, "playlistId");
            if (catalogue.Songs(playlistId) is null)
            {
                // The client gets the same 404 in both cases; only the log tells a missing folder
                // from a missing or unreadable song list.
                if (catalogue.Folder is null)
                {
                    logs.CreateLogger("Kivora.Runs").LogWarning("No song lists found (Runs:SongsFolder, or assets/json beside the clips): no run can be issued");
                }

                throw new BackendException(StatusCodes.Status404NotFound, "UNKNOWN_PLAYLIST", "The catalogue has no such playlist.");
            }

            // This replaces any run the account still has open, so a result for the earlier one
            // then gets RUN_NOT_OPEN.
            var run = await ledger.IssueAsync(claims.UserId, playlistId, ctx.RequestAborted);
            // The seed goes out as text because a reader that holds numbers as doubles is exact
            // only up to 2^53, and the seed uses all 64 bits.
            return Results.Json(new { runId = run.RunId, seed = run.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), playlistId });
        });

        api.MapPost("/runs/{runId}/result", async (HttpContext ctx, string runId, TokenService tokens, AccountService accounts, RunLedger ledger,
            SongCatalogue catalogue, RankingEntryWriter ranking, TimeProvider time, BackendSettings s, RunSettings settings, ILoggerFactory logs) =>
        {
            var claims = BearerToken.Require(ctx, tokens);
            // Nor does an account deleted while its run was played write to the ranking.
            await accounts.GetUserAsync(claims.UserId, ctx.RequestAborted);
            var log = logs.CreateLogger("Kivora.Runs");
            // The body is read before the run is taken, so a malformed one does not use the run up.
            var submission = Parse(await JsonBody.ReadAsync(ctx.Request, RunRules.MaxBodyBytes, s.MaxNumberLength) as JsonObject
                ?? throw BackendErrors.InvalidArgument("The request body must be a JSON object."));
            // A name the ranking would refuse is said now, before the run is used up.
            Database.NodeValidator.ValidateUserNode(new JsonObject { ["nickName"] = submission.NickName });
            // From here on the run is used up: a refusal below does not put it back, and sending
            // the same result again ends in the 409.
            var run = await ledger.TakeAsync(claims.UserId, runId, ctx.RequestAborted);
            if (run is null)
            {
                log.LogWarning("Run refused: no open run with that id for the account");
                throw new BackendException(StatusCodes.Status409Conflict, "RUN_NOT_OPEN",
                    "This account has no open run with that id: it was never issued to it, was already submitted or was replaced by a newer run.");
            }

            var songs = catalogue.Songs(run.PlaylistId);
            var now = time.GetUtcNow();
            // The order matters: Check needs a song list, so a missing one is ruled out first. A
            // run aged exactly RunLifetime still goes to the check, and the same clock reading
            // serves both the expiry and the wall-time test.
            var verdict = songs is null ? RunVerdict.Refuse("The catalogue no longer has this playlist.")
                : now - run.IssuedAt > settings.RunLifetime ? RunVerdict.Refuse("The run has expired; play a new one.")
                : RunCheck.Check(run, submission, songs, now);
            if (!verdict.Accepted)
            {
                log.LogWarning("Run refused for playlist {Playlist}: {Reason}", run.PlaylistId, verdict.Reason);
                throw new BackendException(StatusCodes.Status422UnprocessableEntity, "RUN_REFUSED", verdict.Reason);
            }

            if (verdict.NeedsReview)
            {
                log.LogWarning("Run accepted for review on playlist {Playlist}: score {Score}, median correct buzz under {Median} s",
                    run.PlaylistId, verdict.Score, RunRules.ReviewMedian);
            }

            // Score and average come from the verdict; of the submission only the nickname is
            // stored. The reply waits for this write, so a client that sees its score has its
            // entry saved.
            await ranking.WriteAsync(run.PlaylistId, claims.UserId, submission.NickName, verdict.Score, verdict.Average, ctx.RequestAborted);
            return Results.Json(new { score = verdict.Score, average = verdict.Average });
        });
    }

    /// <summary>
    /// Checks only that fields are present and of the right type; ranges such as answer -1 to 3 are
    /// left to RunCheck, which runs after the run is taken.
    /// </summary>
    private static RunSubmission Parse(JsonObject body)
    {
        var nick = JsonBody.RequiredString(body, "nickName");
        if (body["questions"] is not JsonArray list)
        {
            throw BackendErrors.InvalidArgument("'questions' must be an array.");
        }

        // RunCheck has the same limit, but stopping here leaves the run open and avoids parsing an
        // oversized list.
        if (list.Count > RunRules.MaxQuestions)
        {
            throw BackendErrors.InvalidArgument($"A run has at most {RunRules.MaxQuestions} questions.");
        }

        var questions = new List<SubmittedQuestion>(list.Count);
        foreach (var item in list)
        {
            if (item is not JsonObject q)
            {
                throw BackendErrors.InvalidArgument("Each question must be an object.");
            }

            questions.Add(new SubmittedQuestion(Int(q, "songId"), Int(q, "answer"), Bool(q, "correct"), Number(q, "listening"), Number(q, "choosing")));
        }

        // A missing choicesValue means 0, the track name; an explicit null counts as present and
        // is refused by Int.
        return new RunSubmission(nick, Int(body, "score"), body.ContainsKey("choicesValue") ? Int(body, "choicesValue") : 0, questions);
    }

    /// <summary>
    /// A missing field, the string "3", the fraction 3.5 and a value beyond 32 bits all end in the
    /// same error; nothing is converted or rounded.
    /// </summary>
    private static int Int(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i)
            ? i
            : throw BackendErrors.InvalidArgument($"'{name}' must be a whole number.");

    /// <summary>
    /// The finite test matters because a literal such as 1e999 can parse to infinity, which would
    /// spoil the time sums.
    /// </summary>
    private static double Number(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) && double.IsFinite(d)
            ? d
            : throw BackendErrors.InvalidArgument($"'{name}' must be a number.");

    /// <summary>
    /// Only the JSON literals pass; 1 or the string "true" is refused.
    /// </summary>
    private static bool Bool(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValue<bool>()
            : throw BackendErrors.InvalidArgument($"'{name}' must be true or false.");
}
