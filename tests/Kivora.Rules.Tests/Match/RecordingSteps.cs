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

    /// <summary>Told of every step as it is logged, for a script that reacts as a player would.</summary>
    public Action<string>? Called;

    public string Log => string.Join(" | ", Calls);

    void Note(string call)
    {
        Calls.Add(call);
        Called?.Invoke(call);
    }

    public Dictionary<string, object?> LastWrite => Writes[^1];

    public virtual void Write(IReadOnlyDictionary<string, object?> table)
    {
        Writes.Add(new Dictionary<string, object?>(table, StringComparer.Ordinal));
        Note("write " + PlayerTable.ToInt(table[PlayerTable.Part]));
    }

    public virtual void Resend(IReadOnlyDictionary<string, object?> table) => Note("resend");

    public virtual void SetJudge(int step) => Note("judge " + step);

    public void SetCorrectAnswer() => Note("reveal");

    public void Caption(string text, bool plainBalloon) => Note("caption " + text + (plainBalloon ? " (plain)" : ""));

    public void OpponentBuzzed(float pTime, bool afterMiss)
        => Note((afterMiss ? "opponent buzzed after " : "opponent buzzed ") + pTime.ToString("F2", CultureInfo.InvariantCulture));

    public void OpponentRight() => Note("opponent right");

    public void OpponentWrong(int answerNum) => Note("opponent wrong " + answerNum);

    public void OpponentAnswering(string count, string answer) => Note(("opponent answering " + count + " " + answer).TrimEnd());

    public void OpponentPassed() => Note("opponent passed");

    public void SetPass() => Note("set pass");

    public void HideOpponentAnswer() => Note("hide opponent answer");

    public void Disconnect() => Note("disconnect");

    public bool Took => Calls.Contains("judge 0");

    public bool Locked => Calls.Contains("judge 1");
}
