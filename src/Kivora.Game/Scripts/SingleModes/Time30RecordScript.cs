using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The record list of a single-player run: one row per question (result dot, title, artist, time), added one row
/// per frame while shown and all removed when hidden.
/// </summary>
public class Time30RecordScript : Component
{
    /// <summary>The list's container; rows are clones of <see cref="template"/> placed in it.</summary>
    public Node? content_;
    public Node? template;
    public bool isRunning;
    RoutineHandle? updateListView;
    readonly List<Node> rows = new();

    public IReadOnlyList<Node> Rows => rows;

    public static string? DotFor(int code) => code switch
    {
        0 => "images/img_num_s",
        2 => "images/img_num_c",
        1 or 3 => "images/img_num_m",
        _ => null,
    };

    protected override void OnEnable()
    {
        if (content_ == null || template == null) return;
        ClearRows();
        isRunning = true;
        updateListView = StartRoutine(AddRows());
    }

    protected override void OnDisable()
    {
        isRunning = false;
        if (updateListView != null) StopRoutine(updateListView);
        updateListView = null;
        ClearRows();
    }

    IEnumerator AddRows()
    {
        var times = GameData.correctTime ?? new List<string>();
        for (int i = 0; i < times.Count && isRunning; i++)
        {
            rows.Add(MakeRow(i));
            yield return null;
        }
        isRunning = false;
    }

    Node MakeRow(int i)
    {
        var row = template!.Clone(content_);
        row.Name = "Row" + i;
        row.SetActive(true);
        int code = GameData.numnums != null && i < GameData.numnums.Count ? GameData.numnums[i] : -1;
        if (row.FindDeep("NumImage")?.GetComponent<Image>() is { } dot)
        {
            dot.Sprite = DotFor(code);
            dot.Node.SetActive(dot.Sprite != null);
        }
        Songs? song = null;
        if (GameData.songIndex != null && i < GameData.songIndex.Count && GameData.songs != null)
        {
            int k = GameData.songIndex[i];
            if (k >= 0 && k < GameData.songs.Count) song = GameData.songs[k];
        }
        SetText(row, "TrackName", song?.trackName ?? "");
        SetText(row, "ArtistName", song?.artistName ?? "");
        SetText(row, "TimeText", GameData.correctTime![i]);
        return row;
    }

    static void SetText(Node row, string name, string value)
    {
        if (row.FindDeep(name)?.GetComponent<Text>() is { } t) t.Value = value;
    }

    void ClearRows()
    {
        foreach (var r in rows)
            if (!r.IsDestroyed) r.Destroy();
        rows.Clear();
    }
}
