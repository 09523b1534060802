/*
 * Carries one measurement from arguments to exit code. A private server and a recorder are started
 * and handed to the cleanup before this process opens its own audio device on that server. The
 * clips are then decoded and played one by one while the monitor is recorded, and the recording is
 * searched only after the recorder has stopped. The exit code is 0 for a finished or skipped run,
 * 1 when no clip was found, 2 for a bad argument and 3 when the time budget ran out.
 */
using System.Diagnostics;
using System.Globalization;
using Kivora.Bench.AudioOffset;
using Kivora.Desktop.Audio;
using Kivora.Engine;
using Raylib_cs;

// How far the desktop build's AudibleAt (and so the answer timer, which opens half a second after it) sits from the
// first sample that is actually heard. Clips play through the desktop's own audio backend into a null sink of a
// private sound server; the sink's monitor is recorded and tied to the engine clock; each clip is found in the
// recording by cross-correlation. Figures are printed, nothing is asserted.
//
//   dotnet run -c Release --project bench/Kivora.Bench.AudioOffset -- [clips=20] [recorder-ms=2] [tones] [keep]

const double TimerPause = 0.5;          // the quiz opens the buzzer this long after the clip is heard
// Together these keep plays at least 1.05 s apart. The search further down covers about 0.8 s from
// just before a call, so it ends before the next clip starts.
const double PlaySeconds = 0.7, GapSeconds = 0.35;
const int SinkRate = 44100;
var budget = TimeSpan.FromSeconds(110);

