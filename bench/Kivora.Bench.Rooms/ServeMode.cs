using Kivora.Server.Hosting;
using Kivora.Server.Rooms;

namespace Kivora.Bench.Rooms;

/// <summary>A server child: the Kivora server with its silo, or the bare relay. Prints READY and runs until stdin closes.</summary>
public static class ServeMode
{
    /// <summary>The limits the bench runs the room service with; everything else keeps its default.</summary>
    public static readonly string[] RoomArgs =
    [
        "--Logging:LogLevel:Default=Warning",
        "--Rooms:SiloStart=eager",
        // 1,000 rooms are made from one loopback address in a few seconds.
        "--Rooms:RoomAttemptsPerMinutePerAddress=0",
        // A load generator stalled by other work on the machine catches up in bursts; those are not what is measured.
        "--Rooms:MessagesPerSecond=100",
        "--Rooms:MessageBurst=1000",
    ];

    public static async Task<int> RunAsync(BenchOptions o)
    {
        var target = o.Text("target", "rooms");
        await using IAsyncDisposable running = target == "relay" ? await BareRoomRelay.StartAsync() : await StartRoomsAsync(o);
        var (url, siloPort) = running switch
        {
            BareRoomRelay r => (r.BaseUrl, 0),
            RunningServer s => (s.BaseUrl, s.App.Services.GetRequiredService<RoomSilo>().SiloPort),
            _ => throw new InvalidOperationException(),
        };
        using var tally = o.Text("alloc-types", "0") == "1" ? new AllocationTally() : null;
        Console.WriteLine($"READY {url} {siloPort}");
        // "stats" asks for the collector's figures so far, "types" for the allocations by type since the last
        // "types"; the end of stdin ends the server.
        while (await Console.In.ReadLineAsync() is { } line)
        {
            if (line == "stats")
            {
                Console.WriteLine("STATS " + GcFigures.Now().ToLine());
            }
            else if (line == "types")
            {
                foreach (var t in tally?.TakeTop(25) ?? [])
                {
                    Console.WriteLine("TYPE " + t);
                }

                Console.WriteLine("TYPES end");
            }
        }

        Console.Error.WriteLine($"{target} server: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)} collections, "
            + $"{GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms paused, {ThreadPool.ThreadCount} pool threads");
        return 0;
    }

    private static async Task<RunningServer> StartRoomsAsync(BenchOptions o)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-bench-rooms-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var overrides = o.Values.Where(v => v.Key.StartsWith("Rooms:", StringComparison.Ordinal)).Select(v => "--" + v.Key + "=" + v.Value);
        string[] args = [.. RoomArgs, "--Rooms:ClusterId=" + o.Text("cluster", "bench"), .. overrides];
        if (o.Int("primary", 0) > 0)
        {
            args = [.. args, "--Rooms:PrimarySiloPort=" + o.Int("primary", 0)];
        }

        return await KivoraServer.StartAsync(new ServerOptions { Url = "http://127.0.0.1:0", DataDir = dir, ClipsRoot = dir }, args);
    }
}
