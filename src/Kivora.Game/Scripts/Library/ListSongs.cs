using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The songs of the current playlist, in file order; a song opens the screen's preview.</summary>
public sealed class ListSongs : BrowseList
{
    /// <summary>The loaded songs, shared by every instance.</summary>
    public static List<Songs> songList = new();
    public static int songTotal;

    /// <summary>Shown instead of the songs when the playlist's song file is missing, broken or empty.</summary>
    public const string NotLoaded = "このプレイリストの曲を読み込めませんでした";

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
