using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// One half's record list of the battle: while shown it adds one item a frame for the questions recorded (at most
/// 10) — result picture, the song asked, its time — and when hidden it stops and removes them.
/// </summary>
public class BattleListViewScript : RowListScript
{
    public const int MaxItems = 10;

    /// <summary>The picture of a battle result code.</summary>
    public static string? PictureFor(int code) => code switch
    {
        0 => "images/img_num_s",
        1 => "images/img_vs_r",
        2 => "images/img_vs_b",
        3 => "images/img_vs_r2",
        4 => "images/img_vs_b2",
        5 => "images/img_num_m",
        _ => null,
    };

    // The item template has the children "NumImage", "TrackName", "ArtistName", "TimeText".
    protected override int RowCount => Math.Min(MaxItems, GameData.battleCorrectTime?.Count ?? 0);

    protected override string RowName(int i) => "Item" + i;

    protected override void FillRow(Node item, int i)
    {
        int code = GameData.numnums != null && i < GameData.numnums.Count ? GameData.numnums[i] : -1;
        RowList.SetPicture(item, "NumImage", PictureFor(code));
        var song = Time30RecordScript.SongOfQuestion(i);
        RowList.SetText(item, "TrackName", song?.trackName ?? "");
        RowList.SetText(item, "ArtistName", song?.artistName ?? "");
        RowList.SetText(item, "TimeText", GameData.battleCorrectTime![i]);
    }
}
