/*
 * Tests the song preview dialog and the favourites of the library screen, with one test that
 * starts from the find screen. Library builds a screen over a preset MemoryPrefsStorage, and
 * OpenSongsTab brings up the favourite songs from which a preview is opened. Tests then press the
 * dialog's buttons, advance the host's clock and read the Preview object beside the visible nodes.
 * Favourites are kept as JSON text in the static Prefs, so star presses are checked both in the
 * rows and in the stored string.
 */
using Kivora.Engine;
using Kivora.Testing;
using static Kivora.Game.Tests.Library.BrowseScreen;

namespace Kivora.Game.Tests.Library;

public class PreviewTests
{
    /// <summary>
    /// Song 31 has a tie-up, so the dialog's tie-up line has text to show in the first test.
    /// </summary>
    static readonly List<Songs> SongList = new() { Song(31, "春の曲", tieup: "CM『春』"), Song(32, "夏の曲"), Song(33, "秋の曲") };

    /// <summary>
    /// Stores each pair as a string preference before the screen starts, so the favourites are
    /// there for its first read.
    /// </summary>
    static BrowseScreen Library(params (string Key, string Value)[] prefs)
        => new(LibraryDirector.SceneName, new List<Playlists> { Playlist(100000, "トップ100") }, SongList,
               new MemoryPrefsStorage(prefs.Select(p => KeyValuePair.Create(p.Key, Kivora.Engine.PrefValue.Of(p.Value)))));

    /// <summary>
    /// Steps two frames after the switch so that the FavoriteSong rows exist before a test clicks
    /// one.
    /// </summary>
    static void OpenSongsTab(BrowseScreen lib)
    {
        lib.Click("SongsButton");
        lib.Host.Frames(2);
    }

    [Fact]
    public void Pause_keeps_the_time_and_the_same_button_resumes_it_while_ten_seconds_of_playing_stop_the_clip()
    {
        using var lib = Library(("favoriteSongs", "{\"favoriteSongs\":[31]}"));
        OpenSongsTab(lib);
        lib.Click("FavoriteSong0");
        var p = lib.Preview;
        Assert.True(lib.IsShown("previewDialog"));
        Assert.Equal("プレビュー", lib.Header);
        Assert.Equal("春の曲", lib.Text("trackNameText"));
        Assert.Equal("CM『春』", lib.Text("tieupNameText"));

        lib.Click("introPlayButton");
        // Both buttons change at the press, before the clip has started: the pressed one hides and
        // the other part's button is locked until the preview ends.
        Assert.False(lib.IsShown("introPlayButton"));
        Assert.False(lib.Host.Find("sbtroPlayButton")!.GetComponent<Button>()!.Interactable);
        lib.Host.RunUntil(() => p.isStart, 5, "the intro to play");
        Assert.True(lib.Host.Find("resetButton")!.GetComponent<Button>()!.Interactable);

        // Four seconds of play leave room below the ten-second limit for the pause and the resume.
        lib.Host.Advance(4);
        lib.Click("introStopButton");
        double paused = p.timerScript.Elapsed;
        // While paused isTimer is true and isStart stays true, so a pause can be told from a
        // stopped preview.
        Assert.True(p.isTimer);
        Assert.False(p.audios!.IsPlaying);
        // Twenty seconds is twice the limit, so a clock that ran on through the pause would have
        // ended the preview here.
        lib.Host.Advance(20);
        Assert.Equal(paused, p.timerScript.Elapsed, 6);
        Assert.True(p.isStart);

        lib.Click("introPlayButton");
        Assert.True(p.audios!.IsPlaying);
        Assert.False(p.isTimer);
        lib.Host.Advance(3);
        // About 4 seconds before the pause plus 3 after it make 7; one decimal of tolerance leaves
        // room for the length of a frame.
        Assert.Equal(paused + 3, p.timerScript.Elapsed, 1);

        // Ten seconds of playing time, not of wall time, end the preview.
        lib.Host.RunUntil(() => !p.isStart, 8, "the 10-second limit");
        // The end of the clip brings back the idle state: time at zero, both play buttons usable,
        // reset locked and the audio object gone.
        Assert.Equal("0.00", lib.Text("gObj"));
        Assert.True(lib.IsShown("introPlayButton"));
        Assert.True(lib.Host.Find("sbtroPlayButton")!.GetComponent<Button>()!.Interactable);
        Assert.False(lib.Host.Find("resetButton")!.GetComponent<Button>()!.Interactable);
        Assert.Null(p.AudioObj);
        Assert.False(p.isPlay || p.isTimer);
    }

