namespace Kivora.Game;

/// <summary>
/// The 21 classes a playlist's exams climb, from the entry exam to 十段, with what hangs off each class code: its
/// song band, the range the opponent's buzz time is drawn from (in hundredths, both ends included) and the
/// opponent's lowest level.
/// </summary>
public static class TrialLadder
{
    public const int ClassCount = 21;
    public const int EntryExam = 0;
    public const int TopClass = ClassCount - 1;

    static readonly string[] names =
    {
        "入門", "十級", "九級", "八級", "七級", "六級", "五級", "四級", "三級", "二級", "一級",
        "初段", "弐段", "参段", "四段", "五段", "六段", "七段", "八段", "九段", "十段",
    };

    // The top ends step 4.5, 4.4, 4.3 and then drop to 3.2: the ladder gets sharply faster at 八段.
    static readonly int[] buzzLow = { 120, 110, 100, 90, 80, 70, 60, 50, 40, 30, 20, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 };
    static readonly int[] buzzHigh = { 1000, 960, 920, 880, 840, 800, 760, 720, 680, 640, 600, 590, 580, 570, 560, 450, 440, 430, 320, 310, 200 };
    static readonly int[] levelFloor = { 0, 0, 0, 1, 1, 1, 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 4, 4, 4 };

    /// <summary>A fresh copy of the class names by code (the exam's <c>classArray</c>).</summary>
    public static string[] NewClassArray() => (string[])names.Clone();

    public static string Name(int classCode) => names[Clamp(classCode)];

    /// <summary>The opponent's buzz range of a class, in hundredths of a second, both ends included.</summary>
    public static (int low, int high) BuzzRange(int classCode) => (buzzLow[Clamp(classCode)], buzzHigh[Clamp(classCode)]);

    public static int LevelFloor(int classCode) => levelFloor[Clamp(classCode)];

    public static DifficultyBand Band(int classCode) => DifficultyBand.ForClass(classCode);

    /// <summary>Codes past the top (the thirty-second mode's 20 and anything larger) play as the top class.</summary>
    static int Clamp(int classCode) => Math.Clamp(classCode, 0, TopClass);
}
