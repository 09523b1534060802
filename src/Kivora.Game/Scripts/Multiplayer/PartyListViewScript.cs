using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The party console's list of the play order: one row a frame after a one-frame wait; a row jumps to its song.</summary>
public class PartyListViewScript : RowListScript
{
    protected override int RowCount => GameData.songNums?.Length ?? 0;

    protected override string RowName(int i) => "SelectMusic(" + i + ")";

    protected override System.Collections.IEnumerator BeforeRows()
    {
        yield return Wait.Frame;
    }

    protected override void FillRow(Node row, int i)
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
