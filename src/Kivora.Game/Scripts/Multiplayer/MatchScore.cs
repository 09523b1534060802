namespace Kivora.Game;

/// <summary>The head-to-head matches' scoring: first to 5 points, at most 15 questions, and the record's result codes.</summary>
public static class MatchScore
{
    public const int WinPoints = 5;
    public const int MaxQuestions = 15;

    // Result codes of the player's record.
    public const int CodeWrong = 1, CodeCorrect = 2, CodeAnswerTimeOut = 3;
}
