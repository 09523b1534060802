namespace Kivora.Game;

/// <summary>The result codes a single-player run writes to <see cref="GameData.numnums"/>.</summary>
public static class ResultCodes
{
    /// <summary>A pass or a question time-out.</summary>
    public const int Pass = 0;
    public const int Wrong = 1;
    public const int Correct = 2;
    /// <summary>The thirty-second budget ran out (the exam uses 3 for its answer count running out).</summary>
    public const int TimeUp = 3;
}
