namespace Kivora.Game;

/// <summary>The subset of song fields that the whole-catalogue list carries.</summary>
public class Songlists
{
    public int id;
    public string trackName = null!;
    public string artistName = null!;
    public int arrival;
    public string songWriter = null!;
    public string release = null!;
    public string tieupName = null!;
}
