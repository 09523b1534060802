/*
 * Parses the two '|'-separated data files into SourceSong and SourcePlaylist objects. Blank lines
 * and lines starting with '#' are skipped but still counted, so error messages give the true line
 * number. In the song file an '@' line sets artist, writer and style for the songs below it, which
 * makes line order matter; ReadHead and ExpandTieup then decode the first and third fields of a
 * song line. The first malformed line ends the read with a SourceFormatException.
 */
using System.Globalization;

namespace Kivora.Tools.CatalogueGen;

/// <summary>Reads the compact song and playlist data files.</summary>
public static class CatalogueSource
{
    /// <summary>
    /// Keys are the tie-up kinds written before the colon in the data, matched case-sensitively;
    /// {0} takes the work's name.
    /// </summary>
    static readonly Dictionary<string, string> TieupFormats = new()
    {
        ["op"] = "TVアニメ『{0}』オープニングテーマ",
        ["ed"] = "TVアニメ『{0}』エンディングテーマ",
        ["mv"] = "映画『{0}』主題歌",
        ["dr"] = "ドラマ『{0}』主題歌",
        ["tk"] = "『{0}』主題歌",
        ["cm"] = "{0} CMソング",
        ["al"] = "アルバム『{0}』収録",
        ["gm"] = "ゲーム『{0}』テーマソング",
        ["tv"] = "『{0}』テーマソング",
        ["wk"] = "{0} より",
    };

    public static List<SourceSong> ReadSongs(string path)
    {
        var songs = new List<SourceSong>();
        // These carry over from the latest artist line until the next one replaces all three.
        string artist = "", writer = "", style = "";
        var lineNo = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split('|').Select(p => p.Trim()).ToArray();
            if (line.StartsWith('@'))
            {
                if (parts.Length != 3) throw new SourceFormatException(path, lineNo, "artist line needs '@ artist | writer | style'");
                artist = parts[0][1..].Trim();
                writer = parts[1];
                style = parts[2];
                continue;
            }
            // This also catches an artist line whose name is blank, at the first song below it.
            if (artist.Length == 0) throw new SourceFormatException(path, lineNo, "song before any artist line");
            if (parts.Length < 3) throw new SourceFormatException(path, lineNo, "song line needs 'head | trackName | kind:work'");
            var song = new SourceSong { ArtistName = artist, SongWriter = writer, Style = style, Line = lineNo };
            ReadHead(path, lineNo, parts[0], song);
            song.TrackName = parts[1];
            (song.TieupName, song.Title) = ExpandTieup(path, lineNo, parts[2]);
            if (parts.Length > 3) song.Lyric = parts[3];
            // A non-empty fifth field replaces the group's writer for this song only. To give one
            // without a lyric, the fourth field must be present but empty.
            if (parts.Length > 4 && parts[4].Length > 0) song.SongWriter = parts[4];
            songs.Add(song);
        }
        return songs;
    }

    static void ReadHead(string path, int lineNo, string head, SourceSong song)
    {
        var tokens = head.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length < 3
            || !int.TryParse(tokens[0], out song.Id)
            || !int.TryParse(tokens[1], out song.Rank)
            || !int.TryParse(tokens[2], out song.Date))
            throw new SourceFormatException(path, lineNo, "head must be 'id rank yyyymmdd'");
        // The integer parse alone would accept 20190230; this demands eight digits forming a real
        // date, which SourceSong relies on when it splits Date into year, month and day.
        if (!DateTime.TryParseExact(tokens[2], "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            throw new SourceFormatException(path, lineNo, $"'{tokens[2]}' is not a calendar date");
        // Marks may come in any order after the date. A bare "~" names no melody and is refused as
        // unknown.
        foreach (var t in tokens.Skip(3))
        {
            if (t == "*") song.Arrival = true;
            else if (t.StartsWith('~') && t.Length > 1) song.Melody = t[1..];
            else throw new SourceFormatException(path, lineNo, $"unknown mark '{t}'");
        }
    }

    static (string tieup, string title) ExpandTieup(string path, int lineNo, string text)
    {
        var colon = text.IndexOf(':');
        // Refuses a missing colon (-1), an empty kind (0) and a colon at the very end.
        if (colon <= 0 || colon == text.Length - 1)
            throw new SourceFormatException(path, lineNo, "tie-up must be 'kind:work'");
        var kind = text[..colon];
        // Only the first colon splits, so a work's name may contain others.
        var work = text[(colon + 1)..].Trim();
        if (!TieupFormats.TryGetValue(kind, out var format))
            throw new SourceFormatException(path, lineNo, $"unknown tie-up kind '{kind}'");
        // "cm:ABC" gives the tie-up "ABC CMソング" and the title "ABC".
        return (string.Format(CultureInfo.InvariantCulture, format, work), work);
    }

    public static List<SourcePlaylist> ReadPlaylists(string path)
    {
        var lists = new List<SourcePlaylist>();
        var lineNo = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split('|').Select(p => p.Trim()).ToArray();
            // The count is exact, so an empty field still needs its separator.
            if (parts.Length != 7) throw new SourceFormatException(path, lineNo, "playlist line needs 7 fields");
            var p = new SourcePlaylist { Title = parts[3], Yomi = parts[4], Extra = parts[5], Selector = parts[6], Line = lineNo };
            if (!int.TryParse(parts[0], out p.Id) || !int.TryParse(parts[1], out p.Category) || !int.TryParse(parts[2], out p.Select))
                throw new SourceFormatException(path, lineNo, "id, category and select must be integers");
            lists.Add(p);
        }
        return lists;
    }
}
