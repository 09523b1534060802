/*
 * Renders two short MP3 clips, an intro and a chorus, for each selected song, and reports the
 * result through its exit code: 0 for success, 1 if any clip failed, 2 for a catalogue error found
 * while planning. Planning runs first, on one thread, and gives each song without a written melody
 * a SongPlan. Rendering then runs in parallel and only reads those plans: WrittenArranger handles
 * songs that name a melody, Composer the others, and ClipRenderer turns either arrangement into a
 * file.
 */
using System.Diagnostics;
using System.Text.Json;
using Kivora.Tools.CatalogueGen;
using Kivora.Tools.ClipGen;

// Renders clips/intro/songs_NNNNN_i.mp3 and clips/sbtro/songs_NNNNN_s.mp3 for every song of tools/CatalogueGen/data/songs.txt.
//   --only 11001,28001   render just these songs      --out DIR   write under DIR instead of clips/
//   --jobs N             parallel renders             --plans     print each composed song's plan and stop
//   --keep DIR           keep each clip's MIDI and WAV files in DIR
var options = Options.Parse(args);
var root = options.Root ?? FindRoot();
var songs = CatalogueSource.ReadSongs(Path.Combine(root, "tools", "CatalogueGen", "data", "songs.txt"));
var melodies = MelodyBook.Read(Path.Combine(root, "tools", "ClipGen", "melodies.txt"));
var playlists = ReadPlaylistMembers(Path.Combine(root, "assets", "json"));
var soundFont = Environment.GetEnvironmentVariable("KIVORA_SOUNDFONT") ?? "/usr/share/sounds/sf2/FluidR3_GM.sf2";
var outRoot = options.Out ?? Path.Combine(root, "clips");

var plans = new Dictionary<int, SongPlan>();
// Ascending ids matter: a song is compared only with lower ids already planned, so a new song with
// a higher id leaves the earlier plans as they were.
foreach (var song in songs.OrderBy(s => s.Id))
{
    if (song.Melody.Length > 0)
    {
        if (!melodies.ContainsKey(song.Melody)) return Fail($"song {song.Id}: no melody '{song.Melody}' in melodies.txt");
        continue;
    }
    if (!StyleBook.All.TryGetValue(song.Style, out var style)) return Fail($"song {song.Id}: style '{song.Style}' has no sound and no written melody");
    // Songs that share a playlist must not sound alike: re-roll the later one until it stands apart.
    var neighbours = playlists.Values.Where(m => m.Contains(song.Id)).SelectMany(m => m)
        .Where(id => id < song.Id && plans.ContainsKey(id)).Distinct().Select(id => plans[id]).ToList();
    // Salt 0 is the first try. After salt 500 the last plan is accepted even if it still resembles
    // a neighbour, so the loop always ends.
    var salt = 0;
    var plan = SongPlan.Create(song, style, salt);
    while (neighbours.Any(n => n.SoundsLike(plan)) && salt < 500) plan = SongPlan.Create(song, style, ++salt);
    plans[song.Id] = plan;
}
if (options.PrintPlans)
{
    foreach (var p in plans.Values) Console.WriteLine(p);
    return 0;
}

// The filter comes after planning, because a plan depends on its neighbours; a song rendered alone
// with --only therefore gets the same plan as in a full run.
var chosen = options.Only.Count > 0 ? songs.Where(s => options.Only.Contains(s.Id)).ToList() : songs;
var work = options.KeepDir ?? Path.Combine(Path.GetTempPath(), $"kivora-clipgen-{Environment.ProcessId}");
Directory.CreateDirectory(work);
var renderer = new ClipRenderer(soundFont, work, keep: options.KeepDir is not null);
const double MusicSeconds = 10.4;
var jobs = chosen.SelectMany(s => new[] { (song: s, chorus: false), (song: s, chorus: true) }).ToList();
var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
var clock = Stopwatch.StartNew();
Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, job =>
{
    var (song, chorus) = job;
    var name = chorus ? $"songs_{song.Id:00000}_s" : $"songs_{song.Id:00000}_i";
    var path = Path.Combine(outRoot, chorus ? "sbtro" : "intro", name + ".mp3");
    try
    {
        // Written songs have no entry in plans, so this test must stay the same as the one in the
        // planning loop.
        var arrangement = song.Melody.Length > 0
            ? WrittenArranger.Arrange(melodies[song.Melody], chorus, MusicSeconds, song.Id)
            : Composer.Compose(plans[song.Id], chorus, MusicSeconds);
        renderer.Render(arrangement, name, path);
    }
    catch (Exception e)
    {
        // Caught per clip so that one bad song does not stop the other workers; the failure still
        // turns the exit code into 1.
        failures.Add($"{name}: {e.Message}");
    }
});
if (options.KeepDir is null) Directory.Delete(work, recursive: true);

if (options.Only.Count == 0)
{
    // A full render owns the folders: clips of songs no longer in the data go.
    var wanted = songs.SelectMany(s => new[] { $"songs_{s.Id:00000}_i.mp3", $"songs_{s.Id:00000}_s.mp3" }).ToHashSet();
    foreach (var dir in new[] { "intro", "sbtro" })
        foreach (var f in Directory.EnumerateFiles(Path.Combine(outRoot, dir), "*.mp3"))
            if (!wanted.Contains(Path.GetFileName(f))) File.Delete(f);
}

var bytes = new[] { "intro", "sbtro" }.SelectMany(d => Directory.EnumerateFiles(Path.Combine(outRoot, d), "*.mp3")).Sum(f => new FileInfo(f).Length);
// Worker time per clip: 200 clips in 50 s with 8 jobs gives 50 / 200 * 8 = 2.00 s. Math.Max avoids
// dividing by zero when --only matches no song.
Console.WriteLine($"rendered {jobs.Count - failures.Count}/{jobs.Count} clips in {clock.Elapsed.TotalSeconds:0.0} s " +
                  $"({clock.Elapsed.TotalSeconds / Math.Max(1, jobs.Count) * options.Jobs:0.00} s per clip per worker); clips/ holds {bytes / 1048576.0:0.0} MB");
foreach (var f in failures.Order()) Console.Error.WriteLine("  failed " + f);
return failures.IsEmpty ? 0 : 1;

static int Fail(string message)
{
    Console.Error.WriteLine(message);
    return 2;
}

static Dictionary<int, HashSet<int>> ReadPlaylistMembers(string jsonDir)
{
    var result = new Dictionary<int, HashSet<int>>();
    foreach (var file in Directory.EnumerateFiles(jsonDir, "songs_*.json"))
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var ids = doc.RootElement.GetProperty("songs").EnumerateArray().Select(e => e.GetProperty("id").GetInt32()).ToHashSet();
        // The playlist id is what follows the prefix, so songs_12.json is stored under 12; a name
        // without a number there throws.
        result[int.Parse(Path.GetFileNameWithoutExtension(file)["songs_".Length..])] = ids;
    }
    return result;
}

static string FindRoot()
{
    foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kivora.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run inside the Kivora repository");
}
