using System.Text.Json.Nodes;
using Kivora.Server.Backend.Http;

namespace Kivora.Server.Backend.Database;

/// <summary>
/// Scores reach the ranking only from a run the server has checked: a client write of the "quiz" member, directly
/// or inside a whole user node, is refused, and a client's whole-node write (its nickname) keeps the stored score.
/// </summary>
public static class ScoreWriteRule
{
    public const string ScoreMember = "quiz";

    public static void Check(IReadOnlyList<string> path, JsonNode? value)
    {
        bool direct = path.Count >= 3 && path[2] == ScoreMember;
        bool inside = path.Count == 2 && value is JsonObject o && o.ContainsKey(ScoreMember);
        if (direct || inside)
        {
            throw new BackendException(StatusCodes.Status403Forbidden, "SCORE_WRITE_REFUSED",
                "Scores are written by the server from a checked run (POST /runs/{runId}/result), not by clients.");
        }
    }

    /// <summary>The user node after a client's write, with the score it held before carried over.</summary>
    public static JsonNode? KeepScore(JsonNode? before, IReadOnlyList<string> path, JsonNode? after)
    {
        if (path.Count == 2 && after is JsonObject next && before is JsonObject old && old[ScoreMember] is { } score)
        {
            next[ScoreMember] = score.DeepClone();
        }

        return after;
    }
}
