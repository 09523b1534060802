/*
 * Tests the search on two levels: the matching rules through SearchMatch, and the find screen that
 * uses them. The rule tests filter small catalogues whose entries differ in kana type, width and
 * case. The screen tests type a word through BrowseScreen and check the rows, the status line and
 * GameData. The screen remembers the last word in GameData.searchword, which lets the other tab
 * build its own results for it. Playlists and songs follow different rules, so one word can match
 * through different fields on the two tabs.
 */
using static Kivora.Game.Tests.Library.BrowseScreen;

namespace Kivora.Game.Tests.Library;

public class SearchTests
{
    /// <summary>
    /// The entries spread the rules over the fields: a katakana title with a hiragana reading, a
    /// mixed-kana reading, a full-width title, extra words, and a reading in capitals.
    /// </summary>
    static readonly List<Playlists> Lists = new()
    {
        Playlist(1, "サクラソング", yomi: "さくらそんぐ"),
        Playlist(2, "アニメ名曲", yomi: "アニメメイキョク"),
        Playlist(3, "ＪＰＯＰベスト", yomi: "じぇいぽっぷべすと"),
        Playlist(4, "洋楽", yomi: "ようがく", extra: "Rock ＰＯＰ"),
        Playlist(5, "ボカロ", yomi: "ぼかろ VOCALOID"),
    };

    /// <summary>
    /// Track, artist and tie-up each hold text that one search word below can reach in no other
    /// field.
    /// </summary>
    static readonly List<Songs> SongList = new()
    {
        Song(11, "サクラ咲く", artist: "春の歌手"),
        Song(12, "ＨＥＬＬＯ", artist: "テスト"),
        Song(13, "夜の歌", artist: "ＡＢＣ", tieup: "ドラマ『ひかり』"),
    };

    /// <summary>
    /// A playlist matches when any one of its fields does. The word pop finds 3 through the
    /// full-width title and 4 through the extra words.
    /// </summary>
    [Theory]
    // A playlist title: case and width ignored, kana type significant.
    [InlineData("サクラ", new[] { 1 })]
    [InlineData("ｻｸﾗ", new[] { 1 })]
    [InlineData("jpop", new[] { 3 })]
    // The reading: kana type and width ignored, so hiragana finds a katakana reading...
    [InlineData("あにめ", new[] { 2 })]
    // ...but case counts there: "vocaloid" misses the upper-case reading, which only its exact case finds.
    [InlineData("vocaloid", new int[0])]
    [InlineData("ＶＯＣＡＬＯＩＤ", new[] { 5 })]
    // Extra words: all three ignored.
    [InlineData("pop", new[] { 3, 4 })]
    [InlineData("rock", new[] { 4 })]
    public void PlaylistsMatchByTitleReadingAndExtraWithTheirOwnOptions(string word, int[] ids)
    {
        var ci = SearchMatch.Japanese;
        // Where keeps the source order, so the expected ids stand in catalogue order.
        Assert.Equal(ids, Lists.Where(p => SearchMatch.Playlist(ci, p, word)).Select(p => p.id).ToArray());
    }

    [Fact]
    public void A_playlist_title_differing_only_in_kana_type_is_not_found_through_the_title()
    {
        // The title is the same in both calls and the reading differs: さくら misses the katakana
        // title, then hits once the reading is サクラ, because kana type is ignored there.
        var onlyTitle = Playlist(9, "サクラ", yomi: "", extra: "");
        Assert.False(SearchMatch.Playlist(SearchMatch.Japanese, onlyTitle, "さくら"));
        Assert.True(SearchMatch.Playlist(SearchMatch.Japanese, Playlist(9, "サクラ", yomi: "サクラ"), "さくら"));
    }

    /// <summary>
    /// Songs use one set of options for the track, artist and tie-up. So さくら finds サクラ咲く by its
    /// name, where a playlist title written that way would be missed.
    /// </summary>
    [Theory]
    [InlineData("さくら", new[] { 11 })]   // kana type
    [InlineData("hello", new[] { 12 })]    // case and width
    [InlineData("abc", new[] { 13 })]      // artist, width and case
    [InlineData("ヒカリ", new[] { 13 })]   // tie-up, kana type
    [InlineData("雪", new int[0])]
    public void Songs_match_track_artist_and_tieup_ignoring_case_kana_type_and_width(string word, int[] ids)
        => Assert.Equal(ids, SongList.Where(s => SearchMatch.Song(SearchMatch.Japanese, s, word)).Select(s => s.id).ToArray());

