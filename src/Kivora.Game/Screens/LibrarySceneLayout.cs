using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The library: two tabs over the favourite playlists and the favourite songs, a favourite playlist's songs laid
/// over both, and the preview dialog above everything.
/// </summary>
public sealed class LibrarySceneLayout : ISceneLayout
{
    const float M = BrowseLayout.Margin;
    const float TabsTop = 196, PanelTop = 312;

    public string SceneName => LibraryDirector.SceneName;

    public void Build(Scene scene)
    {
        var canvas = new Node("LibraryCanvas");
        canvas.Rect.Stretch();
        var background = UiParts.Picture(canvas, "background", Theme.BackgroundMain, 0, 0, 1080, 1920);
        background.PreserveAspect = false;
        var library = new Node(LibraryDirector.ObjectName, canvas).AddComponent<LibraryDirector>();

        var header = HeaderBar.Build(canvas, "backButton", library.BackButton, "playlistTitle", LibraryDirector.FavoritesHeader,
                                     "ライブラリ");
        header.Back.Node.SetActive(false);

        // The main panel shows once the catalogue is read.
        var main = UiParts.Fill(canvas, "PlaylistBgImage");
        main.SetActive(false);
        float w = 1080 - 2 * M, listW = w - 40;
        BrowseLayout.Tabs(main, M, TabsTop, w, library.PlaylistsButton, library.SongsButton);
        float h = BrowseLayout.ContentBottom - PanelTop;

        var p0 = BrowseLayout.Panel(main, "PlaylistBgImage0", M, PanelTop, w, h, active: true);
        var playlists = BrowseLayout.List<FavoriteScrollView>(p0, "favoriteScrollView", 20, 20, listW, h - 40, songs: false);
        BrowseLayout.EmptyNote(p0, playlists, "お気に入りのプレイリストはまだありません。\nホームの☆で追加できます。", 20, 200, listW);

        var p1 = BrowseLayout.Panel(main, "PlaylistBgImage1", M, PanelTop, w, h);
        var songs = BrowseLayout.List<FavoriteSongsScrollView>(p1, "favoriteSongsScrollView", 20, 20, listW, h - 40, songs: true);
        BrowseLayout.EmptyNote(p1, songs, "お気に入りの曲はまだありません。\nプレビューの☆で追加できます。", 20, 200, listW);

        float top2 = TabsTop - 10, h2 = BrowseLayout.ContentBottom - top2;
        var p2 = BrowseLayout.Panel(main, "PlaylistBgImage2", M, top2, w, h2);
        var songsOfPlaylist = BrowseLayout.List<ListSongs>(p2, "listSongsScrollView", 20, 20, listW, h2 - 210, songs: true);
        BrowseLayout.EmptyNote(p2, songsOfPlaylist, ListSongs.NotLoaded, 20, 200, listW);
        BrowseLayout.PlayButton(p2, library.PlaylistButton);

        TabBar.Build(canvas, 3, library.movePage);
        BrowseLayout.PreviewDialog(canvas, library);
        // The header stays above the preview: it names it, and its back button closes it.
        header.Root.SetAsLastSibling();
    }
}
