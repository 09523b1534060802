namespace Kivora.Game;

/// <summary>A screen with the song preview dialog (the find and library screens): its lists open it, its buttons drive it.</summary>
public interface ISongPreview
{
    void SetUp(int id, string trackName, string artistName, string songWriter, string release, string tieupName);
    void PreviewDialog(bool b);
    void PlayMusic(bool b);
    void StopMusic(bool b);
    void reset();
    void SetFavorite();
}