int clipCount = 20;
double recorderLatencyMs = 2;
bool keep = false, tones = false;
foreach (var a in args)
{
    // Counts above 60 are cut to 60, while 0 or a non-number fails this test and ends up as an
    // unknown argument.
    if (a.StartsWith("clips=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(6), out var n) && n > 0) clipCount = Math.Min(n, 60);
    else if (a.StartsWith("recorder-ms=", StringComparison.Ordinal) && double.TryParse(a.AsSpan(12), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) && ms >= 1 && ms <= 50)
        recorderLatencyMs = ms;
    else if (a == "keep") keep = true;
    else if (a == "tones") tones = true;
    else { Console.Error.WriteLine($"unknown argument '{a}' (use clips=N, recorder-ms=1..50, tones, keep)"); return 2; }
}

var wall = Stopwatch.StartNew();
var clock = new StopwatchClock();
var cleanup = new Cleanup();
Console.CancelKeyPress += (_, e) => { cleanup.KillProcesses(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => cleanup.KillProcesses();
// Fires once, since the period is infinite. Environment.Exit raises ProcessExit, which calls
// KillProcesses again; ids that are already gone are ignored there.
using var watchdog = new Timer(_ =>
{
    Console.WriteLine($"audio offset: stopped after {budget.TotalSeconds:F0} s (time budget); the sound server and recorder were ended");
    cleanup.KillProcesses();
    try { cleanup.DisposeAll(); } catch (Exception e) { Console.Error.WriteLine("cleanup: " + e.Message); }
    Environment.Exit(3);
}, null, budget, Timeout.InfiniteTimeSpan);

string? daemonPath = PrivateSoundServer.FindTool("pulseaudio"), parecPath = PrivateSoundServer.FindTool("parec");
if (daemonPath == null || parecPath == null || PrivateSoundServer.FindTool("pactl") == null)
    return Skip("pulseaudio, parec or pactl is not installed (apt packages pulseaudio and pulseaudio-utils)");

string root = RepoRoot();
var sources = ClipSources.Pick(tones ? null : root, clipCount, out string origin);
if (sources.Count == 0) return Skip("no clips under clips/intro and no way to make test tones (lame missing)");

var server = PrivateSoundServer.Start(daemonPath, SinkRate, TimeSpan.FromSeconds(8), keep, out var why);
if (server == null) return Skip(why!);
cleanup.Add(server, server.DaemonPid);

// Room for 120 s outlasts the 110 s budget, so the sample buffer need not grow, and be copied
// under its lock, during a run.
var rec = MonitorRecorder.Start(clock, server, parecPath, recorderLatencyMs, maxSeconds: 120);
// Added after the server, so the reverse order of the cleanup ends the recorder while its server
// is still running.
cleanup.Add(rec, rec.Pid);
int status = 0;
bool deviceOpen = false;
RaylibAudioBackend? backend = null;
try
{
    if (!rec.WaitRunning(TimeSpan.FromSeconds(8)))
        return Skip("the monitor recorder did not start on the private sound server");

    // Has to come before InitAudioDevice: the audio library picks its server from the environment
    // when it connects.
    server.PointThisProcessHere();
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitAudioDevice();
    deviceOpen = Raylib.IsAudioDeviceReady();
    if (!deviceOpen) return Skip("the audio library found no output device on the private sound server");
    // A ready device alone does not prove where it opened. A playback stream listed on this server
    // does; a failed pactl call gives null and counts as no stream.
    var streams = server.Ctl(TimeSpan.FromSeconds(3), "list", "short", "sink-inputs");
    if (string.IsNullOrWhiteSpace(streams))
        return Skip("the audio device opened, but not on the private sound server (no playback stream there)");

    double latency = OutputLatency(out string latencySource);
    backend = new RaylibAudioBackend(clock, deviceReady: true, latency);
    var clips = new List<(string Name, AudioClip Clip, float[] Reference, int First)>();
    foreach (var s in sources)
    {
        var clip = backend.Decode(s.Bytes, s.Name, s.Ext);
        using var pcm = ClipDecoder.Decode(s.Bytes, s.Ext);
        // Mono builds its own array, so the reference stays valid after pcm is disposed at the end
        // of this pass, even when Resample returns its input unchanged.
        var reference = Onset.Resample(Onset.Mono(pcm), pcm.SampleRate, SinkRate);
        int first = Onset.FirstAbove(reference, Onset.Threshold);
        if (first < 0) { Console.WriteLine($"{s.Name}: silent throughout, left out"); continue; }
        clips.Add((s.Name, clip, reference, first));
    }
    if (clips.Count == 0) return Skip("every clip was silent");

    Console.WriteLine($"audio offset: {clips.Count} clips ({origin}), desktop audio backend into a null sink at {SinkRate} Hz of a private sound server,");
    Console.WriteLine($"  monitor recorded with a {recorderLatencyMs} ms recorder latency; backend output latency {latency * 1000:F1} ms ({latencySource}),");
    string queueSource = Environment.GetEnvironmentVariable(RaylibAudioBackend.QueueLatencyVariable) is { Length: > 0 }
        ? RaylibAudioBackend.QueueLatencyVariable : "the backend's default";
    Console.WriteLine($"  used only for a play no mixing pass picks up; a mixing pass's end to its first frame heard {backend.Mix.QueueLatency * 1000:F1} ms ({queueSource})");

    var voice = backend.CreateVoice();
    // One unheard play first, so the first measured one does not carry the first-call costs.
    voice.Play(clips[0].Clip, false, 0f);
    Pump(backend, 0.25);
    // Asked while the warm-up clip is still playing, so that the reported latencies belong to a
    // running stream.
    string streamView = StreamView(server);
    voice.Stop();
    Pump(backend, GapSeconds);

    // The fixed seed repeats the same sequence of delays in each run.
    var rnd = new Random(7);
    var plays = new List<(int Clip, double CalledAt, double AudibleAt)>();
    for (int i = 0; i < clips.Count; i++)
    {
        Pump(backend, rnd.NextDouble() * 0.02);   // spread the play calls over the device's mixing period
        double called = clock.Now;
        voice.Play(clips[i].Clip, false, 1f);
        // As the quiz does: AudibleAt is reported once the device has picked the clip up; poll it with the frames.
        double? reported = voice.AudibleAt;
        var poll = Stopwatch.StartNew();
        while (reported == null && poll.Elapsed.TotalSeconds < 1.0)
        {
            Pump(backend, 1.0 / 60);
            reported = voice.AudibleAt;
        }
        // NaN marks a play whose AudibleAt was not reported within a second; it carries into the
        // three figures computed from AudibleAt.
        plays.Add((i, called, reported ?? double.NaN));
        // Polling time counts as playing time: after 0.1 s of polling, 0.6 s remain.
        Pump(backend, Math.Max(0, PlaySeconds - poll.Elapsed.TotalSeconds));
        voice.Stop();
        Pump(backend, GapSeconds);
    }
    voice.Dispose();
    // Stopping joins the reader threads, so the analysis below works on a recording that no longer
    // changes. The later Dispose calls Stop again, which then finds the process already ended.
    rec.Stop();

    Console.WriteLine($"  game stream as the sound server reports it: {streamView}");
    Console.WriteLine();
    Console.WriteLine($"{"clip",-22} {"lead-in",8} {"play→heard",10} {"AudibleAt−",10} {"raw",8} {"timer−",8} {"match",6} {"thr Δ",6}");
    Console.WriteLine($"{"",-22} {"ms",8} {"ms",10} {"sample 0",10} {"ms",8} {"first ms",8} {"",6} {"smp",6}");
    var latencies = new List<double>(); var err0 = new List<double>(); var raws = new List<double>(); var timers = new List<double>();
    var spreads = new List<double>(); var early = new List<double>(); var gains = new List<double>();
    int poor = 0;
    foreach (var p in plays)
    {
        var c = clips[p.Clip];
        // o is the clock time of recording frame 0, taken from reports around this play so that
        // clock drift over the run does not add up.
        var (o, lo, hi, _) = rec.OriginNear(p.CalledAt, 1.0);
        spreads.Add((hi - lo) * 1000);
        early.Add((o - rec.ArrivalOriginNear(p.CalledAt, 1.0)) * 1000);
        // Turns clock time into a frame number, starting 5 ms before the call to leave room for
        // error in o. With o = 2.0 and a call at 5.0 this is 2.995 × 44100, rounded down to
        // 132079.
        long searchStart = (long)Math.Floor((p.CalledAt - 0.005 - o) * SinkRate);
        // Starts the needle 220 samples (5 ms) before the first audible one, so it holds the
        // attack but not a long silent lead-in, which would give the match nothing to work on. It
        // is at most 8820 samples (200 ms) long.
        int s0 = Math.Max(0, c.First - SinkRate / 200);
        int len = Math.Min(SinkRate / 5, c.Reference.Length - s0);
        var needle = c.Reference.AsSpan(s0, len).ToArray();
        int span = (int)(0.6 * SinkRate);
        // The extra len lets the needle still fit at the last lag of the span. Frames outside the
        // recording read as 0.
        var hay = rec.Read(searchStart, span + len);
        var (lag, score) = Onset.Align(hay, needle);
        string name = c.Name.Length > 22 ? c.Name[..22] : c.Name;
        if (lag < 0 || score < 0.9)
        {
            poor++;
            Console.WriteLine($"{name,-22} not found in the recording (best match {score:F2})");
            continue;
        }
        // The lag places the needle, which begins s0 samples into the clip, so s0 is taken off
        // again. With searchStart 132079, lag 1200 and s0 780, sample 0 sits at frame 132499.
        long index0 = searchStart + lag - s0;          // recording frame where the clip's sample 0 sits
        double heard0 = o + index0 / (double)SinkRate;
        double heardFirst = heard0 + c.First / (double)SinkRate;
        // Independent check: where the recording itself first crosses the threshold (scaled by the level it was recorded at).
        double gain = Onset.Gain(hay.AsSpan(lag, len), needle);
        gains.Add(gain);
        int thr = Onset.FirstAbove(hay, (float)(Onset.Threshold * gain));
        // long.MinValue means the threshold was not crossed, and is printed as a dash.
        long thrDelta = thr < 0 ? long.MinValue : searchStart + thr - (index0 + c.First);
        // Positive values mean AudibleAt is later than the sound. The raw figure also includes the
        // clip's lead-in: an e0 of 1 ms with a 20 ms lead-in gives −19 ms, and a timer figure of
        // 481 ms.
        double lat = heard0 - p.CalledAt, e0 = p.AudibleAt - heard0, raw = p.AudibleAt - heardFirst, timer = p.AudibleAt + TimerPause - heardFirst;
        latencies.Add(lat * 1000); err0.Add(e0 * 1000); raws.Add(raw * 1000); timers.Add(timer * 1000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-22} {c.First * 1000.0 / SinkRate,8:F1} {lat * 1000,10:F2} {e0 * 1000,10:F2} {raw * 1000,8:F2} {timer * 1000,8:F2} {score,6:F3} {(thrDelta == long.MinValue ? "-" : thrDelta.ToString()),6}"));
    }

    Console.WriteLine();
    if (latencies.Count == 0)
    {
        Console.WriteLine("no clip was found in the recording: no figures");
        status = 1;
    }
    else
    {
        Console.WriteLine($"{"over " + latencies.Count + " clips (ms)",-44} {"p50",8} {"p95",8} {"min",8} {"max",8}");
        Row("play call → clip's sample 0 heard", latencies);
        Row("AudibleAt − sample 0 heard", err0);
        Row("raw: AudibleAt − first audible sample", raws);
        Row("timer start − first audible (target 500)", timers);
        spreads.Sort(); early.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"recording clock: latency reports scatter {Stats.Percentile(spreads, 50):F2} ms (p10..p90), drift {rec.DriftPpm():F0} ppm; " +
            $"monitor data arrives {Stats.Percentile(early, 50):F2} ms before it is heard"));
        gains.Sort();
        // The median gain as decibels: 0.5 would print as −6.02 dB.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"recorded level {20 * Math.Log10(Stats.Percentile(gains, 50)):F2} dB against the decoded clip; " +
            $"thr Δ = where the recording itself crosses −50 dBFS (at that level) minus the aligned first audible sample, in samples"));
        if (poor > 0) Console.WriteLine($"{poor} clip(s) not found in the recording were left out");
    }
    // The server's folder also holds the raw recording; with keep set, disposing the server leaves
    // that folder in place.
    if (keep) rec.DumpTiming(server.Dir);
    if (keep) Console.WriteLine($"recording kept: {rec.RawPath} (s16le mono {SinkRate} Hz); server folder {server.Dir}");
    Console.WriteLine($"took {wall.Elapsed.TotalSeconds:F1} s");
}
finally
{
    // The early returns inside the try pass through here too. The backend goes first, then the
    // device it plays on, and last the recorder and the server the device is connected to.
    backend?.Dispose();
    if (deviceOpen) Raylib.CloseAudioDevice();
    cleanup.DisposeAll();
}
return status;

