using Kivora.Rules;

namespace Kivora.Game;

/// <summary>
/// The computer opponent of the class exam: per question it draws when it buzzes, how sure it is, the button it
/// would guess and how long it thinks; its strength depends only on the class. The draws come from the source it
/// is given (the run's seeded one), so a run replays exactly.
/// </summary>
public sealed class TrialOpponent
{
    public const int MaxLevel = 8;
    /// <summary>A level above this answers correctly.</summary>
    public const int SureLevel = 3;
    /// <summary>Seconds after its buzz at which the opponent answers: quickly (vsCount ≥ 5) or late.</summary>
    public const double QuickAnswer = 1.8, LateAnswer = 3.0;

    readonly IRandomSource random;

    public TrialOpponent(IRandomSource random) => this.random = random;

    /// <summary>The question clock's reading at which the opponent buzzes.</summary>
    public float vsTime;
    public int vsLevel;
    /// <summary>The button guessed (0 to 2, never 3), then the button it answered with.</summary>
    public int vsAnswer;
    public int vsCount;

    /// <summary>The draw at the start of a question, in its fixed order: buzz time, level, guess, thinking.</summary>
    public void Draw(int classCode)
    {
        var (low, high) = TrialLadder.BuzzRange(classCode);
        vsTime = random.Range(low, high + 1) / 100f;
        vsLevel = random.Range(TrialLadder.LevelFloor(classCode), MaxLevel + 1);
        vsAnswer = random.Range(0, 3);
        vsCount = random.Range(0, 9);
    }

    /// <summary>How long after its buzz it answers.</summary>
    public double ThinkingSeconds => vsCount >= 5 ? QuickAnswer : LateAnswer;

    /// <summary>A slow buzz makes it surer: +1 past each of 1.5, 2.5 and 3.5 s.</summary>
    public static int LevelBonus(float buzzTime) => (buzzTime > 1.5f ? 1 : 0) + (buzzTime > 2.5f ? 1 : 0) + (buzzTime > 3.5f ? 1 : 0);

    /// <summary>The opponent answers: sure enough, the correct button; otherwise its guess, right or not.</summary>
    public int Choose(int correctNum)
    {
        vsLevel += LevelBonus(vsTime);
        if (vsLevel > SureLevel) vsAnswer = correctNum;
        return vsAnswer;
    }

    /// <summary>The player just showed <paramref name="wrongButton"/> is wrong: a guess on it moves to the correct one.</summary>
    public void Eliminate(int wrongButton, int correctNum)
    {
        if (vsAnswer == wrongButton) vsAnswer = correctNum;
    }
}
