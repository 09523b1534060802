/*
 * Launches itself once per measurement with --child, reads the tagged lines the child writes to
 * standard output, and turns them into tables. RunChild starts the process and collects its lines;
 * Child picks the mode, runs the game host in-process and prints FIG, STARTS, RSS, COLD, MAP or
 * ALLOC lines. Print and ParseFigures are the two ends of the FIG format, so their field order has
 * to change together. The shared status variable turns 1 when a child fails or yields no usable
 * line, and becomes the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Kivora.Bench.Desktop;
using Kivora.Desktop.Hosting;
using Kivora.Game;

// The real window (software GL under Xvfb here): the demo scene beside the game's real screens in one run.
//  - static screens, uncapped: the demo, home, the training select dialog (and the stress screen);
//  - a scripted ten-question training run at 60 fps, with and without the clip prefetch: listening, the four
//    answers, the reveal, the results, and the question start (SetUp2 -> clip playing);
//  - the cold start: time to home shown and peak RSS, with and without the embedded server.
// Each measurement is a process of its own, so each gets a fresh window. Without a display it re-runs itself
// under xvfb-run.
const int Frames = 600, Warmup = 60, Rounds = 3;
// Not a scene name: Child runs HomeScene for it but skips the saved preferences, and the slash
// puts its data one directory deeper.
const string FirstRunHome = "HomeScene/first-run";
var inv = CultureInfo.InvariantCulture;
string tmp = Path.Combine(Path.GetTempPath(), "kivora-bench-desktop");

// Has to come before the first output, because the parent parses what a child prints, and before
// the code that would launch more children.
if (args.Length >= 1 && args[0] == "--child") return Child(args[1..]);

string self = Environment.ProcessPath!;
string dll = typeof(StressScene).Assembly.Location;
bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
bool quick = args.Contains("--quick");
bool screensOnly = args.Contains("--screens");
bool runOnly = args.Contains("--run");
bool coldOnly = args.Contains("--cold");
Console.WriteLine($"desktop bench, 540x960 window{(haveDisplay ? "" : ", under xvfb-run (software GL)")}, {Environment.ProcessorCount} cores, " +
    $"load average {LoadAverage()} (software GL shares the cores: other work moves every figure)");
int status = 0;

// ---- static screens, uncapped ----
var screens = new[] { "DemoScene", "HomeScene", FirstRunHome, TrainingDirector.SceneName, StressScene.Name };
var results = screens.ToDictionary(s => s, _ => new List<PhaseFigures>());
// Zero rounds when --run or --cold asks for another part. Rounds form the outer loop, so a scene's
// repeats are spread over time instead of running back to back.
for (int round = 0; round < (runOnly || coldOnly ? 0 : quick ? 1 : Rounds); round++)
    foreach (var scene in screens)
        foreach (var line in RunChild("screen", scene))
            if (line.StartsWith("FIG ", StringComparison.Ordinal)) results[scene].Add(ParseFigures(line));
if (!runOnly && !coldOnly)
{
Console.WriteLine();
Console.WriteLine($"static screens, uncapped, {Frames} frames after {Warmup} warm-up, median of {(quick ? 1 : Rounds)} runs (by mean)");
Console.WriteLine($"{"screen",-22} {"mean",8} {"p99",8} {"max",8} {">16.7",6} {"B/frame",8} {"quads",7} {"tex sw",7} {"layouts",8} {"fill",5} {"vs demo",8}");
double demoMean = Median(results["DemoScene"]).MeanMs;
foreach (var scene in screens)
{
    if (results[scene].Count == 0) { status = 1; continue; }
    var f = Median(results[scene]);
    string label = scene == TrainingDirector.SceneName ? "training select dialog" : scene == FirstRunHome ? "home, first-run dialog" : scene == "HomeScene" ? "home" : scene;
    Console.WriteLine($"{label,-22} {f.MeanMs,6:0.00}ms {f.P99Ms,6:0.00}ms {f.MaxMs,6:0.00}ms {f.Over16,6} {f.BytesPerFrame,8:0} {f.QuadsPerFrame,7:0} {f.SwitchesPerFrame,7:0.0} {f.LayoutsPerFrame,8:0.00} {f.FillPerFrame,5:0.00} {f.MeanMs / demoMean,7:0.00}x");
}
}

if (screensOnly) return status;

// ---- the training run, 60 fps, with and without prefetch ----
foreach (var prefetch in coldOnly ? Array.Empty<bool>() : runOnly ? new[] { true } : new[] { true, false })
{
    // The loop is empty for --cold, has one pass with prefetch on for --run, and two passes
    // otherwise.
    var lines = RunChild("run", prefetch ? "prefetch" : "no-prefetch");
    Console.WriteLine();
    Console.WriteLine($"training run, {TrainingRunScript.Questions} questions, 60 fps, embedded server, prefetch {(prefetch ? "on" : "off")}");
    Console.WriteLine($"{"screen",-22} {"frames",6} {"mean",8} {"p99",8} {"max",8} {">16.7",6} {">33.4",6} {"B/frame",8} {"alloc fr",8} {"quads",7} {"tex sw",7} {"layouts",8} {"fill",5}");
    foreach (var line in lines)
    {
        if (line.StartsWith("FIG ", StringComparison.Ordinal))
        {
            var f = ParseFigures(line);
            Console.WriteLine($"{f.Name,-22} {f.Frames,6} {f.MeanMs,6:0.00}ms {f.P99Ms,6:0.00}ms {f.MaxMs,6:0.00}ms {f.Over16,6} {f.Over33,6} {f.BytesPerFrame,8:0} {f.AllocatingFrames,8} {f.QuadsPerFrame,7:0} {f.SwitchesPerFrame,7:0.0} {f.LayoutsPerFrame,8:0.00} {f.FillPerFrame,5:0.00}");
        }
        else if (line.StartsWith("STARTS ", StringComparison.Ordinal) || line.StartsWith("RSS ", StringComparison.Ordinal)
            || line.StartsWith("MAP ", StringComparison.Ordinal)) Console.WriteLine(line);
    }
    // Child writes STARTS after the host has returned, so a missing line means the run did not get
    // to its end.
    if (!lines.Any(l => l.StartsWith("STARTS ", StringComparison.Ordinal))) status = 1;
}

if (runOnly) return status;

// ---- cold start ----
Console.WriteLine();
Console.WriteLine($"cold start to home shown (first frame of the home screen on screen), median of {(quick ? 1 : 5)} starts");
foreach (var server in new[] { true, false })
{
    var shown = new List<double>(); var rss = new List<double>(); var whole = new List<double>();
    for (int i = 0; i < (quick ? 1 : 5); i++)
    {
        var watch = Stopwatch.StartNew();
        var lines = RunChild("cold", server ? "server" : "no-server");
        watch.Stop();
        foreach (var line in lines)
            if (line.StartsWith("COLD ", StringComparison.Ordinal))
            {
                var p = line.Split(' ');
                shown.Add(double.Parse(p[1], inv)); rss.Add(double.Parse(p[2], inv));
            }
            else if (i == 0 && line.StartsWith("MAP ", StringComparison.Ordinal)) Console.WriteLine($"{(server ? "server" : "no-server")} {line}");
        // Timed from the parent, so it also holds process start, xvfb-run and the time the child
        // stays up under --quit-after.
        whole.Add(watch.Elapsed.TotalMilliseconds);
    }
    if (shown.Count == 0) { status = 1; continue; }
    Console.WriteLine($"{(server ? "embedded server" : "--no-server"),-16} home shown {Med(shown),6:0} ms, peak RSS {Med(rss),5:0} MB (whole launch {Med(whole):0} ms incl. xvfb)");
}
return status;

// Runs one measurement in a new process and returns its standard output. A timeout or non-zero
// exit sets status and goes to standard error, but the lines read so far are still returned, so
// callers must cope with an incomplete list.
List<string> RunChild(string mode, string what)
{
    var psi = haveDisplay ? new ProcessStartInfo(self) : new ProcessStartInfo("xvfb-run");
    // ArgumentList passes the -screen text as a single argument, which xvfb-run's -s needs; -a
    // lets it look for a free display number.
    if (!haveDisplay) foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24", self }) psi.ArgumentList.Add(a);
    // Started through the dotnet host, the process path is dotnet itself, so the assembly must
    // come first; an executable of its own takes the arguments directly.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
    foreach (var a in new[] { "--child", mode, what }) psi.ArgumentList.Add(a);
    if (args.Contains("--allocs")) psi.ArgumentList.Add("--allocs");
    if (args.Contains("--maps")) psi.ArgumentList.Add("--maps");
    // A server of its own on a free port: another game on this machine may hold the default one.
    string address = "http://127.0.0.1:" + FreePort();
    psi.Environment["KIVORA_CLIP_HOST_ADDRESS"] = address;
    psi.Environment["KIVORA_BACKEND_ADDRESS"] = address;
    psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "1";
    psi.RedirectStandardOutput = true;
    psi.RedirectStandardError = true;
    using var p = Process.Start(psi)!;
    // Drained in the background while the loop below reads standard output: a child that filled
    // the error pipe would otherwise block, and both processes would wait for ever.
    var err = p.StandardError.ReadToEndAsync();
    var lines = new List<string>();
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null) lines.Add(line);
    // Ten minutes, counted from the end of the child's output. The whole tree is killed because
    // under xvfb-run the game is a descendant, not the process started here.
    if (!p.WaitForExit(600_000)) { p.Kill(entireProcessTree: true); Console.Error.WriteLine($"{mode} {what}: timed out"); status = 1; }
    else if (p.ExitCode != 0) { status = 1; Console.Error.WriteLine($"{mode} {what}: exit {p.ExitCode}\n{err.Result}\n{string.Join('\n', lines.TakeLast(10))}"); }
    return lines;
}

static string LoadAverage()
{
    try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "?"; }
}

static int FreePort()
{
    // Port 0 makes the system pick a free port. The listener is stopped before returning because
    // the child has to bind that port itself.
    var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
    l.Start();
    int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return port;
}

// Takes the upper middle for an even count: index 2 of four values, and also of five. The list
// must not be empty.
static double Med(List<double> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }

// Returns one whole run, the one with the middle mean, so a table row never mixes figures from
// different runs. Means 2.1, 2.4 and 9.0 select index 1, the 2.4 run.
static PhaseFigures Median(List<PhaseFigures> runs) => runs.OrderBy(r => r.MeanMs).ElementAt(runs.Count / 2);

// Splits on spaces, so a name must not contain any; p[0] is the FIG tag and the name is p[1].
PhaseFigures ParseFigures(string line)
{
    var p = line.Split(' ');
    double D(int i) => double.Parse(p[i], inv);
    return new PhaseFigures(p[1], int.Parse(p[2], inv), D(3), D(4), D(5), int.Parse(p[6], inv), int.Parse(p[7], inv), D(8), int.Parse(p[9], inv), D(10), D(11), D(12), D(13));
}

int Child(string[] a)
{
    string mode = a[0], what = a[1];
    using var sampler = a.Contains("--allocs") ? new AllocationSampler() : null;
    // The sampler filters by thread, so it is bound here, on the thread that goes on to call
    // DesktopHost.Run.
    sampler?.WatchThisThread();
    var maps = a.Contains("--maps") ? new ResidentMaps() : null;
    string data = Path.Combine(tmp, mode + "-" + what + "-" + Environment.ProcessId);
    // Process ids are reused; leftovers under the same name would bring old preferences into a run
    // meant to start fresh.
    if (Directory.Exists(data)) Directory.Delete(data, true);
    var phase = new ScreenPhase();
    int rc;
    switch (mode)
    {
        case "screen":
        {
            var stats = new FrameStats { Warmup = Warmup };
            // Home as a returning player sees it; the first-run variant keeps the consent dialog over it.
            if (what == "HomeScene") ReturningPlayer(data);
            string scene = what == FirstRunHome ? "HomeScene" : what;
            var o = DesktopOptions.Parse(new[] { "--scene", scene, "--frames", (Frames + Warmup).ToString(inv), "--no-vsync", "--no-server", "--data-dir", data });
            rc = DesktopHost.Run(o, app =>
            {
                Kivora.Desktop.Demo.DemoScene.Register(app);
                app.Scenes.Register(StressScene.Name, StressScene.Build);
            }, stats);
            Print(stats.For(FrameStats.AllFrames) with { Name = what });
            break;
        }
        case "run":
        {
            // A static switch, set before the host starts; it cannot leak into the other variant
            // because that runs in its own process.
            QuizClipPlayer.PrefetchEnabled = what == "prefetch";
            Directory.CreateDirectory(data);
            string script = Path.Combine(data, "run.script");
            File.WriteAllText(script, TrainingRunScript.Text());
            var starts = new List<(long Frames, double Ms)>();
            int seen = 0;
            var stats = new FrameStats
            {
                // The first frame (fonts, pictures and the scene's first layout) is the start's, not a screen's.
                Warmup = 1,
                Phase = () =>
                {
                    string? name = phase.Classify();
                    // Classify runs first because it refreshes phase.Director when the scene
                    // changes. A start is recorded when the counter has grown: going from 0 to 1
                    // adds an entry, and later frames still at 1 add none.
                    if (phase.Director?.clips is { } c && c.QuestionStarts > seen)
                    {
                        seen = c.QuestionStarts;
                        starts.Add((c.LastStartFrames, c.LastStartSeconds * 1000));
                    }
                    return name;
                },
            };
            var o = DesktopOptions.Parse(new[] { "--scene", TrainingDirector.SceneName, "--script", script, "--screenshots", Path.Combine(data, "shots"), "--data-dir", data });
            rc = DesktopHost.Run(o, null, stats);
            foreach (var name in new[] { "select", "between", "listening", "answers", "reveal", "results" }) Print(stats.For(name));
            Print(stats.For(FrameStats.AllFrames) with { Name = "whole-run" });
            // The first question is listed but kept out of the maximum and mean, so ten starts are
            // averaged over nine.
            Console.WriteLine("STARTS question start SetUp2 -> clip playing: " +
                string.Join(", ", starts.Select((s, i) => $"q{i + 1} {s.Frames} fr/{s.Ms:0} ms")) +
                (starts.Count > 1 ? $"; questions 2-{starts.Count}: max {starts.Skip(1).Max(s => s.Frames)} frames, mean {starts.Skip(1).Average(s => s.Ms):0.0} ms" : ""));
            Console.WriteLine($"RSS peak {PeakMemory.Megabytes():0} MB over the run (game + embedded server)");
            break;
        }
        case "cold":
        {
            double shown = 0;
            var stats = new FrameStats { FirstFrameShown = t => shown = t.TotalMilliseconds };
            // Long enough for the embedded server, which starts after the first frame, to be up and in the peak.
            var args2 = new List<string> { "--scene", "HomeScene", "--quit-after", "3", "--data-dir", data };
            if (what == "no-server") args2.Add("--no-server");
            rc = DesktopHost.Run(DesktopOptions.Parse(args2), null, stats);
            Console.WriteLine(string.Create(inv, $"COLD {shown:0.0} {PeakMemory.Megabytes():0.0}"));
            break;
        }
        default:
            Console.Error.WriteLine($"unknown child mode {mode}");
            return 2;
    }
    if (maps != null)
    {
        // Joins the sampling thread first, so the fields Lines reads no longer change.
        maps.Dispose();
        foreach (var l in maps.Lines()) Console.WriteLine(l);
    }
    // A tick stands for about 100 KB, so 12 ticks print as 1200 KB; the figure is an estimate.
    if (sampler != null)
        foreach (var (type, ticks) in sampler.Top(15)) Console.WriteLine($"ALLOC {ticks * 100} KB {type}");
    try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    return rc;
}

static void ReturningPlayer(string data)
{
    Directory.CreateDirectory(data);
    new Kivora.Engine.FilePrefsStorage(Path.Combine(data, "prefs.json"))
        .Save(new Dictionary<string, Kivora.Engine.PrefValue> { ["Init"] = Kivora.Engine.PrefValue.Of(1) });
}

void Print(PhaseFigures f) => Console.WriteLine(string.Create(inv,
    $"FIG {f.Name} {f.Frames} {f.MeanMs:0.000} {f.P99Ms:0.000} {f.MaxMs:0.000} {f.Over16} {f.Over33} {f.BytesPerFrame:0.0} {f.AllocatingFrames} {f.QuadsPerFrame:0.0} {f.SwitchesPerFrame:0.00} {f.LayoutsPerFrame:0.000} {f.FillPerFrame:0.000}"));
