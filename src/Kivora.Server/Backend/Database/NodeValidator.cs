/*
 * Vets the user node that a database write would leave behind and rewrites its numbers in place.
 * JsonDatabase.SetAsync calls ValidateUserNode on the merged document inside the store's update
 * callback, so the rules apply to the whole result and not just to the part that was sent. Control
 * descends from the user node through quiz to time30, and the first broken rule throws a
 * VALIDATION_FAILED error that ends the update callback. The caller must go on with the same node
 * instance, because the normalised score and average are set on it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kivora.Rules.Text;
using Kivora.Server.Backend.Http;

namespace Kivora.Server.Backend.Database;

/// <summary>
/// Checks a user node of a playlist as it would be after a write:
/// { "nickName": string, "quiz": { "time30": { "score": integer, "average": number } } }.
/// Numbers are put back as the values they parse to, so what is stored and read is never the sender's spelling.
/// </summary>
public static class NodeValidator
{
    public const int MaxScore = 1000;
    public const double MaxAverage = 10;

    public static void ValidateUserNode(JsonNode? node)
    {
        // Null means the write removed the whole node. Deleting nickName from {"nickName":"A"}
        // empties the object, which JsonDatabase.Apply turns into null and which passes here; with
        // a quiz beside it, the same delete fails the nickName check below.
        if (node is null)
        {
            return;
        }

        if (node is not JsonObject user)
        {
            throw Fail("A user node must be an object.");
        }

        // Tracked separately because the loop sees just the members that are present and cannot
        // notice a missing one.
        var hasNickName = false;
        foreach (var (name, value) in user)
        {
            switch (name)
            {
                case "nickName":
                    if (value is not JsonValue v || v.GetValueKind() != JsonValueKind.String
                        || !NicknameRule.IsValid(v.GetValue<string>()))
                    {
                        throw Fail($"nickName must be 1 to {NicknameRule.MaxLength} characters without blanks at either end, control or format characters.");
                    }

                    hasNickName = true;
                    break;
                case "quiz":
                    ValidateQuiz(value);
                    break;
                default:
                    throw Fail($"Unknown member '{name}' in a user node.");
            }
        }

        if (!hasNickName)
        {
            throw Fail("A user node must hold nickName.");
        }
    }

    private static void ValidateQuiz(JsonNode? node)
    {
        if (node is not JsonObject quiz)
        {
            throw Fail("quiz must be an object.");
        }

        // An empty quiz passes, since time30 is checked when present but not demanded.
        foreach (var (name, value) in quiz)
        {
            if (name != "time30")
            {
                throw Fail($"Unknown member '{name}' in quiz.");
            }

            if (value is not JsonObject time30)
            {
                throw Fail("quiz/time30 must be an object.");
            }

            ValidateTime30(time30);
        }
    }

    private static void ValidateTime30(JsonObject time30)
    {
        foreach (var (name, _) in time30)
        {
            if (name is not ("score" or "average"))
            {
                throw Fail($"Unknown member '{name}' in quiz/time30.");
            }
        }

        // A missing score gives null from Number and fails too, so time30 must hold both members.
        // TryGetInt64 takes plain integers: 1000 passes, while 1001, -1 and 5.0 are refused.
        if (Number(time30["score"]) is not { } s || !s.TryGetInt64(out var score) || score < 0 || score > MaxScore)
        {
            throw Fail($"quiz/time30/score must be an integer from 0 to {MaxScore}.");
        }

        // Unlike the score, 1e1 is accepted here, as 10. The finite check refuses a huge exponent
        // such as 1e400, which can parse to infinity.
        if (Number(time30["average"]) is not { } a
            || !a.TryGetDouble(out var average) || !double.IsFinite(average) || average < 0 || average > MaxAverage)
        {
            throw Fail($"quiz/time30/average must be a number from 0 to {MaxAverage}.");
        }

        // Replaced after the loop over time30 has ended, because changing an object while it is
        // enumerated breaks the enumeration. An average sent as 7.50 is kept as 7.5.
        time30["score"] = JsonValue.Create(score);
        time30["average"] = JsonValue.Create(average);
    }

    /// <summary>A JSON number as an element, whether the node was parsed or built in code; null for anything else.</summary>
    private static JsonElement? Number(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
        {
            return null;
        }

        // A parsed node already wraps a JsonElement; one built in code, such as those set by
        // ValidateTime30, is written to text and parsed again so that both kinds meet the same
        // checks.
        return v.TryGetValue<JsonElement>(out var e) ? e : JsonDocument.Parse(v.ToJsonString()).RootElement;
    }

    private static BackendException Fail(string message) => BackendErrors.ValidationFailed(message);
}
