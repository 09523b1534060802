/*
 * Builds a throwaway assets root that a headless host can load in place of the repository's own.
 * Pictures, sounds and fonts are linked because tests only read them, while the json files are
 * copied because playlists are written among them. Make generates songs in memory; WritePlaylist
 * or WriteRaw then puts them on disk, which must happen before the game loads that playlist.
 * Dispose removes the folder.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Training;

/// <summary>A temporary assets folder: generated song files beside the repository's pictures and sounds.</summary>
public sealed class SongFixture : IDisposable
{
    public SongFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "kivora-quiz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "json"));
        foreach (var dir in new[] { "images", "sounds", "fonts" })
        {
            var real = Path.Combine(Kivora.Testing.RepoPaths.Assets, dir);
            // A missing folder is skipped rather than linked, so a checkout without it still gets
            // a fixture.
            if (Directory.Exists(real)) Directory.CreateSymbolicLink(Path.Combine(Root, dir), real);
        }
        foreach (var file in Directory.GetFiles(Path.Combine(Kivora.Testing.RepoPaths.Assets, "json")))
            File.Copy(file, Path.Combine(Root, "json", Path.GetFileName(file)));
    }

    public string Root { get; }

    /// <summary>Songs with ids from <paramref name="firstId"/>; each gets its own title and artist unless told otherwise.</summary>
    public static List<Songs> Make(int count, int rank = 0, int firstId = 1, Func<int, string>? artist = null, Func<int, int>? rankOf = null)
        => Enumerable.Range(0, count).Select(i => new Songs
        {
            id = firstId + i,
            trackName = "曲" + (firstId + i),
            artistName = artist?.Invoke(i) ?? "歌手" + (firstId + i),
            rank = rankOf?.Invoke(i) ?? rank,
            songWriter = "作詞・作曲：テスト",
            release = "2024年1月" + (i % 28 + 1) + "日",
            tieupName = "",
            title = "作品" + (firstId + i),
            lyric = "",
            date = 20240101 + i,
        }).ToList();

    /// <summary>
    /// Replaces a copied playlist of the same id; the repository's file is untouched.
    /// </summary>
    public void WritePlaylist(int playlistId, IEnumerable<Songs> songs)
        => File.WriteAllText(Path.Combine(Root, "json", "songs_" + playlistId + ".json"),
                             Json.ToJson(new Wrapper<Songs> { songs = songs.ToList() }));

    /// <summary>
    /// Writes the text unchecked, so a test can supply json that the serializer would never
    /// produce.
    /// </summary>
    public void WriteRaw(int playlistId, string text)
        => File.WriteAllText(Path.Combine(Root, "json", "songs_" + playlistId + ".json"), text);

    public void Dispose()
    {
        // Recursive deletion removes the links themselves, not the folders they point to. A second
        // call is harmless, as a missing folder raises an IOException too.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
