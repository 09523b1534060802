namespace Kivora.Game;

/// <summary>The head-to-head screens' sound list by entry (6 is not used).</summary>
public static class MatchSounds
{
    public const int SoundCorrect = 0, SoundWrong = 1, SoundJudge = 2, SoundCount = 3, SoundLose = 4, SoundWin = 5,
                     SoundBuzzer = 7, SoundDraw = 8;
}
