/*
 * Evaluates a playlist's selector, a space-separated list of terms. One pass over the terms
 * collects included songs, filters, dropped ids and an optional count; only then are they applied,
 * so the order of terms does not affect which songs match. The result has no repeated songs and
 * runs from newest to oldest, with ties broken by ascending id. Terms that cannot be parsed or
 * that include no song raise an error through Fail.
 */
namespace Kivora.Tools.CatalogueGen;

/// <summary>Turns a playlist's selector terms into its songs, newest first.</summary>
public static class PlaylistSelector
{
    public static List<SourceSong> Select(SourcePlaylist playlist, IReadOnlyList<SourceSong> all, string file)
    {
        var byId = all.ToDictionary(s => s.Id);
        var included = new List<SourceSong>();
        // Records that an including term was seen; without one, the filters work on the whole
        // catalogue.
        var anyInclude = false;
        var filters = new List<Func<SourceSong, bool>>();
        var dropped = new HashSet<int>();
        int? take = null;

        foreach (var term in playlist.Selector.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (term.StartsWith("s:"))
            {
                anyInclude = true;
                var style = term[2..];
                var found = all.Where(s => s.Style == style).ToList();
                if (found.Count == 0) throw Fail(file, playlist, $"no song has style '{style}'");
                included.AddRange(found);
            }
            else if (term.StartsWith("!s:"))
            {
                // Unlike "s:", an exclusion matching no song is accepted.
                var style = term[3..];
                filters.Add(s => s.Style != style);
            }
            else if (term.StartsWith("y:") || term.StartsWith("d:") || term.StartsWith("r:"))
            {
                var (lo, hi) = Range(file, playlist, term[2..]);
                // All filters must hold, so "y:2010-2015 r:0" keeps only rank-0 songs from those
                // six years.
                filters.Add(term[0] switch
                {
                    'y' => s => s.Year >= lo && s.Year <= hi,
                    'd' => s => s.Date >= lo && s.Date <= hi,
                    _ => s => s.Rank >= lo && s.Rank <= hi,
                });
            }
            else if (term.StartsWith("n:"))
            {
                if (!int.TryParse(term[2..], out var n) || n <= 0) throw Fail(file, playlist, $"bad count '{term}'");
                // A later "n:" term replaces an earlier one.
                take = n;
            }
            else if (term.StartsWith('-'))
            {
                if (!int.TryParse(term[1..], out var id) || !byId.ContainsKey(id)) throw Fail(file, playlist, $"unknown song '{term}'");
                dropped.Add(id);
            }
            else
            {
                anyInclude = true;
                var (lo, hi) = Range(file, playlist, term);
                var found = all.Where(s => s.Id >= lo && s.Id <= hi).ToList();
                if (found.Count == 0) throw Fail(file, playlist, $"no song in '{term}'");
                included.AddRange(found);
            }
        }

        IEnumerable<SourceSong> pool = anyInclude ? included : all;
        // Overlapping terms can add a song twice, so repeats go before the count is applied.
        var chosen = pool.DistinctBy(s => s.Id)
            .Where(s => !dropped.Contains(s.Id) && filters.All(f => f(s)))
            .OrderByDescending(s => s.Date).ThenBy(s => s.Id)
            .ToList();
        if (take is int count)
        {
            if (count > chosen.Count) throw Fail(file, playlist, $"wants {count} songs, only {chosen.Count} match");
            // Picks index i * Count / count: 4 out of 10 songs gives 0, 2, 5 and 7. As count is at
            // most the list's length, no song is picked twice.
            chosen = Spread(chosen, count);
        }
        return chosen;
    }

    /// <summary>Keeps <paramref name="count"/> entries evenly spaced over the list, first and order kept.</summary>
    static List<SourceSong> Spread(List<SourceSong> list, int count) =>
        Enumerable.Range(0, count).Select(i => list[(int)((long)i * list.Count / count)]).ToList();

    static (int lo, int hi) Range(string file, SourcePlaylist p, string text)
    {
        // A single number stands for both ends, so "7" gives (7, 7). A missing end, as in "5-",
        // fails to parse.
        var dash = text.IndexOf('-');
        var a = dash < 0 ? text : text[..dash];
        var b = dash < 0 ? text : text[(dash + 1)..];
        if (!int.TryParse(a, out var lo) || !int.TryParse(b, out var hi) || lo > hi)
            throw Fail(file, p, $"bad range '{text}'");
        return (lo, hi);
    }

    /// <summary>
    /// Carries the playlist's own line number, so the message points to the line holding the
    /// selector.
    /// </summary>
    static SourceFormatException Fail(string file, SourcePlaylist p, string message) => new(file, p.Line, $"playlist {p.Id}: {message}");
}
