using System.Collections.Concurrent;
using System.Text.Json;

namespace Kivora.Server.Backend.Runs;

/// <summary>
/// The server's own copy of the game's song lists (json/songs_N.json, {"songs":[...]}), read once per playlist:
/// a submitted run is replayed against these, never against anything the client sends.
/// </summary>
public sealed class SongCatalogue
{
    private readonly string? folder;
    private readonly ConcurrentDictionary<int, IReadOnlyList<CatalogueSong>?> lists = new();

    public SongCatalogue(string? folder) => this.folder = folder;

    public string? Folder => folder;

    /// <summary>
    /// The configured folder, else assets/json beside the clips folder (the repository's layout); null when neither exists.
    /// </summary>
    public static string? Locate(string configured, string? clipsRoot)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return Path.GetFullPath(configured);
        }

        if (string.IsNullOrWhiteSpace(clipsRoot))
        {
            return null;
        }

        var beside = Path.GetFullPath(Path.Combine(clipsRoot, "..", "assets", "json"));
        return Directory.Exists(beside) ? beside : null;
    }

    /// <summary>The playlist's songs in file order, or null when the catalogue has no such list (or it cannot be read).</summary>
    public IReadOnlyList<CatalogueSong>? Songs(int playlistId) =>
        playlistId < 0 || folder is null ? null : lists.GetOrAdd(playlistId, Load);

    private IReadOnlyList<CatalogueSong>? Load(int playlistId)
    {
        var file = Path.Combine(folder!, "songs_" + playlistId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json");
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (!doc.RootElement.TryGetProperty("songs", out var songs) || songs.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            var list = new List<CatalogueSong>();
            foreach (var s in songs.EnumerateArray())
            {
                // The game skips null entries of a song file; so does the replay.
                if (s.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                list.Add(new CatalogueSong(Int(s, "id"), Text(s, "trackName"), Text(s, "artistName"), Text(s, "title"), Int(s, "rank")));
            }

            return list;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
