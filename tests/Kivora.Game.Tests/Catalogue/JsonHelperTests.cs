/*
 * Pins down what JsonHelper.FromJson makes of good, partial and broken catalogue text. Each test
 * hands it a literal and looks at the outcome: records under the songs member come back in order,
 * an absent member gives null, and malformed text raises JsonDataException. Callers therefore have
 * three outcomes to tell apart.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Catalogue;

public class JsonHelperTests
{
    [Fact]
    public void Reads_the_records_under_songs_and_leaves_missing_members_at_their_defaults()
    {
        // Record 8 lacks rank, date and title and carries an unknown member, which must be skipped
        // without failing the read.
        var songs = JsonHelper.FromJson<Songs>("""
            {"songs":[
              {"id":7,"trackName":"夜明けのカタパルト","artistName":"MOONLIT PARADE","rank":2,"date":20220109,"title":"鋼鉄のアルカディア"},
              {"id":8,"trackName":"ランクなし","artistName":"誰か","extraMember":true}
            ]}
            """);

        Assert.Equal(2, songs.Count);
        Assert.Equal((7, "夜明けのカタパルト", 2, 20220109, "鋼鉄のアルカディア"), (songs[0].id, songs[0].trackName, songs[0].rank, songs[0].date, songs[0].title));
        // No rank means rank 0 (kept by every level); no date means 0 (last when newest first).
        Assert.Equal((0, 0, 0), (songs[1].rank, songs[1].date, songs[1].arrival));
        Assert.Null(songs[1].tieupName);
    }

    [Fact]
    public void Reads_the_playlist_index_and_the_short_whole_catalogue_records()
    {
        // The playlist index sits under songs too, so the same reader serves both record types.
        var playlists = JsonHelper.FromJson<Playlists>("""{"songs":[{"id":100000,"title":"トップ100","yomi":"とっぷひゃく","extra":"TOP","category":999,"select":1}]}""");
        Assert.Equal((100000, "トップ100", "とっぷひゃく", 999, 1), (playlists[0].id, playlists[0].title, playlists[0].yomi, playlists[0].category, playlists[0].select));

        var listed = JsonHelper.FromJson<Songs>("""{"songs":[{"id":3,"trackName":"a","artistName":"b","arrival":1,"songWriter":"c","release":"2020年1月2日","tieupName":"d"}]}""");
        Assert.Equal((1, 0, 0), (listed[0].arrival, listed[0].rank, listed[0].date));
        Assert.Null(listed[0].title);
    }

    [Theory]
    [InlineData("""{"tracks":[{"id":1}]}""")]
    [InlineData("""{}""")]
    public void An_array_under_another_member_gives_no_list(string json)
    {
        // Null marks a missing songs member, while an empty array gives a list with no entries;
        // code that enumerates the result has to handle the null.
        Assert.Null(JsonHelper.FromJson<Songs>(json));
    }

    [Fact]
    public void An_empty_songs_array_gives_an_empty_list()
    {
        Assert.Empty(JsonHelper.FromJson<Songs>("""{"songs":[]}"""));
    }

    [Theory]
    [InlineData("""[{"id":1,"trackName":"top-level array"}]""")]
    [InlineData("""{"songs":[{"id":1,"trackName":"cut off""")]
    [InlineData("""{"songs":[{"id":"seven"}]}""")]
    [InlineData("""{"songs":{"id":1}}""")]
    [InlineData("")]
    public void Broken_or_misshapen_text_is_a_clear_json_data_error(string json)
    {
        // Assert.Throws accepts the exact type only, so a raw parser exception let through for one
        // of these texts would fail the test.
        var e = Assert.Throws<JsonDataException>(() => JsonHelper.FromJson<Songs>(json));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
