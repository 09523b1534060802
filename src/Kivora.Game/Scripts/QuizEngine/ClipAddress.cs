/*
 * Joins host and padded song id into a clip address, trimming the host's trailing slashes to avoid
 * doubling.
 */
using System.Globalization;

namespace Kivora.Game;

/// <summary>Where a song's clips live on the clip host.</summary>
public static class ClipAddress
{
    public static string Intro(string host, int songId) => host.TrimEnd('/') + "/kivora-bucket/intro/songs_" + Id(songId) + "_i.mp3";

    public static string Chorus(string host, int songId) => host.TrimEnd('/') + "/kivora-bucket/sbtro/songs_" + Id(songId) + "_s.mp3";

    /// <summary>
    /// Pads to five digits: 42 gives 00042.
    /// </summary>
    static string Id(int songId) => songId.ToString("00000", CultureInfo.InvariantCulture);
}
