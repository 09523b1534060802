/*
 * Drives the find screen through a BrowseScreen, which clicks nodes by name and reads back the
 * header, the visible panels and the rows. Tests that need particular playlists or songs pass a
 * catalogue, and beforeLoad writes song files before the screen comes up. From there a test walks
 * category, playlist, songs and preview, or takes the search path, and then leaves by the back
 * button or the back key. Results are also read from the static GameData, ListSongs.songTotal and
 * Prefs, so they reflect state held outside the screen object. Frames are stepped by hand where a
 * list or a scene change needs time.
 */
using static Kivora.Game.Tests.Library.BrowseScreen;

namespace Kivora.Game.Tests.Library;

public class FindNavigationTests
{
    /// <summary>
    /// Two playlists share category 0, so that category has more than one row to order. Playlist
    /// 701 carries select 2 to show that this number reaches GameData, and 702 is alone in category
    /// 33.
    /// </summary>
    static readonly List<Playlists> Lists = new()
    {
        Playlist(100000, "トップ100", category: 999),
        Playlist(700, "ゼロ年代ヒット", category: 0),
        Playlist(701, "ゼロ年代アニメ", category: 0, select: 2),
        Playlist(702, "令和の歌", category: 33),
    };

    [Fact]
    public void A_category_lists_its_playlists_and_back_goes_up_one_level_at_a_time()
    {
        // Playlist 701 gets a song file before the screen loads, so that Song0 exists once its
        // songs are opened.
        using var find = new BrowseScreen(FindDirector.SceneName, Lists, new List<Songs> { Song(11, "曲") },
            beforeLoad: s => s.Fixture.WritePlaylist(701, new[] { Song(11, "曲") }));

        // Button 20, "2000年代", is category 0.
        find.Category(20);
        find.Host.Frames(2);
        Assert.Equal(0, GameData.categoryNum);
        Assert.Equal("2000年代", find.Header);
        // 700 and 701 come back in catalogue order; 100000 (category 999) and 702 (category 33)
        // are filtered out.
        Assert.Equal(new[] { "ゼロ年代ヒット", "ゼロ年代アニメ" }, find.Rows("playlistScrollView", "Title"));

        // Row names count from 0 within the shown list, so Playlist1 is 701, the second row of
        // category 0.
        find.Click("Playlist1");
        Assert.True(find.Find.isPlaylistSongs);
        Assert.Equal("ゼロ年代アニメ", find.Header);
        Assert.Equal((701, 2), (GameData.playlistId, GameData.selectNum));
        Assert.True(find.IsShown("PlaylistBgImage4"));

        find.Click("Song0");
        Assert.True(find.Find.isPreview);
        Assert.Equal("プレビュー", find.Header);

        find.Click("backButton");      // closes the preview
        Assert.False(find.IsShown("previewDialog"));
        Assert.Equal("ゼロ年代アニメ", find.Header);
        find.Click("backButton");      // closes the playlist's songs
        // The songs panel lies over the category's playlists, so closing PlaylistBgImage4 must
        // leave PlaylistBgImage1 in place for one more step back.
        Assert.False(find.IsShown("PlaylistBgImage4"));
        Assert.True(find.IsShown("PlaylistBgImage1"));
        find.Click("backButton");      // back to the grid
        Assert.False(find.IsShown("PlaylistBgImage1"));
        // At the grid nothing is left to close, so the back button hides itself too.
        Assert.False(find.IsShown("backButton"));
        Assert.Equal("検索", find.Header);
    }

    /// <summary>
    /// Each row gives button number, playlist id, title and select number. These buttons skip the
    /// list of playlists, so PlaylistBgImage1 must stay hidden while the songs show.
    /// </summary>
    [Theory]
    [InlineData(0, 100000, "TOPソング", 1)]
    [InlineData(24, 201960, "1960年代ヒッツ", 1)]
    [InlineData(25, 15534, "おかあさんといっしょ", 0)]
    [InlineData(26, 510000, "童謡・唱歌", 0)]
    public void A_fixed_playlist_button_opens_its_songs_at_once_and_back_returns_to_the_grid(int num, int id, string title, int select)
    {
        using var find = new BrowseScreen(FindDirector.SceneName);
        find.Category(num);
        Assert.Equal((id, title, select), (GameData.playlistId, GameData.playlistTitle, GameData.selectNum));
        Assert.Equal(title, find.Header);
        Assert.True(find.IsShown("PlaylistBgImage4"));
        Assert.False(find.IsShown("PlaylistBgImage1"));
        // The test writes no song file, so a total above zero shows that the fixed id found songs
        // to load.
        Assert.True(ListSongs.songTotal > 0);

        find.Click("backButton");
        find.Click("backButton");
        // The state is read after both presses, so this pins where they end, not what each one
        // closes.
        Assert.False(find.IsShown("PlaylistBgImage4"));
        Assert.False(find.IsShown("backButton"));
        Assert.True(find.IsShown("CategoryButton(0)"));
    }

