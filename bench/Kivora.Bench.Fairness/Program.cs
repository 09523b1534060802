using System.Globalization;
using Kivora.Bench;
using Kivora.Rules;
using Kivora.Rules.Tests.Match;

// Fairness of the friend match's buzz arbitration: races between two phones' protocols through a simulated room
// on a virtual clock, with known own-clock buzz times, clips that start at different moments and random one-way
// delays per side. Who took the answer is set beside who pressed at the smaller own reading (an exact tie goes to
// the creator) and beside a first-message-wins rule read from the same room's order.
// Usage: dotnet run --project bench/Kivora.Bench.Fairness -c Release -- [races=1000] [seed=20]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int races = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 1000;
long seed = args.Length > 1 && long.TryParse(args[1], out var s) ? s : 20;

Console.WriteLine($"{races} races per row, seed {seed}; delays 0-300 ms one way per side, buzzers opening 0-500 ms apart");
Console.WriteLine();
Console.WriteLine("| races | delays | decided by the smaller own reading | first message wins | first press in real time | ties (to the creator) | both or neither answered | writes per race mean / max | press to answer p50 / p99 / max |");
Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
foreach (bool close in new[] { true, false })
    foreach (bool perMessage in new[] { false, true })
        Row(close, perMessage);
return 0;

void Row(bool close, bool perMessage)
{
    var draw = new SeededRandom(seed);
    int fair = 0, naive = 0, wall = 0, ties = 0, broken = 0;
    var writes = new List<double>();
    var latency = new List<double>();
    for (int i = 0; i < races; i++)
    {
        var (a, b) = close ? CloseTimes(draw) : SpreadTimes(draw);
        double ca = Ms(draw, 500), ga = Ms(draw, 500);
        MatchRelay room;
        if (perMessage)
            room = new MatchRelay(() => Ms(draw, 300), () => Ms(draw, 300), ca, ga);
        else
            room = new MatchRelay(Ms(draw, 300), Ms(draw, 300), ca, ga);
        room.Creator.PlanBuzz(a);
        room.Guest.PlanBuzz(b);
        room.Run();

        int truth = a <= b ? MatchProtocol.Creator : MatchProtocol.Guest;
        if (a == b) ties++;
        var c = room.Creator;
        var g = room.Guest;
        if (c.Took == g.Took || c.Locked == g.Locked) broken++;
        var winner = c.Took && !g.Took ? c : g.Took && !c.Took ? g : null;
        if (winner != null && winner.Protocol.actorNumber == truth)
        {
            fair++;
            latency.Add(winner.TookAt!.Value - (winner.ClockStartsAt + winner.Protocol.myTime));
        }
        if (room.FirstBuzzInRoom() == truth) naive++;
        // Pressed at the earlier moment of real time: what a shared wall clock would reward.
        double pa = ca + a, pb = ga + b;
        if ((pa <= pb ? MatchProtocol.Creator : MatchProtocol.Guest) == truth) wall++;
        writes.Add(room.Order.Count);
    }
    string Share(int n) => (100.0 * n / races).ToString("F1") + " %";
    string times = close ? "within 0.5 s, 10 % equal" : "apart 0.5-8 s";
    string delays = perMessage ? "drawn per message" : "one per side per race";
    Console.WriteLine($"| {races} ({times}) | {delays} | {Share(fair)} | {Share(naive)} | {Share(wall)} | {ties} | {broken} | " +
                      $"{writes.Average():F1} / {writes.Max():F0} | " +
                      $"{Ms3(NearestRank.Percentile(latency, 50))} / {Ms3(NearestRank.Percentile(latency, 99))} / {Ms3(latency.DefaultIfEmpty(double.NaN).Max())} |");
}

static string Ms3(double seconds) => (seconds * 1000).ToString("F0") + " ms";

static double Ms(SeededRandom draw, int max) => draw.Range(0, max + 1) / 1000.0;

// Close races: the second press within half a second of the first, one race in ten an exact tie.
static (float, float) CloseTimes(SeededRandom draw)
{
    float a = draw.Range(50, 800) / 100f;
    if (draw.Range(0, 10) == 0) return (a, a);
    int gap = draw.Range(1, 51) * (draw.Range(0, 2) == 0 ? -1 : 1);
    return (a, Math.Max(0.30f, a + gap / 100f));
}

static (float, float) SpreadTimes(SeededRandom draw) => (draw.Range(50, 800) / 100f, draw.Range(50, 800) / 100f);
