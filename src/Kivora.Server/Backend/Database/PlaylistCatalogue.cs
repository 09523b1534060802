using System.Globalization;
using System.Text.Json;

namespace Kivora.Server.Backend.Database;

/// <summary>
/// The playlist ids of the game's catalogue (its json/playlists file, {"songs":[{"id":N,...}]}): rankings are kept
/// for these only. Without a file every well-formed id is let through, as a server run without the game's assets needs.
/// </summary>
public sealed class PlaylistCatalogue
{
    private readonly HashSet<string>? ids;

    private PlaylistCatalogue(HashSet<string>? ids, string? source)
    {
        this.ids = ids;
        Source = source;
    }

    /// <summary>The file the ids came from, or null when any playlist id is accepted.</summary>
    public string? Source { get; }

    public int Count => ids?.Count ?? 0;

    public static PlaylistCatalogue Any { get; } = new(null, null);

    public bool Has(string playlistId) => ids is null || ids.Contains(playlistId);

    /// <summary>Reads <paramref name="file"/>; a damaged file stops the start with a message naming it.</summary>
    public static PlaylistCatalogue Load(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var playlist in doc.RootElement.GetProperty("songs").EnumerateArray())
            {
                set.Add(playlist.GetProperty("id").GetInt32().ToString(CultureInfo.InvariantCulture));
            }

            return new PlaylistCatalogue(set, file);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            throw new InvalidOperationException($"The playlist catalogue {file} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// The configured file, else json/playlists.json in the assets folder beside <paramref name="clipsRoot"/>
    /// (the repository's layout); null when there is none.
    /// </summary>
    public static string? Locate(string configured, string? clipsRoot)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return configured;
        }

        if (string.IsNullOrWhiteSpace(clipsRoot))
        {
            return null;
        }

        var beside = Path.Combine(Path.GetFullPath(clipsRoot), "..", "assets", "json", "playlists.json");
        return File.Exists(beside) ? Path.GetFullPath(beside) : null;
    }
}
