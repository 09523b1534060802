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
    public RoutineHandle? updateListView;
    readonly List<Node> rows = new();

    public IReadOnlyList<Node> Rows => rows;

    protected override void OnEnable()
    {
        isRunning = true;
        BackendHandler.OrderScore();
        updateListView = StartRoutine(UpdateListView());
    }

    protected override void OnDisable()
    {
        if (!isRunning) return;
        StopRoutine(updateListView);
        updateListView = null;
        isRunning = false;
        foreach (var r in rows)
            if (!r.IsDestroyed) r.Destroy();
        rows.Clear();
        if (content_ != null)
            foreach (var child in content_.Children.ToList())
                if (child != template && !child.IsDestroyed) child.Destroy();
    }

    IEnumerator UpdateListView()
    {
        yield return Wait.Until(() => Volatile.Read(ref GameData.isRanking));
        Log.Info("順位を設定");
        if (content_ == null || template == null)
        {
            Log.Error("Time30RankingScript has no list container or row template");
            yield break;
        }

        var list = GameData.playerList ?? new List<PlayerData>();
        for (int i = 0; i < list.Count; i++)
            rows.Add(MakeRow(i + 1, list[i]));
    }

    Node MakeRow(int rank, PlayerData entry)
    {
        var row = template!.Clone(content_);
        row.Name = "Rank" + rank;
        row.SetActive(true);
        Log.Info("kakunin1");
        if (row.FindDeep("Image")?.GetComponent<Image>() is { } picture) picture.Sprite = "images/img_rank_" + rank;
        SetText(row, "NickName", entry.NickName);
        Log.Info("kakunin2=" + entry.Score);
        SetText(row, "Score", entry.Score + "問");
        string average = entry.Average.ToString("F2", Invariant);
        Log.Info("kakunin3=" + average);
        SetText(row, "Average", "平均" + average + "秒");
        return row;
    }

    static void SetText(Node row, string name, string value)
    {
        if (row.FindDeep(name)?.GetComponent<Text>() is { } t) t.Value = value;
    }
}