    [Fact]
    public void Reset_returns_to_idle_and_closing_the_dialog_stops_a_clip_still_downloading()
    {
        using var lib = Library(("favoriteSongs", "{\"favoriteSongs\":[32]}"));
        OpenSongsTab(lib);
        lib.Click("FavoriteSong0");
        var p = lib.Preview;
        lib.Click("sbtroPlayButton");
        lib.Host.RunUntil(() => p.isStart, 5);
        lib.Host.Advance(2);
        lib.Click("resetButton");
        Assert.False(p.isStart);
        Assert.Equal("0.00", lib.Text("gObj"));
        Assert.True(lib.IsShown("sbtroPlayButton"));
        Assert.Null(p.AudioObj);

        // With 5 seconds of latency the dialog closes while the download is still pending. The 8
        // seconds advanced afterwards run past its arrival, so a late clip that started anyway
        // would be caught.
        lib.Host.Web.Latency = 5;
        lib.Click("introPlayButton");
        // isPlay is already set while the clip loads; isStart waits until it is heard.
        Assert.True(p.isPlay);
        lib.Click("PreviewDialog(false)");
        Assert.False(lib.IsShown("previewDialog"));
        Assert.Equal("お気に入り", lib.Header);
        lib.Host.Advance(8);
        Assert.False(p.isStart);
        Assert.Null(p.AudioObj);
    }

    [Fact]
    public void A_song_twice_in_the_favourites_is_listed_twice_and_removing_the_last_one_deletes_the_key()
    {
        using var lib = Library(("favoriteSongs", "{\"favoriteSongs\":[33,31,33,999]}"));
        OpenSongsTab(lib);
        // An id the catalogue no longer has is skipped.
        Assert.Equal(new[] { "秋の曲", "春の曲", "秋の曲" }, lib.Rows("favoriteSongsScrollView", "TrackName"));

        // FavoriteSong1 is song 31, the middle row, so its removal must leave both copies of 33
        // and their order alone.
        lib.Click("FavoriteSong1");
        Assert.Equal(FavoriteToggle.OnSprite, lib.Host.Find("favoButton")!.GetComponent<Image>()!.Sprite);
        lib.Click("favoButton");
        lib.Host.Frames(2);
        Assert.Equal(new[] { "秋の曲", "秋の曲" }, lib.Rows("favoriteSongsScrollView", "TrackName"));
        lib.Click("PreviewDialog(false)");

        // Only the first copy goes per press; the key goes with the last id.
        foreach (var _ in new[] { 0, 1 })
        {
            // The stored list goes from [33,33,999] to [33,999] and then to [999].
            lib.Click("FavoriteSong0");
            lib.Click("favoButton");
            lib.Host.Frames(2);
            lib.Click("PreviewDialog(false)");
        }
        // The unknown id has no row but still counts as an entry, so the key survives even though
        // the visible list is empty.
        Assert.Equal("{\"favoriteSongs\":[999]}", Prefs.GetString("favoriteSongs"));
        Prefs.SetString("favoriteSongs", "{\"favoriteSongs\":[31]}");
        // Prefs was changed behind the screen's back, so leaving the tab and coming back makes the
        // list read the new value.
        lib.Click("PlaylistsButton");
        OpenSongsTab(lib);
        lib.Click("FavoriteSong0");
        lib.Click("favoButton");
        Assert.False(Prefs.HasKey("favoriteSongs"));
        Assert.Equal(FavoriteToggle.OffSprite, lib.Host.Find("favoButton")!.GetComponent<Image>()!.Sprite);

        // Adding with no key creates the record with that one id.
        lib.Click("favoButton");
        Assert.Equal("{\"favoriteSongs\":[31]}", Prefs.GetString("favoriteSongs"));
    }

