using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The party console's list of the play order: one row a frame after a one-frame wait; a row jumps to its song.</summary>
public class PartyListViewScript : Component
{
    public Node? content_;
    public Node? template;
    readonly RowList list = new();

    public bool isRunning => list.IsFilling;

    public IReadOnlyList<Node> Rows => list.Rows;

    protected override void OnEnable()
    {
        list.Container = content_;
        list.Template = template;
        list.Fill(this, () => GameData.songNums?.Length ?? 0, i => "SelectMusic(" + i + ")", FillRow, onePerFrame: true, before: OneFrame());
    }

    static System.Collections.IEnumerator OneFrame()
    {
        yield return Wait.Frame;
    }

    protected override void OnDisable() => list.Clear();

    static void FillRow(Node row, int i)
    {
        var songs = GameData.songs;
        int k = GameData.songNums[i];
        var song = songs != null && k >= 0 && k < songs.Count ? songs[k] : null;
        RowList.SetText(row, "TrackName", song?.trackName ?? "");
        RowList.SetText(row, "ArtistName", song?.artistName ?? "");
        if (row.GetComponent<Button>() is { } b)
        {
            int position = i;
            b.AddListener(() => Scenes.FindComponent<PartyDirector>()?.SelectMusic(position));
        }
    }
}
