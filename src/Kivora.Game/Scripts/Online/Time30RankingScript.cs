using System.Collections;
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The thirty-second ranking list: when shown it asks for the playlist's top ten and, once
/// <see cref="GameData.isRanking"/> is set, adds one row per entry (rank picture, nickname, score, average).
/// Hiding it stops the wait and removes the rows; showing it again asks again.
/// </summary>
public class Time30RankingScript : Component
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The list's container; rows are clones of <see cref="template"/> placed in it.</summary>
    public Node? content_;
    public Node? template;
    public bool isRunning;
    readonly RowList list = new();

    public IReadOnlyList<Node> Rows => list.Rows;

    protected override void OnEnable()
    {
        isRunning = true;
        BackendHandler.OrderScore();
        list.Container = content_;
        list.Template = template;
        // Every row in the frame the ranking arrives.
        list.Fill(this, () => GameData.playerList?.Count ?? 0, i => "Rank" + (i + 1), FillRow, onePerFrame: false, before: WaitForRanking());
    }

    protected override void OnDisable()
    {
        if (!isRunning) return;
        isRunning = false;
        list.Clear();
        if (content_ != null)
            foreach (var child in content_.Children.ToList())
                if (child != template && !child.IsDestroyed) child.Destroy();
    }

    static IEnumerator WaitForRanking()
    {
        yield return Wait.Until(() => Volatile.Read(ref GameData.isRanking));
        Log.Info("順位を設定");
    }

    static void FillRow(Node row, int i)
    {
        int rank = i + 1;
        var entry = GameData.playerList[i];
        Log.Info("kakunin1");
        if (row.FindDeep("Image")?.GetComponent<Image>() is { } picture) picture.Sprite = "images/img_rank_" + rank;
        RowList.SetText(row, "NickName", entry.NickName);
        Log.Info("kakunin2=" + entry.Score);
        RowList.SetText(row, "Score", entry.Score + "問");
        string average = entry.Average.ToString("F2", Invariant);
        Log.Info("kakunin3=" + average);
        RowList.SetText(row, "Average", "平均" + average + "秒");
    }
}
