using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The songs of the current playlist, in file order; a song opens the screen's preview.</summary>
public sealed class ListSongs : BrowseList
{
    /// <summary>The loaded songs, shared by every instance.</summary>
    public static List<Songs> songList = new();
    public static int songTotal;

    protected override IEnumerator UpdateListView()
    {
        songList = QuizSetup.LoadSongs(GameData.playlistId, out _);
        songTotal = songList.Count;
        Add(songList, "Song", SongRow, Tapped);
        yield break;
    }

    static void Tapped(Songs s)
    {
        var screen = Scenes.ActiveSceneName == "FindScene"
            ? (ISongPreview?)Scenes.FindComponent<FindDirector>()
            : Scenes.FindComponent<LibraryDirector>();
        Preview(screen, s);
    }
}
