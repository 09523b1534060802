namespace Kivora.Game;

/// <summary>One song of a song file (and of the whole-catalogue list).</summary>
public class Songs
{
    public int id;
    public string trackName = null!;
    public string artistName = null!;
    public int rank;
    public int arrival;
    public string songWriter = null!;
    public string release = null!;
    public string tieupName = null!;
    public string title = null!;
    public string lyric = null!;
    public int date;
}
