/*
 * Measures how promptly a quiz question starts its clip and how exactly a press is timed, printing
 * each result as it finishes. The latency part runs a real local server and clip player in a
 * headless host and measures real elapsed time. The press part needs no server: it steps a
 * headless host's clock and compares two timers with a known answer time. The log part only parses
 * text from an earlier run. Percentiles in all three are by nearest rank, through a shared helper.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kivora.Bench;
using Kivora.Bench.Quiz;
using Kivora.Engine;
using Kivora.Game;
using Kivora.Platform.Web;
using Kivora.Server.Hosting;
using Kivora.Testing;

// Quiz timing: (1) question latency from SetUp2 to the clip playing, against the clip host on loopback;
// (2) buzz-time error with presses injected at known times, beside a frame-counted timer;
// (3) optionally, from a desktop run's log, how long after the clip was heard the answer timer started.
// Usage: dotnet run --project bench/Kivora.Bench.Quiz -c Release -- [questions=200] [presses=5000] [desktop-log]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int questions = args.Length > 0 && int.TryParse(args[0], out var q) ? q : 200;
int presses = args.Length > 1 && int.TryParse(args[1], out var pr) ? pr : 5000;
string? desktopLog = args.Length > 2 ? args[2] : null;
Log.Echo = false;

await QuestionLatency(questions);
BuzzError(presses);
if (desktopLog != null) AudibleOffset(desktopLog);
return 0;

// Times each question from StartSetUp2 until its clip plays, in two passes over the same server,
// first without and then with the clip cache. Each pass gets its own fetcher and host, so nothing
// cached in the fetcher carries over.
static async Task QuestionLatency(int questions)
{
    string repoClips = Path.Combine(RepoPaths.Root, "clips");
    var temp = Path.Combine(Path.GetTempPath(), "kv-bench-quiz-" + Guid.NewGuid().ToString("N"));
    var ids = new List<int>();
    string clipsRoot;
    var intro = Path.Combine(repoClips, "intro");
    if (Directory.Exists(intro) && Directory.EnumerateFiles(intro, "*.mp3").Any())
    {
        clipsRoot = repoClips;
        foreach (var f in Directory.EnumerateFiles(intro, "songs_*_i.mp3"))
            if (int.TryParse(Path.GetFileName(f)[6..^6], out int id)) ids.Add(id);
    }
    else
    {
        // No rendered clips yet: ten seconds of MP3 frames per song stand in for them.
        clipsRoot = Path.Combine(temp, "clips");
        Directory.CreateDirectory(Path.Combine(clipsRoot, "intro"));
        // The same ten seconds of bytes serve all 50 songs, under the file name pattern that the
        // branch above reads.
        var bytes = SilentFrames(10);
        for (int id = 1; id <= 50; id++)
        {
            File.WriteAllBytes(Path.Combine(clipsRoot, "intro", $"songs_{id:00000}_i.mp3"), bytes);
            ids.Add(id);
        }
    }
    Directory.CreateDirectory(Path.Combine(temp, "data"));
    // Port 0 lets the system pick a free port, so the real address has to come from server.BaseUrl
    // afterwards.
    var options = new ServerOptions { Url = "http://127.0.0.1:0", ClipsRoot = clipsRoot, DataDir = Path.Combine(temp, "data") };
    await using var server = await KivoraServer.StartAsync(options, ["--Logging:LogLevel:Default=Warning"]);

    foreach (bool cached in new[] { false, true })
    {
        using var fetcher = new HttpWebFetcher(TimeSpan.FromSeconds(5), cacheBytes: cached ? HttpWebFetcher.DefaultCacheBytes : 0);
        using var host = new HeadlessHost();
        host.App.Platform.Web = fetcher;
        GameSettings.Current = new GameSettings { ClipHostAddress = server.BaseUrl };
        GameData.isIntroQuiz = true;
        ClipOwner owner = null!;
        host.Register("Q", _ => owner = new Node("owner").AddComponent<ClipOwner>());
        host.LoadScene("Q");
        var latencies = new List<double>();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < questions; i++)
        {
            // With the cache on, twenty songs come round again and again, as a run that repeats songs does.
            owner.song = new Songs { id = ids[i % (cached ? Math.Min(20, ids.Count) : ids.Count)] };
            owner.timerStarted = false;
            long t0 = Stopwatch.GetTimestamp();
            owner.clips.StartSetUp2();
            // Both conditions must hold: the player has marked the question as started and its
            // audio is really playing.
            while (!(owner.clips.isStart && owner.clips.audios?.IsPlaying == true))
            {
                // The stopwatch started before the loop, so the two minutes cover all questions of
                // this pass, not one question.
                if (wall.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("clip host did not answer");
                host.Frames(1);
                Thread.Sleep(0);
            }
            latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            owner.clips.SetStop();
        }
        // The first asks warm the connection; the figures are over the rest.
        var steady = latencies.Skip(Math.Min(5, latencies.Count / 10)).ToList();
        // The skip above is a tenth of the questions but at most five: 200 questions leave 195, 20
        // leave 18, and fewer than ten leave all.
        Console.WriteLine($"question latency SetUp2 -> clip playing ({(cached ? "clip cache on, 20 songs repeating" : "no cache, every clip downloaded")}, " +
                          $"{steady.Count} questions, {(cached ? Math.Min(20, ids.Count) : ids.Count)} distinct clips, clip host {server.BaseUrl}): " +
                          $"p50 {NearestRank.Percentile(steady, 50):F2} ms  p95 {NearestRank.Percentile(steady, 95):F2} ms  max {steady.Max():F2} ms");
    }
    Console.WriteLine("  (headless frames run back to back; in the window a question also waits for its next frame, up to 16.7 ms)");
    // The temporary folder exists even when real clips are used, since it also holds the server's
    // data. An IOException during cleanup is ignored so that it can't spoil a finished
    // measurement.
    try { Directory.Delete(temp, true); } catch (IOException) { }
}

// Injects presses at known moments and compares both timers with the true answer time. The probe
// and the timer sit on one node that covers the screen, and its button passes the press to the
// probe.
static void BuzzError(int presses)
{
    using var host = new HeadlessHost();
    PressProbe probe = null!;
    host.Register("P", _ =>
    {
        var n = new Node("gObj");
        n.Rect.Place(0, 0, 1080, 1920);
        n.AddComponent<Text>();
        var timer = n.AddComponent<TimerScript>();
        probe = n.AddComponent<PressProbe>();
        probe.timer = timer;
        n.AddComponent<Button>().AddListener(() => probe.Press());
        n.GetComponent<Button>()!.FireOnPress = true;
    });
    host.LoadScene("P");
    GameData.quizNum = -1;
    // The fixed seed repeats the same sequence of start and answer times on each run.
    var rnd = new Random(42);
    var ours = new List<double>();
    var frames = new List<double>();
    for (int i = 0; i < presses; i++)
    {
        // The clip is heard at some moment between frames; the press comes 0.2 to 9.8 s later.
        double start = host.Clock.Now + rnd.NextDouble() / 60;
        double answer = 0.2 + rnd.NextDouble() * 9.6;
        probe.timer.Reset();
        // The timer starts from an exact moment that usually lies between two frames, while the
        // probe waits for the first frame at or after it.
        probe.timer.ResumeFrom(start);
        probe.startAt = start;
        probe.pressed = null;
        probe.frameRunning = false;
        double at = start + answer;
        while (host.Clock.Now + 1.0 / HeadlessHost.FramesPerSecond < at) host.Frames(1);
        // The loop above stops once the next frame would reach the press time. The press is then
        // queued with its exact time stamp, and the single frame below handles it.
        host.App.Input.PointerDown(540, 960, at);
        host.App.Input.PointerUp(540, 960, at);
        host.Frames(1);
        ours.Add(Math.Abs(probe.timer.Elapsed - answer) * 1000);
        // This reading is a sum of whole frame durations, so it can't show where inside a frame
        // the clip started or the press fell.
        frames.Add(Math.Abs(probe.frameReading - answer) * 1000);
        // One to three idle frames separate the presses.
        host.Frames(1 + rnd.Next(3));
    }
    Console.WriteLine($"buzz-time error over {presses} presses at known times (60 FPS frames):");
    Console.WriteLine($"  answer timer (audio-clock start, press time stamp): max {ours.Max():F3} ms  p99 {NearestRank.Percentile(ours, 99):F3} ms");
    Console.WriteLine($"  frame-counted timer:                                 max {frames.Max():F3} ms  p99 {NearestRank.Percentile(frames, 99):F3} ms");
    int shownWrong = 0;
    // 5 ms is half of the 10 ms step of a time shown with two decimals.
    for (int i = 0; i < ours.Count; i++) if (ours[i] >= 5) shownWrong++;
    Console.WriteLine($"  presses whose two-decimal time could differ from the true time: {shownWrong}");
}

// Reads two numbers from each matching log line and converts them from seconds to milliseconds.
// "answer timer starts 0.512 s after the clip is heard (heard 0.030 s after play)" gives an offset
// of 512 and a device delay of 30.
static void AudibleOffset(string log)
{
    var rx = new Regex(@"answer timer starts ([0-9.]+) s after the clip is heard \(heard ([0-9.]+) s after play\)");
    var offsets = new List<double>();
    var device = new List<double>();
    foreach (var line in File.ReadLines(log))
        if (rx.Match(line) is { Success: true } m)
        {
            offsets.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 1000);
            device.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) * 1000);
        }
    // Returning here matters because Max throws on an empty list.
    if (offsets.Count == 0)
    {
        Console.WriteLine($"desktop log {log}: no answer-timer lines");
        return;
    }
    Console.WriteLine($"desktop ({offsets.Count} questions): answer timer start - first audible sample: " +
                      $"p50 {NearestRank.Percentile(offsets, 50):F1} ms  max {offsets.Max():F1} ms (500 ms is the intended listening pause); " +
                      $"play -> audible p50 {NearestRank.Percentile(device, 50):F1} ms");
}

// Rounds up to whole frames of 1,152 samples at 44,100 per second. Ten seconds need 382.8, so 383
// frames of 417 bytes, 159,711 bytes in all; after its first four bytes each frame stays zero.
static byte[] SilentFrames(double seconds)
{
    int n = (int)Math.Ceiling(seconds * 44100 / 1152);
    var data = new byte[n * 417];
    for (int i = 0; i < n; i++) { data[i * 417] = 0xFF; data[i * 417 + 1] = 0xFB; data[i * 417 + 2] = 0x90; data[i * 417 + 3] = 0x64; }
    return data;
}
