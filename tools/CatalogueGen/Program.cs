/*
 * Builds the catalogue in stages: read both source files, resolve each playlist's songs, check the
 * result, then write the JSON. Output starts only after the checks pass, so a refused catalogue
 * leaves the existing files alone. The exit code is 2 when a source line or selector cannot be
 * read, 1 when the checker reports problems, and 0 after writing.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kivora.Game;
using Kivora.Tools.CatalogueGen;

// Regenerates assets/json from data/songs.txt and data/playlists.txt; writes nothing when a rule is broken.
var root = args.Length > 0 ? args[0] : FindRoot();
var dataDir = Path.Combine(root, "tools", "CatalogueGen", "data");
var outDir = Path.Combine(root, "assets", "json");
var songsFile = Path.Combine(dataDir, "songs.txt");
var playlistsFile = Path.Combine(dataDir, "playlists.txt");
var jsonOptions = new JsonSerializerOptions { IncludeFields = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

List<SourceSong> songs;
List<SourcePlaylist> playlists;
Dictionary<int, List<SourceSong>> members;
try
{
    songs = CatalogueSource.ReadSongs(songsFile);
    playlists = CatalogueSource.ReadPlaylists(playlistsFile);
    // Selector errors are also SourceFormatExceptions, so they take the same exit as parse errors.
    members = playlists.ToDictionary(p => p.Id, p => PlaylistSelector.Select(p, songs, playlistsFile));
}
catch (SourceFormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var problems = CatalogueChecker.Check(songs, playlists, members);
// Printed before the verdict, so the song counts can be seen even when the catalogue is refused.
foreach (var p in playlists)
    Console.WriteLine($"{p.Id,7} cat {p.Category,4} sel {p.Select} {members[p.Id].Count,4} songs  {p.Title}");
if (problems.Count > 0)
{
    Console.Error.WriteLine($"catalogue refused, {problems.Count} problem(s):");
    foreach (var problem in problems) Console.Error.WriteLine("  " + problem);
    return 1;
}

Directory.CreateDirectory(outDir);
// Removes the lists of playlists that no longer exist. The underscore in the pattern keeps
// songslists.json out of it.
foreach (var stale in Directory.GetFiles(outDir, "songs_*.json")) File.Delete(stale);
Write("playlists.json", playlists.Select(p => new Playlists
{
    id = p.Id, title = p.Title, yomi = p.Yomi, extra = p.Extra, category = p.Category, select = p.Select,
}));
foreach (var p in playlists)
    Write($"songs_{p.Id}.json", members[p.Id].Select(ToSongs));
Write("songslists.json", songs.OrderBy(s => s.Id).Select(s => new Songlists
{
    id = s.Id, trackName = s.TrackName, artistName = s.ArtistName, arrival = s.Arrival ? 1 : 0,
    songWriter = s.SongWriter, release = s.Release, tieupName = s.TieupName,
}));
Console.WriteLine($"wrote {playlists.Count} playlists, {songs.Count} songs ({songs.Count(s => s.Arrival)} new) to {outDir}");
return 0;

Songs ToSongs(SourceSong s) => new()
{
    id = s.Id, trackName = s.TrackName, artistName = s.ArtistName, rank = s.Rank, arrival = s.Arrival ? 1 : 0,
    songWriter = s.SongWriter, release = s.Release, tieupName = s.TieupName, title = s.Title, lyric = s.Lyric, date = s.Date,
};

// One record a line keeps the files readable and their diffs small.
void Write<T>(string name, IEnumerable<T> records) where T : notnull
{
    // Playlists too are wrapped in an object whose array is called "songs". The fixed "\n" gives
    // the same bytes on each platform.
    var sb = new StringBuilder("{\"songs\":[\n");
    sb.AppendJoin(",\n", records.Select(r => JsonSerializer.Serialize(r, jsonOptions)));
    sb.Append("\n]}\n");
    // Passing false leaves out the byte order mark.
    File.WriteAllText(Path.Combine(outDir, name), sb.ToString(), new UTF8Encoding(false));
}

static string FindRoot()
{
    // The binary's folder is tried before the working directory, so a build inside a checkout
    // finds that checkout wherever it is started.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Kivora.slnx"))) return dir.FullName;
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Kivora.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run inside the Kivora repository or pass its root");
}
