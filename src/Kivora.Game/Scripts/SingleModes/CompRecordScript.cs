using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The complete mode's answer list: one row per answered question, one row a frame while shown, removed when hidden.</summary>
public class CompRecordScript : Component
{
    public Node? content_;
    public Node? template;
    readonly RowList list = new();

    public IReadOnlyList<Node> Rows => list.Rows;

    protected override void OnEnable()
    {
        list.Container = content_;
        list.Template = template;
        list.Fill(this, () => GameData.correctTime?.Count ?? 0, i => "Row" + i, FillRow, onePerFrame: true);
    }

    protected override void OnDisable() => list.Clear();

    static void FillRow(Node row, int i)
    {
        int code = GameData.numnums != null && i < GameData.numnums.Count ? GameData.numnums[i] : -1;
        // Codes without a dot of their own (the time-out) keep the template's picture.
        if (Time30RecordScript.DotFor(code) is { } dot) RowList.SetPicture(row, "NumImage", dot);
        Songs? song = null;
        if (GameData.songNums != null && i < GameData.songNums.Length && GameData.songs != null)
        {
            int k = GameData.songNums[i];
            if (k >= 0 && k < GameData.songs.Count) song = GameData.songs[k];
        }
        RowList.SetText(row, "TrackName", song?.trackName ?? "");
        RowList.SetText(row, "ArtistName", song?.artistName ?? "");
        RowList.SetText(row, "TimeText", GameData.correctTime![i]);
    }
}
