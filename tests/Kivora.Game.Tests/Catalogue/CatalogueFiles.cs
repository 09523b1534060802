using Kivora.Testing;

namespace Kivora.Game.Tests.Catalogue;

/// <summary>The shipped catalogue, read once through the game's own loader.</summary>
public static class CatalogueFiles
{
    public static string JsonDir => Path.Combine(RepoPaths.Assets, "json");
    /// <summary>KIVORA_CLIPS if set (a trial render), else the repository's clips/ folder.</summary>
    public static string ClipsDir =>
        Environment.GetEnvironmentVariable("KIVORA_CLIPS") is { Length: > 0 } dir ? Path.GetFullPath(dir) : Path.Combine(RepoPaths.Root, "clips");

    static readonly Lazy<List<Playlists>> playlists = new(() => JsonHelper.FromJson<Playlists>(Read("playlists")));
    static readonly Lazy<List<Songs>> songlists = new(() => JsonHelper.FromJson<Songs>(Read("songslists")));
    static readonly Lazy<Dictionary<int, List<Songs>>> songFiles = new(() =>
        Directory.EnumerateFiles(JsonDir, "songs_*.json").ToDictionary(
            f => int.Parse(Path.GetFileNameWithoutExtension(f)["songs_".Length..]),
            f => JsonHelper.FromJson<Songs>(File.ReadAllText(f))));

    public static List<Playlists> Playlists => playlists.Value;
    public static List<Songs> Songlists => songlists.Value;
    /// <summary>Every "songs_ID" file, by the playlist id in its name.</summary>
    public static Dictionary<int, List<Songs>> SongFiles => songFiles.Value;

    public static IEnumerable<Songs> AllSongs => SongFiles.Values.SelectMany(s => s);

    static string Read(string name) => File.ReadAllText(Path.Combine(JsonDir, name + ".json"));
}
