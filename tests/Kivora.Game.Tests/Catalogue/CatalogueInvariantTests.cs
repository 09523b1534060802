/*
 * Checks the shipped catalogue data against the rules the game's screens rely on. The playlist
 * index, the songs_ID files and the songslists file come from CatalogueFiles, which loads each of
 * them once and shares it between the tests. Some tests compare these sources with one another;
 * others check single records or make sure that every kind of value occurs. The larger checks
 * collect their problems in a list and assert that it is empty, so one run reports all of them.
 */
using System.Globalization;

namespace Kivora.Game.Tests.Catalogue;

public class CatalogueInvariantTests
{
    /// <summary>
    /// Category values that need at least one playlist in the index; a new category is only checked
    /// once it is added here.
    /// </summary>
    static readonly int[] FindScreenCategories = [5, 19, 300, 7, 1, 8, 900, 6, 2, 3, 4, 200, 400, 33, 22, 11, 20, 10, 0, 90, 80, 70];

    static List<Playlists> Index => CatalogueFiles.Playlists;

    [Fact]
    public void Every_find_screen_category_lists_at_least_one_playlist()
    {
        var missing = FindScreenCategories.Where(c => !Index.Any(p => p.category == c)).ToList();
        Assert.Empty(missing);
    }

    // The find screen opens these directly with constant select values; the index must agree so search and favourites do too.
    [Theory]
    [InlineData(100000, "トップ100", 1)]
    [InlineData(100001, "超ド定番", 1)]
    [InlineData(201960, "1960年代ヒッツ", 1)]
    [InlineData(15534, "おかあさんといっしょ", 0)]
    [InlineData(510000, "童謡・唱歌", 0)]
    public void Fixed_playlists_are_indexed_with_their_button_values_and_have_songs(int id, string title, int select)
    {
        // Assert.Single fails on two entries as well as on none, so it also guards against a
        // duplicated id.
        var entry = Assert.Single(Index, p => p.id == id);
        Assert.Equal(title, entry.title);
        Assert.Equal(select, entry.select);
        Assert.True(CatalogueFiles.SongFiles.TryGetValue(id, out var songs) && songs.Count > 0, $"songs_{id} missing or empty");
    }

    [Fact]
    public void Top_100_holds_exactly_100_songs()
    {
        Assert.Equal(100, CatalogueFiles.SongFiles[100000].Count);
    }

    [Fact]
    public void Index_and_song_files_match_one_to_one_with_unique_ids()
    {
        Assert.Equal(Index.Count, Index.Select(p => p.id).Distinct().Count());
        // Both sides are sorted because only membership counts. An index entry without a file and
        // a file without an entry both fail here.
        Assert.Equal(Index.Select(p => p.id).Order(), CatalogueFiles.SongFiles.Keys.Order());
        foreach (var (id, songs) in CatalogueFiles.SongFiles)
            Assert.True(songs.Select(s => s.id).Distinct().Count() == songs.Count, $"songs_{id} repeats a song id");
    }

    [Fact]
    public void A_song_shared_between_playlists_is_the_same_record_everywhere()
    {
        // Groups the copies of a song by id; a group with more than one distinct tuple means that
        // two playlists disagree about the song.
        var conflicts = CatalogueFiles.AllSongs.GroupBy(s => s.id)
            .Where(g => g.Select(s => (s.trackName, s.artistName, s.rank, s.date, s.title, s.release)).Distinct().Count() > 1)
            .Select(g => g.Key).ToList();
        Assert.Empty(conflicts);
        // Without at least one shared song the check above would pass with nothing to compare.
        Assert.Contains(CatalogueFiles.AllSongs.GroupBy(s => s.id), g => g.Count() > 1);
    }

    [Fact]
    public void Songslists_covers_exactly_the_songs_of_the_song_files()
    {
        var inFiles = CatalogueFiles.AllSongs.Select(s => s.id).ToHashSet();
        var listed = CatalogueFiles.Songlists.Select(s => s.id).ToList();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // The ids from the files are a set, so a song in several playlists counts once and must be
        // listed exactly once.
        Assert.Equal(inFiles.Order(), listed.Order());
        // Shared songs have to be reduced to one record first, since ToDictionary throws on a
        // repeated key.
        var byId = CatalogueFiles.AllSongs.DistinctBy(s => s.id).ToDictionary(s => s.id);
        foreach (var s in CatalogueFiles.Songlists)
            Assert.Equal((byId[s.id].trackName, byId[s.id].artistName, byId[s.id].tieupName), (s.trackName, s.artistName, s.tieupName));
    }