    [Fact]
    public void Typing_a_word_and_enter_lists_the_matches_of_the_selected_tab_and_the_other_tab_rebuilds_for_the_same_word()
    {
        using var find = new BrowseScreen(FindDirector.SceneName, Lists, SongList);

        // The title is in katakana, so this hit comes through the playlist's reading, さくらそんぐ.
        find.Search("さくら");
        Assert.True(GameData.isSearch);
        Assert.True(find.IsShown("PlaylistBgImage0"));
        Assert.True(find.IsShown("backButton"));
        Assert.Equal(new[] { "サクラソング" }, find.Rows("searchScrollView", "Title"));
        Assert.Equal("検索結果：1件見つかりました", find.Text("searchStatusText"));

        // No new word is entered: the songs tab builds its results from the word already searched.
        find.Click("SongsButton");
        Assert.True(find.IsShown("PlaylistBgImage2"));
        Assert.False(find.IsShown("PlaylistBgImage0"));
        Assert.Equal(new[] { "サクラ咲く" }, find.Rows("searchSongsScrollView", "TrackName"));
        Assert.Equal("検索結果：1曲 見つかりました", find.Text("searchSongsStatusText"));

        // The songs tab is still selected, so this word is looked up among the songs and the
        // answer appears in that tab's status line.
        find.Search("ない曲");
        Assert.Equal("検索結果：見つかりませんでした", find.Text("searchSongsStatusText"));
        Assert.Empty(find.Rows("searchSongsScrollView", "TrackName"));

        // Back leaves the results and, on the songs tab, shows the new arrivals again.
        find.Click("backButton");
        Assert.False(GameData.isSearch);
        Assert.False(find.IsShown("PlaylistBgImage2"));
        Assert.True(find.IsShown("PlaylistBgImage3"));
        Assert.False(find.IsShown("backButton"));
        Assert.Equal("検索", find.Header);
    }

    [Fact]
    public void Ending_the_edit_with_an_empty_box_changes_nothing_not_even_the_next_tab_switch()
    {
        using var find = new BrowseScreen(FindDirector.SceneName, Lists, SongList);
        // Matches playlists 3 and 4, so there is a result list that an unwanted search would
        // visibly change.
        find.Search("pop");
        var before = find.Rows("searchScrollView", "Title");

        find.Click("searchInputField");
        // Sets the box directly while it has the focus, so that Enter ends the edit with nothing
        // in it.
        find.Host.Find("searchInputField")!.GetComponent<Kivora.Engine.InputField>()!.Text = "";
        find.Host.Key(Kivora.Engine.Key.Enter);
        find.Host.Frames(1);

        // The remembered word has to survive, because the tab switches below rebuild the results
        // from it.
        Assert.Equal("pop", GameData.searchword);
        Assert.Equal(before, find.Rows("searchScrollView", "Title"));
        find.Click("SongsButton");
        find.Click("PlaylistsButton");
        Assert.Equal(before, find.Rows("searchScrollView", "Title"));
    }

    [Fact]
    public void An_empty_search_on_a_fresh_screen_opens_no_results()
    {
        using var find = new BrowseScreen(FindDirector.SceneName, Lists, SongList);
        // No earlier word exists here, so Enter must neither mark a search as active nor open a
        // panel.
        find.Search("");
        Assert.False(GameData.isSearch);
        Assert.False(find.IsShown("PlaylistBgImage0"));
        Assert.False(find.IsShown("backButton"));
    }

    [Fact]
    public void New_arrivals_list_the_marked_songs_or_say_there_are_none()
    {
        // Songs 21 and 23 are marked with arrival 1; the unmarked 22 between them must be skipped
        // without disturbing the order.
        var songs = new List<Songs> { Song(21, "新曲A", arrival: 1), Song(22, "旧曲"), Song(23, "新曲B", arrival: 1) };
        // The block ends the first screen before the second one starts, since both work on the
        // same static game state.
        using (var find = new BrowseScreen(FindDirector.SceneName, Lists, songs))
        {
            find.Click("SongsButton");
            Assert.Equal(new[] { "新曲A", "新曲B" }, find.Rows("newSongsScrollView", "TrackName"));
            Assert.Equal("新着：2曲", find.Text("newSongsStatusText"));
        }
        using (var find = new BrowseScreen(FindDirector.SceneName, Lists, new List<Songs> { Song(22, "旧曲") }))
        {
            find.Click("SongsButton");
            Assert.Empty(find.Rows("newSongsScrollView", "TrackName"));
            Assert.Equal(NewSongs.NoArrivals, find.Text("newSongsStatusText"));
        }
    }

    [Fact]
    public void The_box_takes_japanese_text_and_backspace_and_searches_on_enter()
    {
        using var find = new BrowseScreen(FindDirector.SceneName, Lists, SongList);
        find.Click("searchInputField");
        // The extra x gives Backspace something to remove. If it stayed, the word さくらx would match
        // no playlist.
        find.Host.Type("さくらx");
        // Typing alone must not search; the search waits for Enter.
        Assert.False(GameData.isSearch);
        find.Host.Key(Kivora.Engine.Key.Backspace);
        Assert.Equal("さくら", find.Text("searchInputField"));
        find.Host.Key(Kivora.Engine.Key.Enter);
        Assert.Equal("さくら", GameData.searchword);
        Assert.Equal(new[] { "サクラソング" }, find.Rows("searchScrollView", "Title"));
    }
}
