using System.Diagnostics;
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Bench.Lists;

/// <summary>
/// Runs the phases in one window: the screen with its list empty, the 300-row list made in view, and for reference
/// the same 300 rows all made at once. Each phase scrolls the list by wheel events every frame, in alternating
/// blocks so drift of the machine hits every phase alike. The time between two updates of an uncapped loop is one
/// frame's whole main-thread work (update, layout, drawing, swap).
/// </summary>
public sealed class ListBenchDriver : Component
{
    public const int Rows = 300, Block = 300, Blocks = 4, Warmup = 120;

    public ScrollView view = null!;
    public readonly RowList rows = new();

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Dictionary<string, List<double>> frames = new();
    readonly Dictionary<string, List<double>> builds = new();
    readonly string[] phases = { "empty screen", "300 rows, in view", "300 rows, all made" };
    readonly List<Songs> songs = Enumerable.Range(1, Rows).Select(i => new Songs
    {
        id = i, trackName = "曲名その" + i, artistName = "アーティスト" + (i % 37), tieupName = "ドラマ『テスト" + (i % 11) + "』主題歌",
    }).ToList();

    double last = double.NaN;
    int frame, phase = -1, inBlock, blocksDone;
    float direction = -1;
    int madeMax;

    protected override void Update()
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (!double.IsNaN(last) && frame > Warmup && phase >= 0 && inBlock > 1) Record(phases[phase], now - last);
        last = now;
        frame++;
        if (frame <= Warmup)
        {
            if (frame == Warmup / 2) StartPhase(1);
            Scroll();
            return;
        }
        if (phase < 0 || inBlock >= Block) NextBlock();
        if (phase < 0) return;
        inBlock++;
        Scroll();
        if (phase > 0) madeMax = Math.Max(madeMax, rows.Rows.Count);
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
        if (p == 1)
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
        Console.WriteLine($"{"phase",-20} {"frames",6} {"mean",8} {"p50",8} {"p99",8} {"p99-empty",10} {"build",8}");
        foreach (var name in phases)
        {
            var f = frames[name];
            double p99 = NearestRank.Percentile(f, 99);
            string build = builds.TryGetValue(name, out var b) ? $"{b.Max():0.00}" : "-";
            Console.WriteLine($"{name,-20} {f.Count,6} {f.Average(),8:0.00} {NearestRank.Percentile(f, 50),8:0.00} {p99,8:0.00} {p99 - baseP99,10:+0.00;-0.00} {build,8}");
        }
        Console.WriteLine($"rows made at most (in view): {madeMax} of {Rows}; times in ms, build = the slowest of {Blocks} builds");
    }
}
