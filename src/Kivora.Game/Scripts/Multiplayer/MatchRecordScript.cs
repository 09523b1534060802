using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The record list of a finished match: one row per question with its numbered result picture, title, artist and
/// time, all added a frame after the list is shown and removed when it is hidden.
/// </summary>
public class MatchRecordScript : Component
{
    public Node? content_;
    public Node? template;
    readonly RowList list = new();

    public bool isRunning => list.IsFilling;

    public IReadOnlyList<Node> Rows => list.Rows;

    /// <summary>The numbered picture's suffix by result code; null keeps the template's picture.</summary>
    public static string? SuffixFor(int code) => code switch
    {
        1 or 3 => "_m",
        2 => "_c",
        0 or 4 => "_s",
        _ => null,
    };

    protected override void OnEnable()
    {
        if (content_ == null || template == null) return;
        list.Container = content_;
        list.Template = template;
        list.Fill(this, () => GameData.correctTime?.Count ?? 0, i => "Row" + i, FillRow, onePerFrame: false, before: OneFrame());
    }

    static System.Collections.IEnumerator OneFrame()
    {
        yield return Wait.Frame;
    }

    protected override void OnDisable() => list.Clear();

    static void FillRow(Node row, int i)
    {
        int code = GameData.numnums != null && i < GameData.numnums.Count ? GameData.numnums[i] : -1;
        if (SuffixFor(code) is { } suffix) RowList.SetPicture(row, "NumImage", "images/img_num_" + (i + 1) + suffix);
        var song = Time30RecordScript.SongOfQuestion(i);
        RowList.SetText(row, "TrackName", song?.trackName ?? "");
        RowList.SetText(row, "ArtistName", song?.artistName ?? "");
        RowList.SetText(row, "TimeText", GameData.correctTime![i]);
    }
}
