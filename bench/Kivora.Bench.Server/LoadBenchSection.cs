/*
 * Measures how much the server's response times suffer under load. RunAsync first probes an idle
 * server, and every later phase is reported against that result: sign-up load, the same load on a
 * second server with hashing ungated, idle connections, and rest again. ProbeAsync does the timing
 * in all phases, while SignUpPhaseAsync and HoldIdleAsync create load around it. Phases run one
 * after another, because the baseline must exist first and loads must not overlap.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Kivora.Server.Hosting;

namespace Kivora.Bench.Server;

/// <summary>
/// /health and clip latency of the real server at rest, while many clients sign up (slow password hashes), and while
/// a separate process holds thousands of idle half-sent connections; the loaded p99 beside the one at rest.
/// </summary>
public sealed class LoadBenchSection : IBenchSection
{
    /// <summary>
    /// A loaded p99 must stay strictly below this many times the p99 at rest.
    /// </summary>
    private const double Goal = 10;

    public string Name => "load";

    public string Description => "/health and clip p99 at rest, under 200 sign-up clients, and with 10,000 idle connections held";

    public async Task RunAsync(BenchArgs args)
    {
        var seconds = args.Number("seconds", 8);
        var signUpClients = (int)args.Number("clients", 200);
        var idleCount = (int)args.Number("idle", 10_000);
        // Declared before the server, so it is disposed after it and the clips outlast the process
        // serving them.
        using var folder = ClipBenchFolder.Open(args.Get("clips"), generatedCount: 4);
        var dataDir = Path.Combine(Path.GetTempPath(), "kv-bench-load-" + Guid.NewGuid().ToString("N"));

        // The limits this run sets, all on 127.0.0.1: every client shares one address, so the per-address
        // account limit is lifted; the connection cap leaves room above the idle connections.
        var limits = new[]
        {
            "--Connections:MaxConnections=" + (idleCount + 2_000).ToString(CultureInfo.InvariantCulture),
            "--Connections:RequestHeadersTimeout=00:00:30",
            "--Backend:AccountCreationsPerAddress=1000000",
        };
        await using var server = await KivoraServer.StartAsync(
            new ServerOptions { Url = "http://127.0.0.1:0", ClipsRoot = folder.Root, DataDir = dataDir },
            ["--Logging:LogLevel:Default=Warning", .. limits]);
        try
        {
            // Read from the running server, so the printed limits are those it resolved and not
            // just the arguments passed.
            var settings = server.App.Services.GetRequiredService<Kivora.Server.Backend.BackendSettings>();
            var connections = server.App.Services.GetRequiredService<ConnectionLimits>();
            Console.WriteLine(Inv($"limits: {string.Join(' ', limits)}"));
            // A null limit, where none can be given, prints as a question mark.
            var descriptors = ConnectionLimits.DescriptorLimit()?.ToString(CultureInfo.InvariantCulture) ?? "?";
            Console.WriteLine(Inv($"        in effect: connections {connections.EffectiveMaxConnections}, upgraded {connections.EffectiveMaxUpgradedConnections}, header timeout {connections.RequestHeadersTimeout.TotalSeconds:0} s; hashes {settings.HashConcurrency} at once + queue {settings.HashQueueLimit}, {settings.PasswordIterations:N0} PBKDF2 iterations; descriptors {descriptors}"));

            var clipUrl = $"{server.BaseUrl}/kivora-bucket/intro/{folder.IntroNames[0]}";
            var healthUrl = server.BaseUrl + "/health";
            // An answer slower than this timeout counts as refused and leaves no latency sample.
            using var probe = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 2 }) { Timeout = TimeSpan.FromSeconds(10) };
            await ProbeAsync(probe, healthUrl, clipUrl, TimeSpan.FromSeconds(3), CancellationToken.None);   // JIT and warm

            var rest = await ProbeAsync(probe, healthUrl, clipUrl, TimeSpan.FromSeconds(seconds), CancellationToken.None);
            // Passing the same object twice marks this as the baseline row: its ratios are 1 and
            // Report prints no verdict.
            Report("at rest", rest, rest);

            await SignUpPhaseAsync($"{signUpClients} sign-up clients", server.BaseUrl, probe, healthUrl, clipUrl, rest, signUpClients, seconds);

            // The same load on a server whose hashing is not gated: every sign-up hashes at once, as before the gate.
            var ungatedDir = dataDir + "-ungated";
            // The block ends the second server before its data folder is deleted below.
            await using (var ungated = await KivoraServer.StartAsync(
                new ServerOptions { Url = "http://127.0.0.1:0", ClipsRoot = folder.Root, DataDir = ungatedDir },
                ["--Logging:LogLevel:Default=Warning", .. limits, "--Backend:HashConcurrency=100000", "--Backend:HashQueueLimit=0"]))
            {
                // The longer timeout lets slow answers of up to 30 s show as latency here instead
                // of as refusals.
                using var probeUngated = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 2 }) { Timeout = TimeSpan.FromSeconds(30) };
                var ungatedHealth = ungated.BaseUrl + "/health";
                var ungatedClip = $"{ungated.BaseUrl}/kivora-bucket/intro/{folder.IntroNames[0]}";
                await ProbeAsync(probeUngated, ungatedHealth, ungatedClip, TimeSpan.FromSeconds(1), CancellationToken.None);
                // Compared with the first server's figures at rest, so both sign-up rows share one
                // baseline.
                await SignUpPhaseAsync("  baseline: not gated", ungated.BaseUrl, probeUngated, ungatedHealth, ungatedClip, rest, signUpClients, seconds);
            }

            // Closes pooled handles on the second server's database so its folder can go. The call
            // is process-wide and also empties the first server's pools, while that server keeps
            // running.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(ungatedDir, recursive: true);

            // The holder's clock starts at launch, so the extra 60 s leaves time to open the
            // connections before the probe. It is killed when the probe ends, so the surplus is
            // not waited out.
            var held = await HoldIdleAsync(new Uri(server.BaseUrl).Port, idleCount, seconds + 60, async () =>
            {
                var idle = await ProbeAsync(probe, healthUrl, clipUrl, TimeSpan.FromSeconds(seconds), CancellationToken.None);
                Report($"{idleCount:N0} idle connections", idle, rest);
            });
            // Either the holder's summary or the reason it failed to start holding; in the second
            // case the idle row was not printed.
            Console.WriteLine(held);
            Report("at rest again", await ProbeAsync(probe, healthUrl, clipUrl, TimeSpan.FromSeconds(seconds), CancellationToken.None), rest);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    private static async Task SignUpPhaseAsync(string label, string baseUrl, HttpClient probe, string healthUrl, string clipUrl, Probe rest,
        int clients, double seconds)
    {
        using var stopSignUps = new CancellationTokenSource();
        var signUps = SignUpLoadAsync(baseUrl, clients, stopSignUps.Token);
        // Gives the sign-ups half a second to build up, so the probe does not begin on a server
        // that is still quiet.
        await Task.Delay(500);
        var loaded = await ProbeAsync(probe, healthUrl, clipUrl, TimeSpan.FromSeconds(seconds), CancellationToken.None);
        await stopSignUps.CancelAsync();
        // Awaited after the cancel so the counts are final. They also include sign-ups made before
        // the probe began and those that finished after it.
        var (ok, busy, failed) = await signUps;
        Report(label, loaded, rest);
        Console.WriteLine(Inv($"{"",-24} sign-ups: {ok} done, {busy} answered 429 BUSY (beyond the hash queue; retried after Retry-After), {failed} failed"));
    }

    /// <summary>
    /// Health and Clip hold timings of 200 answers only. Refused counts the rest for both URLs
    /// together: other statuses, connection errors and timeouts.
    /// </summary>
    private sealed record Probe(LatencyStats Health, LatencyStats Clip, int Refused);

    /// <summary>One client alternating /health and a clip over kept-alive connections for <paramref name="duration"/>.</summary>
    private static async Task<Probe> ProbeAsync(HttpClient http, string healthUrl, string clipUrl, TimeSpan duration, CancellationToken ct)
    {
        var health = new LatencyStats();
        var clip = new LatencyStats();
        var refused = 0;
        // The deadline is in Stopwatch ticks, seconds times Frequency. It is checked between
        // requests, so a slow last request can run past it.
        var until = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var k = 0;
        while (Stopwatch.GetTimestamp() < until)
        {
            // Even turns ask for /health, odd ones for the clip. The counter also moves on after a
            // failure, so one failing URL does not keep the other from being probed.
            var isClip = (k++ & 1) == 1;
            var start = Stopwatch.GetTimestamp();
            try
            {
                using var response = await http.GetAsync(isClip ? clipUrl : healthUrl, ct);
                // The body is read before the clock is, so a clip's time includes its full
                // transfer.
                await response.Content.ReadAsByteArrayAsync(ct);
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    refused++;
                    continue;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                refused++;
                continue;
            }

            (isClip ? clip : health).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return new Probe(health, clip, refused);
    }

    /// <summary>Clients signing up as fast as answers come, each waiting out a 429's Retry-After.</summary>
    private static async Task<(int Ok, int Busy, int Failed)> SignUpLoadAsync(string baseUrl, int clients, CancellationToken ct)
    {
        // One connection per client, so sign-ups queue in the server, which is under test, and not
        // in this client.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = new Uri(baseUrl + "/"), Timeout = TimeSpan.FromSeconds(60) };
        int ok = 0, busy = 0, failed = 0;
        // Run, client and loop numbers together keep each email distinct. The loop number also
        // advances after a 429, so the next attempt uses a new address.
        var run = Guid.NewGuid().ToString("N")[..8];
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            for (var i = 0; !ct.IsCancellationRequested; i++)
            {
                try
                {
                    // Sent without the stop token, so a sign-up in flight when the phase ends is
                    // still answered and counted. Stopping takes effect before the next request or
                    // during the wait.
                    using var response = await http.PostAsJsonAsync("auth/signup",
                        new { email = $"load-{run}-{c}-{i}@bench.kivora.test", password = "bench-secret-0123456789" }, CancellationToken.None);
                    if (response.StatusCode == HttpStatusCode.TooManyRequests)
                    {
                        Interlocked.Increment(ref busy);
                        // Only a Retry-After given in seconds has a Delta: "2" waits 2 s. A
                        // missing header or one holding a date waits 1 s.
                        var wait = response.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1);
                        await Task.Delay(wait, ct);
                    }
                    else if (response.IsSuccessStatusCode)
                    {
                        Interlocked.Increment(ref ok);
                    }
                    else
                    {
                        Interlocked.Increment(ref failed);
                    }
                }
                catch (OperationCanceledException) when (ct.IsCancellationRequested)
                {
                    return;
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failed);
                }
            }
        }));
        return (ok, busy, failed);
    }

    /// <summary>Starts this program again as <see cref="IdleHolder"/>, runs <paramref name="whileHeld"/> once all are open, stops it.</summary>
    private static async Task<string> HoldIdleAsync(int port, int count, double seconds, Func<Task> whileHeld)
    {
        // Under the dotnet host the running process is dotnet itself, which needs the assembly
        // path as its first argument. A program with its own executable is simply started again.
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(LoadBenchSection).Assembly.Location);
        }

        // After the command word come port, count and seconds, the order IdleHolder reads them in.
        // They are formatted with the invariant culture because it parses them that way.
        foreach (var a in new[] { IdleHolder.Command, port.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }

        using var holder = Process.Start(start) ?? throw new InvalidOperationException("the idle holder did not start");
        try
        {
            // The holder prints this line only after its opening round, so the probe does not
            // start early. Null means its output closed first; after 120 s a TimeoutException is
            // thrown, and the finally block still stops the process.
            var first = await holder.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120));
            if (first is null || !first.StartsWith("held", StringComparison.Ordinal))
            {
                return "idle holder: " + (first ?? "ended early");
            }

            await whileHeld();
            return Inv($"{"",-24} idle holder (pid {holder.Id}): {first}");
        }
        finally
        {
            // Also runs when the probe throws, so the child and its connections do not linger into
            // the next phase. Waiting for the exit makes sure it is gone before the probe at rest
            // again.
            if (!holder.HasExited)
            {
                holder.Kill();
                await holder.WaitForExitAsync();
            }
        }
    }

    private static void Report(string label, Probe p, Probe rest)
    {
        var h99 = p.Health.Percentile(99);
        var c99 = p.Clip.Percentile(99);
        var hr = h99 / rest.Health.Percentile(99);
        var cr = c99 / rest.Clip.Percentile(99);
        // Needs both ratios under the goal, no refusals and at least one clip answer. With 2 ms at
        // rest, 19 ms is a ratio of 9.5 and passes, while 20 ms is 10 and does not.
        var verdict = hr < Goal && cr < Goal && p.Refused == 0 && p.Clip.Count > 0 ? "ok" : "OVER";
        Console.WriteLine(Inv($"{label,-24} /health {Figures(p.Health, hr)}   clip {Figures(p.Clip, cr)}   refused {p.Refused}   n={p.Health.Count}+{p.Clip.Count}   {(ReferenceEquals(p, rest) ? "" : verdict)}"));
    }

    /// <summary>
    /// A phase without answers has no percentiles worth printing, so it gets words instead of
    /// figures.
    /// </summary>
    private static string Figures(LatencyStats s, double ratio) => s.Count == 0
        ? "no answer in the phase"
        : Inv($"p50 {s.P50,8:0.000} p99 {s.Percentile(99),8:0.000} ms (x{ratio,5:0.0})");

    /// <summary>
    /// Keeps the decimal point the same on every machine, whatever its regional settings.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
