namespace Kivora.Tools.CatalogueGen;

/// <summary>One song as the hand-written data gives it, before it becomes catalogue records.</summary>
public sealed class SourceSong
{
    public int Id;
    public int Rank;
    public int Date;
    public bool Arrival;
    public string TrackName = "";
    public string ArtistName = "";
    public string SongWriter = "";
    public string TieupName = "";
    public string Title = "";
    public string Lyric = "";
    /// <summary>Genre tag of the artist group; picks playlists and the clip arrangement.</summary>
    public string Style = "";
    /// <summary>Name of a written-out public-domain melody, or empty for a composed tune.</summary>
    public string Melody = "";
    public int Line;

    public int Year => Date / 10000;

    /// <summary>Display text of the release date, e.g. "2019年4月3日".</summary>
    public string Release => $"{Date / 10000}年{Date / 100 % 100}月{Date % 100}日";
}
