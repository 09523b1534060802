/*
 * Measures how the clip host compares with a plain static-file server on the same clips. RunAsync
 * starts both hosts, checks that they return identical bytes, then runs three measurements in
 * turn: single fetches, fetches with decoding, and concurrent throughput. Each is preceded by a
 * warm-up whose figures are dropped. Order within the pairs is alternated for fetches and
 * throughput, so that neither host gains from its place. Results go to the console as ratios
 * against one shared target.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Kivora.Server.Hosting;
using NLayer;

namespace Kivora.Bench.Server;

/// <summary>
/// The clip host beside a bare Kestrel static-file host over the same folder, in the same process and run:
/// single-client fetch latency, fetch + MP3 decode latency, and clips per second under concurrent clients.
/// </summary>
public sealed class ClipsBenchSection : IBenchSection
{
    private const string Bucket = "/kivora-bucket";
    /// <summary>
    /// Highest accepted ratio, in the sense where above 1 means the clip host is slower: 1.2 allows
    /// it 20 percent more time per clip.
    /// </summary>
    private const double Target = 1.2;

    public string Name => "clips";

    public string Description => "clip fetch (+ NLayer decode) p50/p95 and clips/s, clip host vs bare Kestrel static files";

    public async Task RunAsync(BenchArgs args)
    {
        var seconds = args.Number("seconds", 5);
        var clients = (int)args.Number("clients", 32);
        // Declared before the hosts, so it is disposed after them and a generated folder is not
        // removed while they still serve from it.
        using var folder = ClipBenchFolder.Open(args.Get("clips"), generatedCount: 12);
        var sizes = folder.IntroNames.Select(n => new FileInfo(Path.Combine(folder.Root, "intro", n)).Length).ToArray();
        Console.WriteLine(Inv($"clips: {folder.IntroNames.Count} intro clips in {folder.Root}{(folder.Generated ? " (generated)" : "")}, mean {sizes.Average() / 1024:0.0} KB"));

        var dataDir = Path.Combine(Path.GetTempPath(), "kv-bench-data-" + Guid.NewGuid().ToString("N"));
        await using var ours = await KivoraServer.StartAsync(
            new ServerOptions { Url = "http://127.0.0.1:0", ClipsRoot = folder.Root, DataDir = dataDir },
            ["--Logging:LogLevel:Default=Warning"]);
        await using var bare = await BareStaticFileHost.StartAsync(folder.Root, Bucket);
        try
        {
            using var http = NewClient(clients);
            var oursUrls = folder.IntroNames.Select(n => $"{ours.BaseUrl}{Bucket}/intro/{n}").ToArray();
            var bareUrls = folder.IntroNames.Select(n => $"{bare.BaseUrl}{Bucket}/intro/{n}").ToArray();
            // Timings are comparable only if both hosts send the same content, so a mismatch stops
            // the run here.
            await CheckSameBytesAsync(http, oursUrls, bareUrls);

            // Warm both: JIT, connection pools, file cache.
            await FetchLatencyAsync(http, oursUrls, bareUrls, rounds: 20);

            // Aims at about 3,000 samples per host whatever the folder size: 12 clips give 250
            // rounds. With more than 3,000 clips, one full round still runs.
            var (fetchOurs, fetchBare) = await FetchLatencyAsync(http, oursUrls, bareUrls, rounds: Math.Max(1, 3000 / oursUrls.Length));
            Report("fetch, 1 client", fetchOurs, fetchBare);

            await FetchDecodeLatencyAsync(http, oursUrls, bareUrls, rounds: 1, new LatencyStats());   // JIT the decoder
            var decode = new LatencyStats();
            // Decoding is slower, so about 60 samples per host are enough: 12 clips give 5 rounds.
            // Large folders still get 2.
            var (fdOurs, fdBare) = await FetchDecodeLatencyAsync(http, oursUrls, bareUrls, rounds: Math.Max(2, 60 / oursUrls.Length), decode);
            Report("fetch + decode", fdOurs, fdBare);
            Console.WriteLine(Inv($"{"decode alone (NLayer)",-22} {decode.Describe()}"));

            // Short alternating slices so drift (other load on the machine) hits both hosts alike.
            await ThroughputAsync(http, oursUrls, clients, TimeSpan.FromSeconds(0.5));
            // Both half-second runs are warm-up, and their results are discarded.
            await ThroughputAsync(http, bareUrls, clients, TimeSpan.FromSeconds(0.5));
            // Each host gets this many slices, adding up to the requested seconds: 5 s gives 10
            // slices of 0.5 s. The minimum of 2 lets each host go first at least once.
            var slices = Math.Max(2, (int)Math.Round(seconds / 0.5));
            var slice = TimeSpan.FromSeconds(seconds / slices);
            var runs = new List<(bool Ours, (long Clips, double Seconds, long Errors) Run)>();
            for (var k = 0; k < slices; k++)
            {
                // Even slices start with the clip host, odd ones with the bare host. The flag
                // stored with each run must match the URLs passed, because Rate groups by it.
                var oursFirst = (k & 1) == 0;
                runs.Add((oursFirst, await ThroughputAsync(http, oursFirst ? oursUrls : bareUrls, clients, slice)));
                runs.Add((!oursFirst, await ThroughputAsync(http, oursFirst ? bareUrls : oursUrls, clients, slice)));
            }

            // Total clips over total measured time, so a slice that ran long weighs by its real
            // length instead of counting as one equal share.
            double Rate(bool o) => runs.Where(r => r.Ours == o).Sum(r => r.Run.Clips) / runs.Where(r => r.Ours == o).Sum(r => r.Run.Seconds);
            var oursRate = Rate(true);
            var bareRate = Rate(false);
            var errors = runs.Sum(r => r.Run.Errors);
            // Turned round compared with the latency ratios, since a higher rate is better: bare
            // 1,200 against ours 1,000 gives 1.20, just within the target.
            var ratio = bareRate / oursRate;
            Console.WriteLine(Inv($"{$"clips/s, {clients} clients",-22} clip host {oursRate,9:N0}   bare {bareRate,9:N0}   bare/ours {ratio:0.00} {(ratio <= Target ? "ok" : "OVER")} (target <= {Target})   {seconds:0.#} s each in {slices} slices, {errors} errors"));
        }
        finally
        {
            // Pooled SQLite connections keep database files open, which can block deleting the
            // folder, so the pools are emptied first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    /// <summary>
    /// One connection per concurrent client keeps workers from queueing for a connection inside the
    /// client. Without a proxy or decompression, the timings cover the hosts and not extra client
    /// work.
    /// </summary>
    private static HttpClient NewClient(int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        AutomaticDecompression = DecompressionMethods.None,
        UseProxy = false,
    })
    { Timeout = TimeSpan.FromSeconds(10) };

    private static async Task CheckSameBytesAsync(HttpClient http, string[] ours, string[] bare)
    {
        for (var i = 0; i < ours.Length; i++)
        {
            using var a = await http.GetAsync(ours[i]);
            using var b = await http.GetAsync(bare[i]);
            var ab = await a.Content.ReadAsByteArrayAsync();
            var bb = await b.Content.ReadAsByteArrayAsync();
            // Both must answer 200 with equal bytes. The media type is checked on the first
            // response, the clip host's.
            if (a.StatusCode != HttpStatusCode.OK || b.StatusCode != HttpStatusCode.OK || !ab.AsSpan().SequenceEqual(bb)
                || a.Content.Headers.ContentType?.MediaType != "audio/mpeg")
            {
                throw new InvalidOperationException($"hosts disagree on {ours[i]}: {(int)a.StatusCode} vs {(int)b.StatusCode}");
            }
        }
    }

    private static async Task<(LatencyStats Ours, LatencyStats Bare)> FetchLatencyAsync(HttpClient http, string[] ours, string[] bare, int rounds)
    {
        var so = new LatencyStats();
        var sb = new LatencyStats();
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < ours.Length; i++)
            {
                // Alternate which host goes first so neither always gets the warmer cache line.
                var oursFirst = ((r + i) & 1) == 0;
                // With the round and clip index added, the order flips from clip to clip and, for
                // the same clip, from round to round.
                if (oursFirst)
                {
                    so.Add(await TimeFetchAsync(http, ours[i]));
                    sb.Add(await TimeFetchAsync(http, bare[i]));
                }
                else
                {
                    sb.Add(await TimeFetchAsync(http, bare[i]));
                    so.Add(await TimeFetchAsync(http, ours[i]));
                }
            }
        }

        return (so, sb);
    }

    private static async Task<double> TimeFetchAsync(HttpClient http, string url)
    {
        var t = Stopwatch.GetTimestamp();
        // Returns once the whole body is buffered, so the time covers the full transfer. An error
        // status throws and ends the section instead of adding a misleadingly quick sample.
        var bytes = await http.GetByteArrayAsync(url);
        var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        GC.KeepAlive(bytes);
        return ms;
    }

    private static async Task<(LatencyStats Ours, LatencyStats Bare)> FetchDecodeLatencyAsync(HttpClient http, string[] ours, string[] bare,
        int rounds, LatencyStats decode)
    {
        var so = new LatencyStats();
        var sb = new LatencyStats();
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < ours.Length; i++)
            {
                // Both hosts deliver the same bytes, so the decoder's own time is collected only
                // on the clip host's pass; null turns it off for the other.
                so.Add(await TimeFetchDecodeAsync(http, ours[i], decode));
                sb.Add(await TimeFetchDecodeAsync(http, bare[i], null));
            }
        }

        return (so, sb);
    }

    private static async Task<double> TimeFetchDecodeAsync(HttpClient http, string url, LatencyStats? decode)
    {
        // Three timestamps split one pass: t to d is the fetch, d to end the decode, and t to end
        // the value returned. The sample check comes after the last one and so is not timed.
        var t = Stopwatch.GetTimestamp();
        var bytes = await http.GetByteArrayAsync(url);
        var d = Stopwatch.GetTimestamp();
        var samples = Decode(bytes);
        var end = Stopwatch.GetTimestamp();
        if (samples == 0)
        {
            throw new InvalidOperationException($"{url} decoded to no samples");
        }

        decode?.Add(Stopwatch.GetElapsedTime(d, end).TotalMilliseconds);
        return Stopwatch.GetElapsedTime(t, end).TotalMilliseconds;
    }

    /// <summary>Decodes the whole clip to float samples, as the game does before playing; returns the sample count.</summary>
    private static long Decode(byte[] mp3)
    {
        using var mpeg = new MpegFile(new MemoryStream(mp3));
        // Holds one second of interleaved samples, for example 44,100 floats for 44.1 kHz mono. It
        // is reused until ReadSamples returns 0 at the end of the clip.
        var buffer = new float[mpeg.SampleRate * mpeg.Channels];
        long total = 0;
        int n;
        while ((n = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            total += n;
        }

        return total;
    }

    private static async Task<(long Clips, double Seconds, long Errors)> ThroughputAsync(HttpClient http, string[] urls, int clients, TimeSpan duration)
    {
        long clips = 0, errors = 0;
        // The token is only polled between requests. Those in flight at the deadline finish and
        // are counted, and the elapsed time is taken after all workers end, so the rate stays
        // consistent.
        using var stop = new CancellationTokenSource(duration);
        var start = Stopwatch.GetTimestamp();
        var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
            try
            {
                // Each worker starts at its own index, so the clients spread over the clips
                // instead of all asking for the same one.
                for (var i = c; !stop.IsCancellationRequested; i++)
                {
                    try
                    {
                        // Returning at the headers lets the body stream through the worker's
                        // rented buffer, which avoids allocating a whole clip per request and
                        // keeps the client's own load low.
                        using var response = await http.GetAsync(urls[i % urls.Length], HttpCompletionOption.ResponseHeadersRead);
                        await using var body = await response.Content.ReadAsStreamAsync();
                        // Reading to the end lets the connection go back to the pool for the next
                        // request.
                        while (await body.ReadAsync(buffer) > 0)
                        {
                        }

                        if (response.StatusCode == HttpStatusCode.OK)
                        {
                            Interlocked.Increment(ref clips);
                        }
                        else
                        {
                            Interlocked.Increment(ref errors);
                        }
                    }
                    catch (HttpRequestException)
                    {
                        Interlocked.Increment(ref errors);
                    }
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        return (clips, Stopwatch.GetElapsedTime(start).TotalSeconds, errors);
    }

    private static void Report(string what, LatencyStats ours, LatencyStats bare)
    {
        // The verdict rests on the p50 ratio alone; the p95 ratio is printed for information.
        var r50 = ours.P50 / bare.P50;
        var r95 = ours.P95 / bare.P95;
        Console.WriteLine(Inv($"{what,-22} clip host {ours.Describe()}"));
        Console.WriteLine(Inv($"{"",-22} bare      {bare.Describe()}"));
        Console.WriteLine(Inv($"{"",-22} ours/bare p50 {r50:0.00} p95 {r95:0.00} {(r50 <= Target ? "ok" : "OVER")} (target <= {Target})"));
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