static void Row(string label, List<double> values)
{
    // Sorts a copy, because the first and last elements are printed as min and max and the
    // caller's list keeps its play order.
    var s = values.OrderBy(v => v).ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{label,-44} {Stats.Percentile(s, 50),8:F2} {Stats.Percentile(s, 95),8:F2} {s[0],8:F2} {s[^1],8:F2}"));
}

// Keeps the backend's voices ticking as frames would, for the given time.
static void Pump(RaylibAudioBackend backend, double seconds)
{
    var sw = Stopwatch.StartNew();
    while (sw.Elapsed.TotalSeconds < seconds)
    {
        backend.Update();
        double left = seconds - sw.Elapsed.TotalSeconds;
        // Sleeps at most one 60 Hz frame between updates and shortens the last sleep to end on
        // time. With zero seconds the loop does not run, so no update happens.
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 1.0 / 60)));
    }
}

static string StreamView(PrivateSoundServer server)
{
    var text = server.Ctl(TimeSpan.FromSeconds(3), "list", "sink-inputs");
    if (text == null) return "(not available)";
    var lines = text.Split('\n').Select(l => l.Trim())
        .Where(l => l.StartsWith("Buffer Latency:", StringComparison.Ordinal) || l.StartsWith("Sink Latency:", StringComparison.Ordinal))
        .Select(l =>
        {
            var parts = l.Split(':', 2);
            // Converts microseconds, so "Sink Latency: 1500 usec" becomes "sink latency 1.5 ms". A
            // value that does not parse leaves the line as it was.
            return double.TryParse(parts[1].Replace("usec", "").Trim(), CultureInfo.InvariantCulture, out var us)
                ? $"{parts[0].ToLowerInvariant()} {us / 1000:F1} ms" : l;
        });
    var s = string.Join(", ", lines);
    return s.Length == 0 ? "(not available)" : s;
}

