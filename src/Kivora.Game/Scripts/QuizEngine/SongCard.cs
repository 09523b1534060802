/*
 * Fills and blanks the song detail texts. Bind looks the texts up once by a side's control names,
 * and Show and Clear then write them through Set, which skips any the screen lacks.
 */
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The song's details shown at the reveal: title, artist, writer, release and tie-up (the last three optional).</summary>
public sealed class SongCard
{
    public Text? trackNameText, artistNameText, songWriterText, releaseDateText, tieupNameText;

    /// <summary>
    /// Title and artist go through Require, so a screen lacking either fails here with
    /// MissingControlException; the other three just stay null.
    /// </summary>
    public static SongCard Bind(Func<string, Node?> find, SideControls names) => new()
    {
        trackNameText = SideControls.Require<Text>(find, names.TrackNameText),
        artistNameText = SideControls.Require<Text>(find, names.ArtistNameText),
        songWriterText = find(names.SongWriterText)?.GetComponent<Text>(),
        releaseDateText = find(names.ReleaseDateText)?.GetComponent<Text>(),
        tieupNameText = find(names.TieupNameText)?.GetComponent<Text>(),
    };

    public void Show(Songs song)
    {
        Set(trackNameText, song.trackName ?? "");
        Set(artistNameText, song.artistName ?? "");
        Set(songWriterText, song.songWriter ?? "");
        Set(releaseDateText, (song.release ?? "") + "リリース");
        Set(tieupNameText, song.tieupName ?? "");
    }

    public void Clear()
    {
        Set(trackNameText, "");
        Set(artistNameText, "");
        Set(songWriterText, "");
        Set(releaseDateText, "");
        Set(tieupNameText, "");
    }

    /// <summary>
    /// Without a colour the text keeps the one it has.
    /// </summary>
    public static void Set(Text? t, string value, Color? color = null)
    {
        if (t == null) return;
        t.Value = value;
        if (color is { } c) t.Color = c;
    }
}
