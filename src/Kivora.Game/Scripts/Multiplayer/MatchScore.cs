namespace Kivora.Game;

/// <summary>The head-to-head matches' scoring: first to 5 points, at most 15 questions, and the record's result codes.</summary>
public static class MatchScore
{
    public const int WinPoints = 5;
    public const int MaxQuestions = 15;

    // Result codes of the player's record.
    public const int CodeWrong = 1, CodeCorrect = 2, CodeAnswerTimeOut = 3;

    /// <summary>Points of a settled answer: +1 right, −1 wrong or out of answer time, else 0.</summary>
    public static int Points(Verdict v) => v == Verdict.Correct ? 1 : v is Verdict.Wrong or Verdict.AnswerTimeOut ? -1 : 0;

    /// <summary>A player's own settled question: its code (<paramref name="passCode"/> for a pass), record text ("×", "--" or the buzz time) and points.</summary>
    public static void Own(QuestionResult r, int passCode)
    {
        r.code = r.verdict switch
        {
            Verdict.Correct => CodeCorrect,
            Verdict.Wrong => CodeWrong,
            Verdict.AnswerTimeOut => CodeAnswerTimeOut,
            _ => passCode,
        };
        r.recordText = r.verdict switch
        {
            Verdict.Correct => MatchTimerScript.Format(r.seconds),
            Verdict.Wrong or Verdict.AnswerTimeOut => "×",
            _ => "--",
        };
        r.points = Points(r.verdict);
    }
}
