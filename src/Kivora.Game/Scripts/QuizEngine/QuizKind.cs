namespace Kivora.Game;

/// <summary>The values of <see cref="GameData.quizNum"/>: which screen the answer timer reports its time-out to.</summary>
public static class QuizKind
{
    public const int Time30 = 0;
    public const int Comp = 1;
    public const int Battle = 2;
    public const int Party = 3;
    public const int Training = 4;

    /// <summary>The director object of each kind, by its value.</summary>
    public static readonly string[] Receivers = { "Time30Director", "CompDirector", "BattleDirector", "PartyDirector", "TrainingDirector" };
}
