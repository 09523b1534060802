using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The record list of a single-player run: one row per question (result dot, title, artist, time), added one row
/// per frame while shown and all removed when hidden.
/// </summary>
public class Time30RecordScript : RowListScript
{
    public static string? DotFor(int code) => code switch
    {
        ResultCodes.Pass => "images/img_num_s",
        ResultCodes.Correct => "images/img_num_c",
        ResultCodes.Wrong or ResultCodes.TimeUp => "images/img_num_m",
        _ => null,
    };

    protected override int RowCount => GameData.correctTime?.Count ?? 0;

    /// <summary>The row's result picture for question <paramref name="i"/> with result <paramref name="code"/>.</summary>
    protected virtual void SetNumber(Node row, int i, int code) => RowList.SetPicture(row, "NumImage", DotFor(code));

    protected override void FillRow(Node row, int i)
    {
        int code = GameData.numnums != null && i < GameData.numnums.Count ? GameData.numnums[i] : -1;
        SetNumber(row, i, code);
        var song = SongOfQuestion(i);
        RowList.SetText(row, "TrackName", song?.trackName ?? "");
        RowList.SetText(row, "ArtistName", song?.artistName ?? "");
        RowList.SetText(row, "TimeText", GameData.correctTime![i]);
    }

    /// <summary>The song asked as question <paramref name="i"/> of the run, from the shared record.</summary>
    public static Songs? SongOfQuestion(int i)
    {
        if (GameData.songIndex == null || i >= GameData.songIndex.Count || GameData.songs == null) return null;
        int k = GameData.songIndex[i];
        return k >= 0 && k < GameData.songs.Count ? GameData.songs[k] : null;
    }
}
