using System.Text.Json;

namespace Kivora.Bench.Rooms;

/// <summary>
/// Runs each case with its server(s) and the load generator in processes of their own, sampling the servers' CPU
/// over the load's measuring window, and prints one table. Cases: the bare relay, the room service on one server,
/// and the room service on two servers of one cluster with each room's two players on different servers.
/// </summary>
public static class Orchestrator
{
    public static async Task<int> RunAsync(BenchOptions o)
    {
        string rooms = o.Text("rooms", "1000"), rate = o.Text("rate", "10"), seconds = o.Text("seconds", "30");
        var only = o.Text("case", "all");
        var serverGc = o.Text("server-gc", "1") == "1";
        // Three processes share the machine; a collector heap per core in each made pauses of 100 ms and more.
        var gcHeaps = o.Int("gc-heaps", 4);
        // Counting allocations by type costs the servers a little; only on request.
        var allocTypes = o.Text("alloc-types", "0") == "1";
        // "--Rooms:Name value" pairs go to the room servers as settings of their own.
        string[] roomSettings =
            [.. o.Values.Where(v => v.Key.StartsWith("Rooms:", StringComparison.Ordinal)).SelectMany(v => new[] { "--" + v.Key, v.Value })];
        Console.WriteLine($"{rooms} rooms x 2 players, {rate} writes/s per player, {seconds} s measured after 3 s warm-up; {Environment.ProcessorCount} cores");
        Console.WriteLine("room service limits: defaults except " + string.Join(" ", ServeMode.RoomArgs.Skip(1).Concat(roomSettings)));
        Console.WriteLine("servers' collector: " + (serverGc ? $"server, {(gcHeaps > 0 ? gcHeaps.ToString() : "one per core")} heaps" : "workstation")
            + "; load generator's: workstation");
        var rounds = o.Int("rounds", 1);
        var results = new List<(int Round, string Case, LoadResult R, double ServerCpu, GcFigures Gc, string Load)>();
        for (var round = 1; round <= rounds; round++)
        {
            foreach (var c in new[] { "relay", "rooms", "cluster" })
            {
                if (only != "all" && only != c)
                {
                    continue;
                }

                var before = LoadAverage();
                Console.WriteLine($"-- round {round}, {c} (load average before: {before})");
                var (result, serverCpu, gc) = await RunCaseAsync(c, rooms, rate, seconds, serverGc, gcHeaps, allocTypes, roomSettings);
                results.Add((round, c, result, serverCpu, gc, before.Split(' ')[0]));
            }
        }

        Console.WriteLine();
        // GC figures are the servers' over the measuring window, summed over the case's servers.
        Console.WriteLine("| round | case | p50 ms | p99 ms | p99.9 ms | max ms | writes | reports | lost | reordered | server CPU (cores) | load CPU (cores) | server GC paused ms | gen0/1/2 | server B/report | load avg |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var (round, name, r, serverCpu, gc, load) in results)
        {
            var perReport = r.WindowReceived > 0 ? (double)gc.AllocatedBytes / r.WindowReceived : double.NaN;
            Console.WriteLine($"| {round} | {name} | {r.P50Ms:F2} | {r.P99Ms:F2} | {r.P999Ms:F2} | {r.MaxMs:F1} | {r.Sent:N0} | {r.Received:N0} | {r.Lost} | {r.Reordered + r.SeqBackwards} | {serverCpu / r.WallSeconds:F2} | {r.CpuSeconds / r.WallSeconds:F2} | {gc.PausedMs:F0} | {gc.Gen0}/{gc.Gen1}/{gc.Gen2} | {perReport:F0} | {load} |");
        }

        foreach (var round in results.Select(x => x.Round).Distinct())
        {
            var relay = results.FirstOrDefault(x => x.Round == round && x.Case == "relay").R;
            if (relay == null)
            {
                continue;
            }

            foreach (var (_, name, r, _, _, _) in results.Where(x => x.Round == round && x.Case != "relay"))
            {
                Console.WriteLine($"round {round}, {name}: p99 {r.P99Ms / relay.P99Ms:F2}x the bare relay's, p50 {r.P50Ms / relay.P50Ms:F2}x");
            }
        }

        return results.Any(x => x.R.Lost > 0 || x.R.Reordered > 0 || x.R.SeqBackwards > 0 || x.R.Errors > 0) ? 1 : 0;
    }

    // Other work on the machine moves the figures; the run says how busy it was.
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "n/a";

    private static async Task<GcFigures> SumStatsAsync(List<BenchChild> servers)
    {
        var sum = GcFigures.Zero;
        foreach (var s in servers)
        {
            sum += await s.StatsAsync();
        }

        return sum;
    }

    private static async Task<(LoadResult, double, GcFigures)> RunCaseAsync(string c, string rooms, string rate, string seconds, bool serverGc,
        int gcHeaps, bool allocTypes, string[] roomSettings)
    {
        var servers = new List<BenchChild>();
        try
        {
            var cluster = "bench-" + Guid.NewGuid().ToString("N")[..8];
            var tally = allocTypes ? "1" : "0";
            var first = BenchChild.Start(serverGc, gcHeaps, ["serve", "--target", c == "relay" ? "relay" : "rooms", "--cluster", cluster, "--alloc-types", tally, .. roomSettings]);
            servers.Add(first);
            var ready = (await first.WaitForAsync("READY", TimeSpan.FromSeconds(60))).Split(' ');
            var urlA = ready[0];
            var urlB = urlA;
            if (c == "cluster")
            {
                var second = BenchChild.Start(serverGc, gcHeaps, ["serve", "--target", "rooms", "--cluster", cluster, "--primary", ready[1], "--alloc-types", tally, .. roomSettings]);
                servers.Add(second);
                urlB = (await second.WaitForAsync("READY", TimeSpan.FromSeconds(60))).Split(' ')[0];
            }

            // The load generator's own pauses would be counted as latency: it keeps the workstation collector.
            await using var load = BenchChild.Start(false, 0, "load", "--url", urlA, "--url2", urlB, "--rooms", rooms, "--rate", rate, "--seconds", seconds);
            await load.WaitForAsync("MEASURE start", TimeSpan.FromMinutes(3));
            var before = servers.Sum(s => s.Cpu.TotalSeconds);
            var gcBefore = await SumStatsAsync(servers);
            if (allocTypes)
            {
                // Setting up the rooms is not what is measured.
                foreach (var s in servers)
                {
                    await s.TypesAsync();
                }
            }
            await load.WaitForAsync("MEASURE end", TimeSpan.FromMinutes(3));
            var serverCpu = servers.Sum(s => s.Cpu.TotalSeconds) - before;
            var gc = await SumStatsAsync(servers) - gcBefore;
            for (var i = 0; allocTypes && i < servers.Count; i++)
            {
                Console.WriteLine($"allocations by type, server {i + 1}, over the measuring window:");
                foreach (var line in await servers[i].TypesAsync())
                {
                    Console.WriteLine("  " + line);
                }
            }
            var json = await load.WaitForAsync("RESULT", TimeSpan.FromMinutes(1));
            Console.WriteLine(json);
            return (JsonSerializer.Deserialize<LoadResult>(json)!, serverCpu, gc);
        }
        finally
        {
            foreach (var s in Enumerable.Reverse(servers))
            {
                await s.DisposeAsync();
            }
        }
    }
}
