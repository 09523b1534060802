using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The complete mode's answer list: one row per answered question, one row a frame while shown, removed when hidden.</summary>
public class CompRecordScript : RowListScript
{
    protected override int RowCount => GameData.correctTime?.Count ?? 0;

    protected override void FillRow(Node row, int i)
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
