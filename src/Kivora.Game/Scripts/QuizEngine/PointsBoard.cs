using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// A side's points as shown: a judged answer's points are added or taken off one per frame, and the shown total
/// never goes below 0.
/// </summary>
public sealed class PointsBoard
{
    /// <summary>Points as shown.</summary>
    public int totalScore2;
    /// <summary>The points of the last answer, then what the animation still has to add or take off.</summary>
    public double score;
    public bool isAdd, isSub;
    public Text? totalScoreText;

    public void Add() => isAdd = true;

    public void Sub() => isSub = true;

    public void Reset()
    {
        totalScore2 = 0;
        score = 0;
        isAdd = isSub = false;
    }

    /// <summary>One frame of the animation.</summary>
    public void Tick()
    {
        if (isAdd)
        {
            if (score > 0)
            {
                totalScore2++;
                Show();
                score -= 1;
            }
            else isAdd = false;
        }
        if (isSub)
        {
            if (score > 0)
            {
                if (totalScore2 <= 0)
                {
                    SongCard.Set(totalScoreText, "0");
                    score = 0;
                }
                else
                {
                    totalScore2--;
                    Show();
                    score -= 1;
                }
            }
            else isSub = false;
        }
    }

    void Show() => SongCard.Set(totalScoreText, totalScore2.ToString("0", CultureInfo.InvariantCulture));
}