    [Fact]
    public void Some_songs_are_new_arrivals_but_not_most()
    {
        var arrivals = CatalogueFiles.Songlists.Count(s => s.arrival == 1);
        // Integer division rounds the upper limit down: 10 songs would allow 2 arrivals. No
        // arrivals at all also fails.
        Assert.InRange(arrivals, 1, CatalogueFiles.Songlists.Count / 4);
        Assert.All(CatalogueFiles.Songlists, s => Assert.True(s.arrival is 0 or 1, $"song {s.id}: arrival {s.arrival}"));
    }

    [Fact]
    public void Every_song_record_is_complete_with_a_real_date_shown_as_its_release()
    {
        var problems = new List<string>();
        // One record per id is enough, so a problem in a shared song is not reported once per
        // playlist.
        foreach (var s in CatalogueFiles.AllSongs.DistinctBy(s => s.id))
        {
            if (s.id is <= 0 or > 99999) problems.Add($"{s.id}: id outside five digits");
            foreach (var (field, value) in new[] { ("trackName", s.trackName), ("artistName", s.artistName), ("songWriter", s.songWriter),
                         ("release", s.release), ("tieupName", s.tieupName), ("title", s.title) })
                if (string.IsNullOrWhiteSpace(value)) problems.Add($"{s.id}: empty {field}");
            if (s.rank is < 0 or > 3) problems.Add($"{s.id}: rank {s.rank}");
            // The exact parse refuses impossible days such as 20230230. A valid date must reappear
            // in release without leading zeros: 19960501 reads 1996年5月1日.
            if (!DateTime.TryParseExact(s.date.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
                problems.Add($"{s.id}: date {s.date} is not yyyymmdd");
            else if (s.release != $"{d.Year}年{d.Month}月{d.Day}日")
                problems.Add($"{s.id}: release '{s.release}' does not show date {s.date}");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Ranks_and_select_values_cover_every_rule()
    {
        Assert.Equal([0, 1, 2, 3], CatalogueFiles.AllSongs.Select(s => s.rank).Distinct().Order());
        // Values from 3 up are treated alike by OfferedKinds, so they are folded into 3 before the
        // four cases are compared.
        Assert.Equal([0, 1, 2, 3], Index.Select(p => Math.Min(p.select, 3)).Distinct().Order());
    }

    [Fact]
    public void Every_playlist_has_a_title_and_a_kana_reading()
    {
        var bad = Index.Where(p => string.IsNullOrWhiteSpace(p.title) || !IsKana(p.yomi)).Select(p => $"{p.id} '{p.yomi}'").ToList();
        Assert.Empty(bad);
    }

    // With fewer than four different answers the four answer buttons cannot be filled at the easiest level.
    [Fact]
    public void Every_offered_answer_kind_has_four_distinct_answers_among_rank_0_songs()
    {
        var problems = new List<string>();
        foreach (var p in Index)
        {
            // Only rank 0 counts here, the smallest pool a player can choose from.
            var easiest = CatalogueFiles.SongFiles[p.id].Where(s => s.rank == 0).ToList();
            foreach (var kind in OfferedKinds(p.select))
            {
                // Counts different answers, not songs: six songs by three artists can fill the
                // buttons with track names but not with artists.
                var distinct = easiest.Select(s => kind switch { 0 => s.trackName, 1 => s.artistName, _ => s.title }).Distinct().Count();
                if (distinct < 4) problems.Add($"{p.id} {p.title}: {distinct} answers of kind {kind}");
            }
        }
        Assert.Empty(problems);
    }

    // The level buttons and the 10-question button hide at 30, 15 and 9 songs; the catalogue must show every variant.
    [Theory]
    [InlineData(0, 9)]
    [InlineData(10, 15)]
    [InlineData(16, 30)]
    [InlineData(31, int.MaxValue)]
    public void Some_playlist_falls_in_each_song_count_band(int min, int max)
    {
        // Both ends belong to the band, so 9 songs fall in the first and 10 in the second, and no
        // count is left between bands.
        Assert.Contains(CatalogueFiles.SongFiles.Values, songs => songs.Count >= min && songs.Count <= max);
    }

    /// <summary>
    /// Maps a playlist's select value to the answer kinds it offers: 0 is the track name, 1 the
    /// artist and 2 the title. Select 2 thus offers track names and titles, and 3 or more offers
    /// all three.
    /// </summary>
    static int[] OfferedKinds(int select) => select switch { 0 => [0], 1 => [0, 1], 2 => [0, 2], _ => [0, 1, 2] };

    /// <summary>
    /// Accepts hiragana, katakana and four extra signs; kanji, Latin letters and null or empty text
    /// are refused. The long-vowel mark and the middle dot lie just past the katakana range, so
    /// they are named separately.
    /// </summary>
    static bool IsKana(string? text) =>
        !string.IsNullOrEmpty(text) && text.All(c => c is >= '\u3041' and <= '\u3096' or >= '\u30A1' and <= '\u30FA' or 'ー' or '・' or ' ' or '/');
}