// The same rule as the desktop host: KIVORA_AUDIO_LATENCY_MS, else the backend's default.
static double OutputLatency(out string source)
{
    var v = Environment.GetEnvironmentVariable("KIVORA_AUDIO_LATENCY_MS");
    // An unset variable, a non-number or a value outside 0 to below 1000 selects the default; 12
    // gives 0.012 s.
    if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) && ms >= 0 && ms < 1000)
    {
        source = "KIVORA_AUDIO_LATENCY_MS";
        return ms / 1000.0;
    }
    source = "the backend's default";
    return RaylibAudioBackend.DefaultOutputLatency;
}

static int Skip(string why)
{
    Console.WriteLine("audio offset: skipped: " + why);
    // Returns 0 so that a machine without the tools or an audio device does not count as a failed
    // run.
    return 0;
}

static string RepoRoot()
{
    // Walks up from the working directory to the solution file, then tries the path stored in the
    // assembly's metadata. The last resort is the working directory itself, where ClipSources
    // generates tones if it finds no clips.
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Kivora.slnx"))) return d.FullName;
    foreach (var a in typeof(Onset).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
        if (a is System.Reflection.AssemblyMetadataAttribute { Key: "KivoraRoot", Value: { Length: > 0 } r }) return r;
    return Environment.CurrentDirectory;
}