    [Fact]
    public void A_playlist_search_result_is_played_at_once()
    {
        using var find = new BrowseScreen(FindDirector.SceneName, Lists, new List<Songs> { Song(11, "曲") });
        // The search compares text and does not turn kanji into a reading: れいわ is in no title
        // here, while 令和 is part of the title of 702.
        find.Search("れいわ");
        Assert.Empty(find.Rows("searchScrollView", "Title"));
        find.Search("令和");
        find.Click("Result0");
        find.Host.Frames(1);
        Assert.Equal("HomeScene", find.Host.ActiveSceneName);
        // The id is read from Prefs rather than GameData, which shows that the choice was stored
        // on the way to the home scene.
        Assert.Equal(702, Kivora.Engine.Prefs.GetInt("PlaylistId"));
    }

    [Fact]
    public void The_back_key_closes_the_preview_first_then_leaves_for_home()
    {
        using var find = new BrowseScreen(FindDirector.SceneName);
        find.Category(0);
        find.Click("Song0");
        find.Click("introPlayButton");
        // Waiting for isStart makes Escape interrupt a clip that is really playing; the null
        // AudioObj below then shows that it was released.
        find.Host.RunUntil(() => find.Preview.isStart, 5);

        find.Host.Key(Kivora.Engine.Key.Escape);
        Assert.False(find.IsShown("previewDialog"));
        Assert.False(find.Find.isPreview);
        Assert.Null(find.Preview.AudioObj);
        Assert.Equal("TOPソング", find.Header);
        Assert.Equal(FindDirector.SceneName, find.Host.ActiveSceneName);

        // The playlist's songs are still open, as the header showed, yet the key leaves for home.
        // The on-screen back button would go up one level instead.
        find.Host.Key(Kivora.Engine.Key.Escape);
        find.Host.Frames(1);
        Assert.Equal("HomeScene", find.Host.ActiveSceneName);
    }

    [Fact]
    public void Both_screens_register_themselves_so_the_tab_bar_and_the_select_buttons_open_them()
    {
        // Discovery needs no running screen; a scene missing from these names could not be opened
        // by name.
        var names = GameScenes.DiscoverLayouts().Select(l => l.SceneName).ToList();
        Assert.Contains(FindDirector.SceneName, names);
        Assert.Contains(LibraryDirector.SceneName, names);
    }

    [Fact]
    public void A_playlist_whose_song_file_is_broken_says_so_instead_of_an_empty_list()
    {
        // The text for 702 breaks off inside the array, so parsing it has to fail.
        using var find = new BrowseScreen(FindDirector.SceneName, Lists, new List<Songs> { Song(11, "曲") },
            beforeLoad: s => s.Fixture.WriteRaw(702, "{\"songs\": [ broken"));
        // Button 15 leads to category 33, whose one playlist is 702, hence Playlist0 below.
        find.Category(15);
        find.Host.Frames(2);
        find.Click("Playlist0");
        find.Host.Frames(1);
        Assert.Empty(find.Rows("listSongsScrollView", "TrackName"));
        Assert.True(find.IsShown("listSongsScrollViewEmpty/Hint"));
        // The hint has to be the NotLoaded text, which tells a failed load apart from a playlist
        // without songs.
        Assert.Equal(ListSongs.NotLoaded, find.Text("listSongsScrollViewEmpty/Hint"));
    }

    [Fact]
    public void A_search_from_a_playlists_songs_shows_its_results_instead_of_opening_them_underneath()
    {
        using var find = new BrowseScreen(FindDirector.SceneName, Lists, new List<Songs> { Song(11, "曲") });
        // Button 0 opens a fixed playlist directly, so the songs panel is already up when the
        // search starts and would cover the results if it stayed.
        find.Category(0);
        Assert.True(find.IsShown("PlaylistBgImage4"));
        find.Search("令和");
        Assert.False(find.IsShown("PlaylistBgImage4"));
        Assert.False(find.Find.isPlaylistSongs);
        Assert.True(find.IsShown("PlaylistBgImage0"));
        Assert.Equal("検索", find.Header);
        Assert.Equal(new[] { "令和の歌" }, find.Rows("searchScrollView", "Title"));
    }
}
