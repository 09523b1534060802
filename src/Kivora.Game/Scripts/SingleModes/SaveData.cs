/*
 * Keeps the answered question's zero-based index, the song order, the score and parallel
 * per-question records.
 */
namespace Kivora.Game;

/// <summary>The complete mode's saved run.</summary>
public class SaveData
{
    public int SongCnt;
    public int[] SongNum = Array.Empty<int>();
    public int ScoreSum;
    public int[] NumNums = Array.Empty<int>();
    public string[] CorrectTime = Array.Empty<string>();
}
