/*
 * Generates ranking entries from seeded random numbers, so each store can be loaded with identical
 * data. All enumerates the starting set and Submission draws later writes; both build entries
 * through Make.
 */
namespace Kivora.Bench.Server;

/// <summary>A reproducible set of ranking entries spread evenly over playlists.</summary>
public sealed class RankingData
{
    public const int FirstPlaylist = 100000;

    public RankingData(int entries, int playlists)
    {
        Entries = entries;
        Playlists = playlists;
    }

    public int Entries { get; }

    public int Playlists { get; }

    /// <summary>
    /// Integer division, with at least one entry each: 5 entries over 1000 playlists still yields
    /// 1000.
    /// </summary>
    public int PerPlaylist => Math.Max(1, Entries / Playlists);

    public IEnumerable<RankingEntry> All()
    {
        // Seeded per enumeration, so each pass over All repeats the same entries.
        var random = new Random(20261223);
        for (var p = 0; p < Playlists; p++)
        {
            for (var u = 0; u < PerPlaylist; u++)
            {
                yield return Make(random, FirstPlaylist + p, u);
            }
        }
    }

    /// <summary>A random entry for submissions: an existing user half of the time, a new one otherwise.</summary>
    public RankingEntry Submission(Random random, int serial)
    {
        var playlist = FirstPlaylist + random.Next(Playlists);
        // Serials start past the loaded users: with 1000 per playlist, serial 5 becomes user 1005.
        var user = random.Next(2) == 0 ? random.Next(PerPlaylist) : PerPlaylist + serial;
        return Make(random, playlist, user);
    }

    public int RandomPlaylist(Random random) => FirstPlaylist + random.Next(Playlists);

    private static RankingEntry Make(Random random, int playlist, int user) =>
        new(playlist, "user" + user.ToString("D7", System.Globalization.CultureInfo.InvariantCulture), "player" + (user % 9973),
            random.Next(0, 61), Math.Round(random.NextDouble() * 10, 2));
}
