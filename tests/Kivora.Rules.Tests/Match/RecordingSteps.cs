using System.Globalization;
using Kivora.Rules;

namespace Kivora.Rules.Tests.Match;

/// <summary>
/// The screen side of a friend match as a log: every step the protocol takes becomes one line ("write 5",
/// "judge 2", "reveal", ...), and every written table is kept as it was sent.
/// </summary>
public class RecordingSteps : IMatchSteps
{
    public readonly List<string> Calls = new();
    public readonly List<Dictionary<string, object?>> Writes = new();

    /// <summary>The own match clock, set by the test (a relayed phone runs its own).</summary>
    public float clock;

    public virtual float ClipTime => clock;

    public string Log => string.Join(" | ", Calls);

    public Dictionary<string, object?> LastWrite => Writes[^1];

    public virtual void Write(IReadOnlyDictionary<string, object?> table)
    {
        Writes.Add(new Dictionary<string, object?>(table, StringComparer.Ordinal));
        Calls.Add("write " + PlayerTable.ToInt(table[PlayerTable.Part]));
    }

    public virtual void Resend(IReadOnlyDictionary<string, object?> table) => Calls.Add("resend");

    public virtual void SetJudge(int step) => Calls.Add("judge " + step);

    public void SetCorrectAnswer() => Calls.Add("reveal");

    public void Caption(string text, bool plainBalloon) => Calls.Add("caption " + text + (plainBalloon ? " (plain)" : ""));

    public void OpponentBuzzed(float pTime, bool afterMiss)
        => Calls.Add((afterMiss ? "opponent buzzed after " : "opponent buzzed ") + pTime.ToString("F2", CultureInfo.InvariantCulture));

    public void OpponentRight() => Calls.Add("opponent right");

    public void OpponentWrong(int answerNum) => Calls.Add("opponent wrong " + answerNum);

    public void OpponentAnswering(string count, string answer) => Calls.Add(("opponent answering " + count + " " + answer).TrimEnd());

    public void OpponentPassed() => Calls.Add("opponent passed");

    public void SetPass() => Calls.Add("set pass");

    public void HideOpponentAnswer() => Calls.Add("hide opponent answer");

    public void Disconnect() => Calls.Add("disconnect");

    public bool Took => Calls.Contains("judge 0");

    public bool Locked => Calls.Contains("judge 1");
}