    [Fact]
    public void A_playlist_id_shared_by_two_playlists_lists_both_and_its_songs_open_with_the_play_button()
    {
        // Two entries share id 100000, so a lookup that stopped at the first match would lose one
        // of them.
        var lists = new List<Playlists> { Playlist(100000, "トップ100"), Playlist(100000, "トップ100（別）"), Playlist(100001, "超ド定番", select: 3) };
        using var lib = new BrowseScreen(LibraryDirector.SceneName, lists, SongList,
            new MemoryPrefsStorage(new[] { KeyValuePair.Create("favorite", Kivora.Engine.PrefValue.Of("{\"favoriteList\":[100001,100000]}")) }));
        lib.Host.Frames(2);
        // The favourites' order comes first, so 100001 leads although it is last in the catalogue;
        // the two entries for 100000 follow in catalogue order.
        Assert.Equal(new[] { "超ド定番", "トップ100", "トップ100（別）" }, lib.Rows("favoriteScrollView", "Title"));

        lib.Click("Playlist0");
        Assert.True(lib.IsShown("PlaylistBgImage2"));
        Assert.True(lib.IsShown("backButton"));
        Assert.Equal("超ド定番", lib.Header);
        Assert.Equal((100001, 3), (GameData.playlistId, GameData.selectNum));
        Assert.True(ListSongs.songTotal > 0);

        lib.Click("PlaylistButton");
        lib.Host.Frames(1);
        Assert.Equal("HomeScene", lib.Host.ActiveSceneName);
        // Id, title and select number are stored together, so the next scene has the full choice
        // and not just the id.
        Assert.Equal(100001, Prefs.GetInt("PlaylistId"));
        Assert.Equal("超ド定番", Prefs.GetString("PlaylistTitle"));
        Assert.Equal(3, Prefs.GetInt("SelectNum"));
    }

    /// <summary>
    /// GameData.isMatch alone decides the target here: the path through the screen is the same in
    /// both rows.
    /// </summary>
    [Theory]
    [InlineData(false, "HomeScene")]
    [InlineData(true, "OnlineScene")]
    public void The_playlist_button_returns_home_or_to_the_lobby_during_a_match_set_up(bool isMatch, string scene)
    {
        using var find = new BrowseScreen(FindDirector.SceneName);
        // Set once the screen is up, so the flag has to be honoured on a running screen.
        GameData.isMatch = isMatch;
        find.Category(1);
        find.Host.Frames(1);
        find.Click("Song0");
        find.Click("introPlayButton");
        find.Host.RunUntil(() => find.Preview.isStart, 5);
        // Calls the director's handler directly while the preview is still open and playing.
        find.Find.PlaylistButton();
        find.Host.Frames(1);
        Assert.Equal(scene, find.Host.ActiveSceneName);
        Assert.Equal(100001, Prefs.GetInt("PlaylistId"));
        // The clip holder outlives the screen; the preview must not keep playing in the next one.
        Assert.Null(Scenes.Find(QuizClipPlayer.HolderName));
    }

    [Fact]
    public void Unstarring_a_song_from_a_playlists_songs_leaves_the_hidden_favourites_tab_hidden()
    {
        // Both kinds of favourite are stored, but the songs tab is never opened, so its panel
        // starts hidden and must stay so.
        using var lib = new BrowseScreen(LibraryDirector.SceneName, new List<Playlists> { Playlist(100000, "トップ100") }, SongList,
            new MemoryPrefsStorage(new[]
            {
                KeyValuePair.Create("favorite", Kivora.Engine.PrefValue.Of("{\"favoriteList\":[100000]}")),
                KeyValuePair.Create("favoriteSongs", Kivora.Engine.PrefValue.Of("{\"favoriteSongs\":[31]}")),
            }),
            beforeLoad: s => s.Fixture.WritePlaylist(100000, SongList));
        lib.Host.Frames(2);
        lib.Click("Playlist0");
        // The playlist's file holds SongList, so Song0 is song 31, the one starred song.
        lib.Click("Song0");
        lib.Click("favoButton");
        Assert.False(Prefs.HasKey("favoriteSongs"));
        // Deleting the last favourite refreshes the favourite songs; that refresh must not bring
        // their panel, PlaylistBgImage1, over the playlists tab.
        Assert.False(lib.IsShown("PlaylistBgImage1"));
        Assert.True(lib.IsShown("PlaylistBgImage0"));
    }
}
