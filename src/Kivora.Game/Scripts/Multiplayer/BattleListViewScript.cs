using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// One half's record list of the battle: while shown it adds one item a frame for the questions recorded (at most
/// 10) — result picture, the song asked, its time — and when hidden it stops and removes them.
/// </summary>
public class BattleListViewScript : Component
{
    public const int MaxItems = 10;

    /// <summary>The list's container and its item template (children "NumImage", "TrackName", "ArtistName", "TimeText").</summary>
    public Node? content_;
    public Node? template;
    readonly RowList list = new();

    public bool isRunning => list.IsFilling;

    public IReadOnlyList<Node> Rows => list.Rows;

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

    protected override void OnEnable()
    {
        if (content_ == null || template == null) return;
        list.Container = content_;
        list.Template = template;
        list.Fill(this, () => Math.Min(MaxItems, GameData.battleCorrectTime?.Count ?? 0), i => "Item" + i, FillItem, onePerFrame: true);
    }

    protected override void OnDisable() => list.Clear();

    static void FillItem(Node item, int i)
    {
        int code = GameData.numnums != null && i < GameData.numnums.Count ? GameData.numnums[i] : -1;
        RowList.SetPicture(item, "NumImage", PictureFor(code));
        var song = Time30RecordScript.SongOfQuestion(i);
        RowList.SetText(item, "TrackName", song?.trackName ?? "");
        RowList.SetText(item, "ArtistName", song?.artistName ?? "");
        RowList.SetText(item, "TimeText", GameData.battleCorrectTime![i]);
    }
}
