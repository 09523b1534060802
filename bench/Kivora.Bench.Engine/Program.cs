/*
 * Measures what one engine tick costs in time and memory on a synthetic screen, without opening a
 * window. Build makes the node tree when the scene is loaded, and Step then moves the shared clock
 * and ticks the app by one frame. Unmeasured warm-up steps and a full collection come before the
 * timed loop, whose samples are sorted to read the percentiles. The spinners' own step counts show
 * how many routines really ran.
 */
using System.Diagnostics;
using Kivora.Bench.Engine;
using Kivora.Engine;

// Engine frame cost: a 500-node screen with 20 running routines. Prints mean and p99 per frame and bytes allocated per frame.
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20_000;
const int Warmup = 3_000;

Log.Echo = false;
var clock = new BenchClock();
var app = new EngineApp(new EnginePlatform { Clock = clock, RandomSeed = 1 });
app.Scenes.Register("Bench", _ => Build());
app.LoadNow("Bench");

int nodes = 0;
foreach (var r in app.RenderRoots()) nodes += Count(r);

var times = new double[frames];
// Integer division keeps each step a whole number of clock ticks and drops any remainder.
long frameTicks = IClock.TicksPerSecond / 60;
for (int i = 0; i < Warmup; i++) Step();
GC.Collect();
GC.WaitForPendingFinalizers();
GC.Collect();

// This counter covers the calling thread, which runs Step itself. The times array was allocated
// earlier, so it isn't charged to the frames.
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
for (int i = 0; i < frames; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    Step();
    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
int gcs = GC.CollectionCount(0) - gcBefore;

Array.Sort(times);
double mean = times.Average();
double p50 = times[frames / 2];
// The array is sorted by now, so an index is a rank: 20,000 frames give index 19,800 here and
// 10,000 for p50.
double p99 = times[(int)(frames * 0.99)];
var spinners = new List<Spinner>();
foreach (var r in app.RenderRoots()) spinners.AddRange(r.GetComponentsInChildren<Spinner>());
int running = spinners.Count(s => s.Steps > 0);
Console.WriteLine($"engine update: {nodes} nodes, {running} running routines, {frames} frames after {Warmup} warm-up");
Console.WriteLine($"  mean {mean:F4} ms/frame, p50 {p50:F4} ms, p99 {p99:F4} ms, max {times[^1]:F4} ms (target < 0.5 ms)");
Console.WriteLine($"  allocated {(double)allocated / frames:F1} bytes/frame ({allocated} bytes total, {gcs} gen0 collections) (target 0)");
app.Shutdown();
return 0;

void Step()
{
    // The clock moves first, so the tick already sees the new frame's time.
    clock.Ticks += frameTicks;
    app.Tick(1.0 / 60);
}

static int Count(Node n)
{
    int c = 1;
    foreach (var ch in n.Children) c += Count(ch);
    return c;
}

static void Build()
{
    // 1 root + 4 panels × (1 header + 1 list with 30 rows of 3 nodes + ...) ≈ 500 nodes.
    var root = Ui.Root("Canvas");
    int made = 1, spinners = 0;
    for (int p = 0; p < 4; p++)
    {
        var panel = Ui.Panel(root, "panel" + p, 0, p * 480, 1080, 480, Color.White);
        made++;
        var header = Ui.Text(panel, "header" + p, "見出し", 40, 0, 0, 1080, 60);
        header.AddComponent<Ticker>();
        made++;
        var list = Ui.Scroll(panel, "list" + p, 0, 60, 1080, 420);
        var content = list.GetComponent<ScrollView>()!.Content;
        made += 2;
        // Rows cost three nodes each and are added until the running total nears 125 per panel.
        // Panel 0 starts its rows at 5 and stops at 125 after 40 rows; the last panel ends at 500.
        for (int r = 0; made < 1 + (p + 1) * 125 - 3; r++)
        {
            var row = Ui.Button(content, $"row{p}_{r}", Color.Gray, "曲名 " + r, null, 0, 0, 0, 80);
            var icon = Ui.Image(row, "icon", "images/icon", 8, 8, 64, 64);
            made += 3;
            // Every fourth row gets a spinner, ten per panel, so the first two panels use up all
            // 20. Half of them resume every frame and half on the timed wait.
            if (spinners < 20 && r % 4 == 0)
            {
                icon.AddComponent<Spinner>().EveryFrame = spinners % 2 == 0;
                spinners++;
            }
        }
    }
}
