using System.Text;
using System.Text.Json;

namespace Kivora.Game;

/// <summary>
/// A finished thirty-second run as the server checks it: per question the song, the button picked (−1 for a pass
/// or the budget's end), whether it was right, and the listening and choosing time the budget counted.
/// </summary>
public sealed class Time30RunReport
{
    public readonly record struct Question(int SongId, int Answer, bool Correct, double Listening, double Choosing);

    public string nickName = "";
    public int score;
    /// <summary>The run's own average as the game shows it; the server works its own out from the times.</summary>
    public float average;
    public int choicesValue;
    public readonly List<Question> questions = new();

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("nickName", nickName);
            w.WriteNumber("score", score);
            w.WriteNumber("average", Math.Round(average, 4));
            w.WriteNumber("choicesValue", choicesValue);
            w.WriteStartArray("questions");
            foreach (var q in questions)
            {
                w.WriteStartObject();
                w.WriteNumber("songId", q.SongId);
                w.WriteNumber("answer", q.Answer);
                w.WriteBoolean("correct", q.Correct);
                w.WriteNumber("listening", Math.Round(q.Listening, 4));
                w.WriteNumber("choosing", Math.Round(q.Choosing, 4));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
