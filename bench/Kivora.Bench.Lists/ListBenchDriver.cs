using System.Diagnostics;
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Bench.Lists;

/// <summary>
/// Runs the phases in one window: the screen with its list empty, the 300-row list made in view, for reference the
/// same 300 rows all made at once, and the in-view list standing still (what drawing its visible rows costs without
/// scrolling). The other phases scroll the list by wheel events every frame, in alternating
/// blocks so drift of the machine hits every phase alike. The time between two updates of an uncapped loop is one
/// frame's whole main-thread work (update, layout, drawing, swap).
/// </summary>
public sealed class ListBenchDriver : Component
{
    public const int Rows = 300, Block = 250, Blocks = 6, Warmup = 120;

    /// <summary>Headless runs also count the nodes a renderer would visit each frame.</summary>
    public static bool CountNodes;

    public ScrollView view = null!;
    public readonly RowList rows = new();

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Dictionary<string, List<double>> frames = new();
    readonly Dictionary<string, List<double>> builds = new();
    readonly Dictionary<string, int> visited = new();
    readonly string[] phases = { "empty screen", "300 rows, in view", "300 rows, all made", "300 rows, in view, still" };
    readonly List<Songs> songs = Enumerable.Range(1, Rows).Select(i => new Songs
    {
        id = i, trackName = "曲名その" + i, artistName = "アーティスト" + (i % 37), tieupName = "ドラマ『テスト" + (i % 11) + "』主題歌",
    }).ToList();

    double last = double.NaN;
    int frame, phase = -1, inBlock, blocksDone;
    float direction = -1;
    int shownMax;
    bool countedLast;

    protected override void Update()
    {
        double now = clock.Elapsed.TotalMilliseconds;
        // A frame that counted nodes is not timed: the count is the bench's own work.
        if (!double.IsNaN(last) && frame > Warmup && phase >= 0 && inBlock > 1 && !countedLast) Record(phases[phase], now - last);
        countedLast = false;
        last = now;
        frame++;
        if (frame <= Warmup)
        {
            if (frame == Warmup / 2) StartPhase(1);
            if (frame == Warmup) phase = -1;
            Scroll();
            return;
        }
        if (phase < 0 || inBlock >= Block) NextBlock();
        if (phase < 0) return;
        inBlock++;
        if (phase != 3) Scroll();
        if (phase == 1) shownMax = Math.Max(shownMax, rows.ShownCount);
        if (CountNodes && inBlock % 10 == 5)
        {
            countedLast = true;
            visited[phases[phase]] = Math.Max(visited.GetValueOrDefault(phases[phase]), Visible());
        }
    }

    void NextBlock()
    {
        if (phase >= 0) blocksDone++;
        if (blocksDone >= Blocks * phases.Length)
        {
            Report();
            phase = -1;
            App.Quit();
            return;
        }
        StartPhase(blocksDone % phases.Length);
        inBlock = 0;
    }

    void StartPhase(int p)
    {
        phase = p;
        double t0 = clock.Elapsed.TotalMilliseconds;
        rows.Clear();
        if (p is 1 or 3)
            rows.FillInView(view, songs.Count, i => "Song" + i, (row, i) => BrowseList.SongRow(row, songs[i]),
                            BrowseList.RowHeight, BrowseList.RowGap);
        else if (p == 2)
            rows.Fill(this, () => songs.Count, i => "Song" + i, (row, i) => BrowseList.SongRow(row, songs[i]), onePerFrame: false);
        view.VerticalNormalizedPosition = 1;
        if (frame > Warmup && p > 0) Add(builds, phases[p], clock.Elapsed.TotalMilliseconds - t0);
    }

    void Scroll()
    {
        // About one screen a second, turning at either end.
        if (view.VerticalNormalizedPosition <= 0.001f) direction = 1;
        else if (view.VerticalNormalizedPosition >= 0.999f) direction = -1;
        var c = view.Rect.WorldBounds.Center;
        EngineApp.Current.Input.Wheel(c.X, c.Y, direction * 0.15f);
    }

    int Visible()
    {
        int n = 0;
        foreach (var root in EngineApp.Current.RenderRoots()) n += Count(root);
        return n;

        static int Count(Node node)
        {
            if (!node.ActiveSelf) return 0;
            int c = 1;
            foreach (var child in node.Children) c += Count(child);
            return c;
        }
    }

    void Record(string name, double ms) => Add(frames, name, ms);

    static void Add(Dictionary<string, List<double>> into, string name, double ms)
    {
        if (!into.TryGetValue(name, out var list)) into[name] = list = new List<double>();
        list.Add(ms);
    }

    void Report()
    {
        var empty = frames[phases[0]];
        double baseP99 = NearestRank.Percentile(empty, 99);
        Console.WriteLine($"{"phase",-20} {"frames",6} {"mean",8} {"p50",8} {"p99",8} {"p99-empty",10} {"build",8}" + (CountNodes ? $" {"nodes",6}" : ""));
        foreach (var name in phases)
        {
            var f = frames[name];
            double p99 = NearestRank.Percentile(f, 99);
            string build = builds.TryGetValue(name, out var b) ? $"{b.Max():0.00}" : "-";
            string nodes = CountNodes ? $" {visited.GetValueOrDefault(name),6}" : "";
            Console.WriteLine($"{name,-20} {f.Count,6} {f.Average(),8:0.000} {NearestRank.Percentile(f, 50),8:0.000} {p99,8:0.000} {p99 - baseP99,10:+0.000;-0.000} {build,8}{nodes}");
        }
        Console.WriteLine($"rows shown at most (in view): {shownMax} of {Rows}; times in ms, build = the slowest of {Blocks} builds" +
                          (CountNodes ? ", nodes = the most active nodes a frame would draw" : ""));
    }
}
