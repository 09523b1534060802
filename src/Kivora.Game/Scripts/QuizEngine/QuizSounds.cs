namespace Kivora.Game;

/// <summary>Indices into a single-player quiz screen's sound list <c>sources</c>.</summary>
public static class QuizSounds
{
    public const int Correct = 0;
    public const int Wrong = 1;
    /// <summary>The judge, "読み込み完了！" and the start of the grade.</summary>
    public const int Judge = 2;
    public const int CountTick = 3;
    public const int Buzzer = 4;
    /// <summary>Each listed time in the results.</summary>
    public const int ResultTick = 5;
    /// <summary>The first of the four grade fanfares (6 to 9).</summary>
    public const int FanfareLow = 6;
}
