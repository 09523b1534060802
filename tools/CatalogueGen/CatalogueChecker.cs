/*
 * Tests the parsed songs, playlists and resolved memberships against the catalogue's rules and
 * returns the breaches as messages; an empty list means the catalogue passed. It goes from single
 * songs to single playlists, then to the catalogue as a whole: categories, fixed playlists, list
 * sizes and select values. OfferedKinds and AnswerText turn a playlist's select value into the
 * answer texts that must differ. Nothing is changed here, and a breach does not stop the later
 * checks.
 */
namespace Kivora.Tools.CatalogueGen;

/// <summary>The rules a catalogue must keep before it may be written; every breach is listed.</summary>
public static class CatalogueChecker
{
    /// <summary>Categories the find screen lists, and the playlists its buttons open directly.</summary>
    public static readonly int[] FindCategories = [5, 19, 300, 7, 1, 8, 900, 6, 2, 3, 4, 200, 400, 33, 22, 11, 20, 10, 0, 90, 80, 70];
    public static readonly (int id, int select)[] FixedPlaylists = [(100000, 1), (100001, 1), (201960, 1), (15534, 0), (510000, 0)];

    public static List<string> Check(IReadOnlyList<SourceSong> songs, IReadOnlyList<SourcePlaylist> playlists,
        IReadOnlyDictionary<int, List<SourceSong>> members)
    {
        var problems = new List<string>();
        foreach (var dup in songs.GroupBy(s => s.Id).Where(g => g.Count() > 1))
            problems.Add($"song id {dup.Key} is used {dup.Count()} times");
        foreach (var dup in playlists.GroupBy(p => p.Id).Where(g => g.Count() > 1))
            problems.Add($"playlist id {dup.Key} is used {dup.Count()} times");

        foreach (var s in songs)
        {
            if (s.Id <= 0 || s.Id > 99999) problems.Add($"song {s.Id}: id must be 1..99999");
            if (s.Rank is < 0 or > 3) problems.Add($"song {s.Id}: rank {s.Rank} outside 0..3");
            // Lyric, Style and Melody are left out, so a song may have them empty.
            foreach (var (name, value) in new[] { ("trackName", s.TrackName), ("artistName", s.ArtistName),
                         ("songWriter", s.SongWriter), ("tieupName", s.TieupName), ("title", s.Title) })
                if (string.IsNullOrWhiteSpace(value)) problems.Add($"song {s.Id}: empty {name}");
        }

        // Membership is compared by id over all resolved lists, so a song that every selector
        // misses is reported here.
        var inSomePlaylist = members.Values.SelectMany(m => m).Select(s => s.Id).ToHashSet();
        foreach (var s in songs.Where(s => !inSomePlaylist.Contains(s.Id)))
            problems.Add($"song {s.Id} {s.TrackName} is in no playlist");

        foreach (var p in playlists)
        {
            if (!IsKana(p.Yomi)) problems.Add($"playlist {p.Id}: yomi '{p.Yomi}' is not all kana");
            if (string.IsNullOrWhiteSpace(p.Title)) problems.Add($"playlist {p.Id}: empty title");
            // The members dictionary must have an entry for each playlist id, even an empty one; a
            // missing key throws instead of adding a problem.
            var list = members[p.Id];
            if (p.Id == 100000 && list.Count != 100) problems.Add($"playlist 100000 has {list.Count} songs, not 100");
            // Only rank-0 songs count, so a long playlist can still fail when few of its songs
            // have that rank.
            var easiest = list.Where(s => s.Rank == 0).ToList();
            foreach (var kind in OfferedKinds(p.Select))
            {
                // Songs sharing an answer count once. With select 1, five rank-0 songs with five
                // track names but three artists pass kind 0 and fail kind 1, since 3 is below 4.
                var distinct = easiest.Select(s => AnswerText(s, kind)).Distinct().Count();
                if (distinct < 4)
                    problems.Add($"playlist {p.Id} {p.Title}: only {distinct} distinct answers of kind {kind} among its rank-0 songs");
            }
        }

        var categories = playlists.Select(p => p.Category).ToHashSet();
        foreach (var c in FindCategories.Where(c => !categories.Contains(c)))
            problems.Add($"no playlist in find-screen category {c}");
        foreach (var (id, select) in FixedPlaylists)
        {
            var p = playlists.FirstOrDefault(x => x.Id == id);
            if (p is null) problems.Add($"fixed playlist {id} is missing");
            else if (p.Select != select) problems.Add($"fixed playlist {id} has select {p.Select}, its button sets {select}");
        }

        // The four size bands meet without gaps: 9 falls in the first, 10 in the second, 16 in the
        // third and 31 in the last. Each needs at least one playlist.
        var sizes = members.Values.Select(m => m.Count).ToList();
        if (!sizes.Any(n => n <= 9)) problems.Add("no playlist of 9 songs or fewer");
        if (!sizes.Any(n => n is > 9 and <= 15)) problems.Add("no playlist of 10 to 15 songs");
        if (!sizes.Any(n => n is > 15 and <= 30)) problems.Add("no playlist of 16 to 30 songs");
        if (!sizes.Any(n => n > 30)) problems.Add("no playlist of more than 30 songs");
        // Values above 3 count as 3, in line with the default arm of OfferedKinds, which offers
        // all kinds.
        var selects = playlists.Select(p => Math.Clamp(p.Select, 0, 3)).ToHashSet();
        for (var v = 0; v <= 3; v++)
            if (!selects.Contains(v)) problems.Add($"no playlist with select {v}");
        return problems;
    }

    /// <summary>Answer kinds a playlist's select value offers: 0 title only, 1 adds artist, 2 adds second title, others all.</summary>
    public static int[] OfferedKinds(int select) => select switch { 0 => [0], 1 => [0, 1], 2 => [0, 2], _ => [0, 1, 2] };

    public static string AnswerText(SourceSong s, int kind) => kind switch { 0 => s.TrackName, 1 => s.ArtistName, _ => s.Title };

    /// <summary>
    /// Accepts hiragana, katakana, the long-vowel mark, the middle dot, an ASCII space and a slash.
    /// Kanji, Latin letters, digits, a full-width space and empty text fail.
    /// </summary>
    public static bool IsKana(string text) =>
        text.Length > 0 && text.All(c => c is >= '\u3041' and <= '\u3096' or >= '\u30A1' and <= '\u30FA' or 'ー' or '・' or ' ' or '/');
}
