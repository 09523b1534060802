/*
 * Drives the whole load from one process and measures it. It connects the players, starts their
 * write loops, lets the warm-up pass, then takes CPU, time and report counts over the measuring
 * window. After that it stops the writers, waits for late reports, works out losses and
 * percentiles, and prints the result. The printed MEASURE and RESULT lines are signals that the
 * parent process waits for, so their order and wording matter.
 */
using System.Diagnostics;
using System.Text.Json;
using Kivora.Bench;

namespace Kivora.Bench.Rooms;

/// <summary>
/// The load child: two players per room (the creator on --url, the guest on --url2), each writing its table
/// --rate times a second for --seconds after --warmup seconds; prints MEASURE lines and a RESULT line.
/// </summary>
public static class LoadGenerator
{
    public static async Task<int> RunAsync(BenchOptions o)
    {
        var urlA = o.Text("url", "");
        var urlB = o.Text("url2", urlA);
        int rooms = o.Int("rooms", 1000), rate = o.Int("rate", 10), seconds = o.Int("seconds", 30), warmup = o.Int("warmup", 3);
        // Raises the pool's floor so that bursts of work get threads at once instead of waiting
        // for the pool to add them slowly.
        ThreadPool.SetMinThreads(64, 64);

        var setup = Stopwatch.StartNew();
        var creators = Enumerable.Range(0, rooms).Select(i => new BenchPlayer(i, 1)).ToArray();
        var guests = Enumerable.Range(0, rooms).Select(i => new BenchPlayer(i, 2)).ToArray();
        // All creators must be in before any guest starts, so that each creator is the first
        // member of its room and gets number 1.
        await Batched(creators, async p => { await p.OpenAsync(urlA); await p.EnterAsync(); });
        await Batched(guests, async p => { await p.OpenAsync(urlB); await p.EnterAsync(); });
        var all = creators.Concat(guests).ToArray();
        var setupSeconds = setup.Elapsed.TotalSeconds;

        using var stop = new CancellationTokenSource();
        // Set before the writers start, since they share this static value; with a warm-up of 3 it
        // lies three seconds ahead, and earlier writes leave no latency sample.
        BenchPlayer.MeasureFrom = Stopwatch.GetTimestamp() + (long)(warmup * Stopwatch.Frequency);
        var writers = all.Select(p => Task.Run(() => p.WriteLoopAsync(rate, stop.Token))).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(warmup));
        // Reports received during the warm-up, taken off again below so that the window's count
        // covers only the window.
        var received0 = all.Sum(p => p.ReceivedTotal);
        Console.WriteLine("MEASURE start");
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        var wallSeconds = wall.Elapsed.TotalSeconds;
        var windowReceived = all.Sum(p => p.ReceivedTotal) - received0;
        Console.WriteLine("MEASURE end");
        stop.Cancel();
        // Sent is final only once the write loops have ended, so the totals below have to come
        // after this.
        await Task.WhenAll(writers);

        // Let the last writes arrive before counting what is missing.
        var expected = all.Sum(p => p.Sent) * 2;
        var drain = Stopwatch.StartNew();
        // Each write is reported to both players, so 600 writes should give 1200 reports. Waits
        // until they are all in, or ten seconds at most if some never come.
        while (all.Sum(p => p.Received.Sum()) < expected && drain.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(100);
        }

        var latencies = all.SelectMany(p => p.LatenciesMs).ToArray();
        long lost = 0;
        foreach (var room in Enumerable.Range(0, rooms))
        {
            foreach (var receiver in new[] { creators[room], guests[room] })
            {
                // Compares per sender and receiver, clamped at zero so that a surplus in one pair
                // cannot hide a loss in another: 300 sent and 298 received adds 2, while 301
                // received adds 0.
                lost += Math.Max(0, creators[room].Sent - receiver.Received[1]) + Math.Max(0, guests[room].Sent - receiver.Received[2]);
            }
        }

        var result = new LoadResult
        {
            P50Ms = NearestRank.Percentile(latencies, 50),
            P99Ms = NearestRank.Percentile(latencies, 99),
            P999Ms = NearestRank.Percentile(latencies, 99.9),
            MaxMs = latencies.Length > 0 ? latencies.Max() : double.NaN,
            Samples = latencies.Length,
            Sent = all.Sum(p => p.Sent),
            Received = all.Sum(p => p.Received.Sum()),
            WindowReceived = windowReceived,
            Lost = lost,
            Reordered = all.Sum(p => p.Reordered),
            SeqBackwards = all.Sum(p => p.SeqBackwards),
            Errors = all.Sum(p => p.Errors),
            CpuSeconds = cpu,
            WallSeconds = wallSeconds,
            SetupSeconds = setupSeconds,
        };
        await Batched(all, p => p.CloseAsync());
        Console.WriteLine("RESULT " + JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>
    /// Starts at most 100 players at a time and waits for the whole group before the next, which
    /// keeps connection bursts bounded. A failing step ends the run of groups.
    /// </summary>
    private static async Task Batched(IEnumerable<BenchPlayer> players, Func<BenchPlayer, Task> step)
    {
        foreach (var chunk in players.Chunk(100))
        {
            await Task.WhenAll(chunk.Select(step));
        }
    }
}
