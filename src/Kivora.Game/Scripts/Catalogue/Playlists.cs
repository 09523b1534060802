namespace Kivora.Game;

/// <summary>One entry of the playlist index.</summary>
public class Playlists
{
    public int id;
    public string title = null!;
    public string yomi = null!;
    public string extra = null!;
    public int category;
    public int select;
}
