using System.Globalization;

namespace Kivora.Game;

/// <summary>
/// How a search word is found in the catalogue: as a substring under Japanese comparison, with options per field.
/// Every field spells out all three options it ignores: with none, Japanese comparison already treats kana type and
/// width as equal, but naming IgnoreCase alone makes both count again.
/// </summary>
public static class SearchMatch
{
    public static readonly CompareInfo Japanese = CultureInfo.GetCultureInfo("ja-JP").CompareInfo;

    /// <summary>A playlist's title: case and width ignored, hiragana and katakana differ.</summary>
    public const CompareOptions PlaylistTitle = CompareOptions.IgnoreCase | CompareOptions.IgnoreWidth;

    /// <summary>A playlist's reading: kana type and width ignored, case counts.</summary>
    public const CompareOptions PlaylistYomi = CompareOptions.IgnoreKanaType | CompareOptions.IgnoreWidth;

    /// <summary>A playlist's extra words and a song's title, artist and tie-up: case, kana type and width ignored.</summary>
    public const CompareOptions Loose = CompareOptions.IgnoreCase | CompareOptions.IgnoreKanaType | CompareOptions.IgnoreWidth;

    public static bool Contains(CompareInfo ci, string? field, string word, CompareOptions options)
        => !string.IsNullOrEmpty(field) && !string.IsNullOrEmpty(word) && ci.IndexOf(field, word, options) >= 0;

    /// <summary>Title, then reading, then extra words.</summary>
    public static bool Playlist(CompareInfo ci, Playlists p, string word)
        => Contains(ci, p.title, word, PlaylistTitle)
           || Contains(ci, p.yomi, word, PlaylistYomi)
           || Contains(ci, p.extra, word, Loose);

    /// <summary>Track name, then artist, then tie-up.</summary>
    public static bool Song(CompareInfo ci, Songs s, string word)
        => Contains(ci, s.trackName, word, Loose)
           || Contains(ci, s.artistName, word, Loose)
           || Contains(ci, s.tieupName, word, Loose);
}
