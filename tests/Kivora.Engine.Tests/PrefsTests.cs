/*
 * Checks how the static Prefs store keeps values, when it writes them, and what it does with files
 * it cannot fully use. Each test starts an engine on a chosen storage, which is what Prefs then
 * reads and writes; shutting that engine down flushes, and starting another on the same path shows
 * what reached the disk. File tests work in a temporary directory of their own, while memory
 * storage is used where saves are counted. Error messages are gathered through the static log
 * event into a list that the tests inspect.
 */
using System.Diagnostics;
using Kivora.Engine;

namespace Kivora.Engine.Tests;

public class PrefsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kivora-prefs-").FullName;
    readonly List<string> errors = new();

    public PrefsTests()
    {
        Log.Echo = false;
        // The event is static and outlives this instance, so Dispose has to unsubscribe or later
        // tests would still feed this list.
        Log.Written += OnLog;
    }

    void OnLog(LogLevel l, string m)
    {
        if (l == LogLevel.Error) errors.Add(m);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Log.Echo = true;
        // Shutdown can still write preferences, so it has to come before the directory is deleted.
        EngineApp.CurrentOrNull?.Shutdown();
        Directory.Delete(dir, recursive: true);
    }

    string File1 => Path.Combine(dir, "prefs.json");

    static EngineApp Start(IPrefsStorage storage) => new(new EnginePlatform { PrefsStorage = storage });

    [Fact]
    public void Values_survive_a_restart_through_the_file()
    {
        var app = Start(new FilePrefsStorage(File1));
        Prefs.SetInt("PlaylistId", 100123);
        Prefs.SetFloat("PlaylistAverage_1", 0.1f);
        // JSON has no number literal for NaN, so this value needs a form of its own in the file.
        Prefs.SetFloat("odd", float.NaN);
        Prefs.SetString("nickname", "テスト名前 \"quoted\" \\ end");
        Prefs.SetString("temp", "x");
        Prefs.DeleteKey("temp");
        app.Shutdown(); // flushes

        Start(new FilePrefsStorage(File1));
        Assert.Equal(100123, Prefs.GetInt("PlaylistId"));
        // Compared without a tolerance: the float must come back bit for bit equal in value, not
        // merely close to 0.1.
        Assert.Equal(0.1f, Prefs.GetFloat("PlaylistAverage_1"));
        Assert.True(float.IsNaN(Prefs.GetFloat("odd")));
        Assert.Equal("テスト名前 \"quoted\" \\ end", Prefs.GetString("nickname"));
        Assert.False(Prefs.HasKey("temp"));
        Assert.Empty(errors);
        Assert.False(File.Exists(File1 + ".tmp"));
    }

    [Fact]
    public void Missing_keys_and_other_types_read_as_defaults()
    {
        Start(new MemoryPrefsStorage());
        Assert.Equal(0, Prefs.GetInt("PlaylistClass_5"));
        Assert.Equal(10f, Prefs.GetFloat("PlaylistAverage_5", 10));
        Assert.Equal("匿名希望", Prefs.GetString("nickname", "匿名希望"));
        Assert.Equal("", Prefs.GetString("nickname"));
        Prefs.SetString("SelectNum", "1");
        // The key holds the string "1". It is not parsed into an int, so the caller's default of 7
        // comes back although HasKey is still true.
        Assert.Equal(7, Prefs.GetInt("SelectNum", 7));
        Assert.True(Prefs.HasKey("SelectNum"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("SelectNum"));
    }

    [Fact]
    public void Save_writes_only_when_something_changed()
    {
        var mem = new MemoryPrefsStorage();
        Start(mem);
        Prefs.Save();
        Assert.Equal(0, mem.SaveCount);
        Prefs.SetInt("Init", 1);
        Prefs.Save();
        Prefs.Save();
        // Of the three calls, the first had nothing to write and the third found nothing new since
        // the second.
        Assert.Equal(1, mem.SaveCount);
        Assert.Equal(PrefValue.Of(1), mem.Saved["Init"]);
    }

    /// <summary>
    /// Writes a preference from inside the pause notification, the latest moment a component can do
    /// so before the background flush.
    /// </summary>
    sealed class SavesOnPause : Component
    {
        protected override void OnApplicationPause(bool paused)
        {
            if (paused) Prefs.SetInt("pausedAt", 42);
        }
    }

    [Fact]
    public void Going_to_the_background_flushes_writes_including_those_of_pause_handlers()
    {
        var mem = new MemoryPrefsStorage();
        var app = Start(mem);
        app.Scenes.Register("S", _ => new Node("n").AddComponent<SavesOnPause>());
        app.LoadNow("S");
        app.Tick(1 / 60.0);
        Prefs.SetString("favorite", "{\"favoriteList\":[100000]}");   // a write that relies on the store's own persistence
        app.SetPaused(true);
        // One save holds both the earlier write and the handler's, so the flush has to run after
        // the pause handlers. Flushing first would lose pausedAt or need a second save.
        Assert.Equal(1, mem.SaveCount);
        Assert.Equal(PrefValue.Of(42), mem.Saved["pausedAt"]);
        Assert.True(mem.Saved.ContainsKey("favorite"));
        app.SetPaused(false);
        // The handler writes only when pausing, so resuming leaves nothing changed and causes no
        // save.
        Assert.Equal(1, mem.SaveCount);
    }

    /// <summary>
    /// The cases include plain text, an object cut off inside an entry, and valid JSON whose root
    /// is an array. No entry can be taken from them, so the file as a whole is set aside.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"counter\": {\"type\": \"int\", \"val")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void Damaged_file_is_set_aside_and_the_game_starts_clean(string content)
    {
        File.WriteAllText(File1, content);
        var app = Start(new FilePrefsStorage(File1));
        Assert.False(Prefs.HasKey("counter"));
        Assert.Contains(errors, e => e.Contains("damaged"));
        var aside = Directory.GetFiles(dir, "prefs.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0])); // nothing is lost
        Prefs.SetInt("counter", 1);
        app.Shutdown();
        // A second start shows that setting the damaged file aside left the normal path usable for
        // saving and loading.
        Start(new FilePrefsStorage(File1));
        Assert.Equal(1, Prefs.GetInt("counter"));
    }

    /// <summary>
    /// Each case spoils a single entry while the file stays valid JSON: a number beyond the int
    /// range, a fraction for an int, no type, values that do not match their type, an unknown type,
    /// and an entry that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"type\": \"int\", \"value\": 1e10}")]
    [InlineData("{\"type\": \"int\", \"value\": 1.5}")]
    [InlineData("{\"value\": 3}")]
    [InlineData("{\"type\": \"int\", \"value\": \"three\"}")]
    [InlineData("{\"type\": \"string\", \"value\": 7}")]
    [InlineData("{\"type\": \"blob\", \"value\": 7}")]
    [InlineData("\"bare\"")]
    public void One_bad_entry_is_skipped_and_every_other_value_kept(string badEntry)
    {
        // The bad entry sits between good ones. A loader that stopped at the first fault would
        // still return userId but lose PlaylistClass_1 and avg.
        string content = "{\"userId\": {\"type\": \"string\", \"value\": \"u-123\"}, \"counter\": " + badEntry
            + ", \"PlaylistClass_1\": {\"type\": \"int\", \"value\": 5}, \"avg\": {\"type\": \"float\", \"value\": 1.25}}";
        File.WriteAllText(File1, content);
        var app = Start(new FilePrefsStorage(File1));
        Assert.Equal("u-123", Prefs.GetString("userId"));
        Assert.Equal(5, Prefs.GetInt("PlaylistClass_1"));
        Assert.Equal(1.25f, Prefs.GetFloat("avg"));
        Assert.False(Prefs.HasKey("counter"));
        Assert.Contains(errors, e => e.Contains("\"counter\""));
        var aside = Directory.GetFiles(dir, "prefs.json.damaged-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));   // the original, bad entry included

        // The next save keeps the good values; the copy aside stays as it was.
        Prefs.SetInt("Init", 1);
        // This save rewrites the file from the values in memory, so from here on the bad entry
        // exists only in the copy set aside.
        app.Shutdown();
        Start(new FilePrefsStorage(File1));
        Assert.Equal("u-123", Prefs.GetString("userId"));
        Assert.Equal(1, Prefs.GetInt("Init"));
        Assert.Equal(content, File.ReadAllText(aside[0]));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_saved_over()
    {
        const string content = "{\"userId\": {\"type\": \"string\", \"value\": \"u-123\"}}";
        File.WriteAllText(File1, content);
        EngineApp app;
        // Another holder's exclusive lock makes the read fail as a wrong owner does (these tests may run as root).
        using (new FileStream(File1, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            app = Start(new FilePrefsStorage(File1));
        // A failed read does not stop the engine from starting; it is reported here, and the store
        // begins empty.
        Assert.NotNull(Prefs.StorageProblem);
        Assert.False(Prefs.HasKey("userId"));

        // The game plays on in memory; nothing it saves reaches the file.
        Prefs.SetString("userId", "fresh-install");
        Prefs.SetInt("Init", 1);
        Assert.Equal(1, Prefs.GetInt("Init"));
        // The lock is already released, so a write would now succeed. The file stays intact only
        // because the store refuses to save after a failed read; explicit save, pause and shutdown
        // are each tried.
        Prefs.Save();
        app.SetPaused(true);
        app.Shutdown();
        Assert.Equal(content, File.ReadAllText(File1));
        Assert.False(File.Exists(File1 + ".tmp"));
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        Assert.Equal(1, errors.Count(e => e.Contains("not saved")));   // said once, not on every save
    }

    [Fact]
    public void The_file_and_its_temporary_are_owner_only()
    {
        // Unix file modes are not supported on Windows, so there the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // A temporary file left behind world-readable by an older build must not keep its mode.
        File.WriteAllText(File1 + ".tmp", "");
        // These bits are rw-r--r--: the owner may write, everyone may read. The real file gets the
        // same mode below, so neither can supply the expected owner-only mode by itself.
        File.SetUnixFileMode(File1 + ".tmp", (UnixFileMode)0b110_100_100);
        File.WriteAllText(File1, "{}");
        File.SetUnixFileMode(File1, (UnixFileMode)0b110_100_100);
        var app = Start(new FilePrefsStorage(File1));
        Prefs.SetString("secret", "s3cr3t");
        app.Shutdown();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File1));

        // The sub directory does not exist yet, so saving has to create it, and the new file has
        // no earlier mode to inherit.
        var fresh = Path.Combine(dir, "sub", "prefs.json");
        app = Start(new FilePrefsStorage(fresh));
        Prefs.SetInt("Init", 1);
        app.Shutdown();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(fresh));
    }

    [Fact]
    public async Task File_survives_a_writer_killed_while_writing()
    {
        // The writer runs as a separate process because it must be killed outright, with no chance
        // to flush or clean up. Its assembly has to be in the test's output directory.
        string writer = Path.Combine(AppContext.BaseDirectory, "Kivora.PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"missing {writer}");
        // The fixed seed repeats the same targets on each run; a target lies between 20 and 79
        // flushes.
        var rng = new Random(7);
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(File1);
            using var p = Process.Start(psi)!;
            int last = 0;
            int target = 20 + rng.Next(60);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            try
            {
                while (last < target && DateTime.UtcNow < deadline)
                {
                    // Bounded: a writer that hangs without output fails the test instead of stalling it.
                    var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    if (line == null) break;
                    if (line.StartsWith("flushed ")) last = int.Parse(line[8..]);
                }
            }
            finally
            {
                // Being in finally, the kill also happens when a read times out. Waiting for the
                // exit matters because the file is read next and must no longer be changing.
                p.Kill(entireProcessTree: true);
                p.WaitForExit(10_000);
            }
            // Lines the writer printed before it died but that were not read yet.
            for (string? line; (line = await p.StandardOutput.ReadLineAsync()) != null;)
                if (line.StartsWith("flushed ") && int.TryParse(line[8..], out int n)) last = n;
            // The writer runs ahead of the reader, so the buffered lines had to be drained first;
            // otherwise last would lag behind the file by more than one flush.
            Assert.True(last >= target, $"writer reported only {last} flushes");

            var app = Start(new FilePrefsStorage(File1));
            int counter = Prefs.GetInt("counter");
            // The kill may land after the rename but before the line was printed.
            Assert.InRange(counter, last, last + 1);
            // The three values must come from the same save. With counter 42, padding ends in "42"
            // and half is 21; a mix would mean a partly written file was loaded.
            Assert.EndsWith(counter.ToString(), Prefs.GetString("padding"));
            Assert.Equal(counter / 2f, Prefs.GetFloat("half"));
            app.Shutdown();
        }
        Assert.Empty(errors);
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }
}
