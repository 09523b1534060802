/*
 * Runs a temporary redis-server and uses it to store and query rankings. StartAsync picks a port,
 * launches the process in its own temp directory and polls until a client connects; only then does
 * an instance exist, owning process, directory and connection. LoadAsync and Upsert both pack
 * score and average into one sorted-set number through Rank, and Top unpacks the score again.
 * Dispose closes the client before ending the server.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Kivora.Bench.Server;

/// <summary>
/// The Redis baseline: a private redis-server on a free loopback port (no persistence), one sorted set per
/// playlist whose score orders by score, then lower average. Stopped and removed on dispose.
/// </summary>
public sealed class RedisRanking : IDisposable
{
    private readonly Process process;
    private readonly string dir;
    private readonly ConnectionMultiplexer redis;
    private readonly IDatabase db;

    private RedisRanking(Process process, string dir, ConnectionMultiplexer redis)
    {
        this.process = process;
        this.dir = dir;
        this.redis = redis;
        db = redis.GetDatabase();
    }

    /// <summary>The redis-server on PATH, or null.</summary>
    public static string? FindServer() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);

    public static async Task<RedisRanking> StartAsync(string serverPath)
    {
        var port = FreePort();
        var dir = Path.Combine(Path.GetTempPath(), "kv-bench-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var info = new ProcessStartInfo(serverPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", dir, "--protected-mode", "yes" })
        {
            // Each item is passed as its own argument, so a temp path with spaces needs no
            // quoting.
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        // Both redirected pipes must be drained, even though the handlers discard the text; a full
        // pipe would block the server on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var options = new ConfigurationOptions { EndPoints = { { "127.0.0.1", port } }, AbortOnConnectFail = false, ConnectTimeout = 2000 };
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            try
            {
                var mux = await ConnectionMultiplexer.ConnectAsync(options);
                // With AbortOnConnectFail off, ConnectAsync can return a multiplexer that has no
                // connection yet, so its return alone doesn't prove the server is up.
                if (mux.IsConnected)
                {
                    return new RedisRanking(process, dir, mux);
                }

                mux.Dispose();
            }
            catch (RedisConnectionException) when (DateTime.UtcNow < deadline)
            {
            }

            // A server that has already exited ends the wait early instead of using up the ten
            // seconds.
            if (DateTime.UtcNow >= deadline || process.HasExited)
            {
                Stop(process, dir);
                throw new InvalidOperationException("redis-server did not answer on 127.0.0.1:" + port);
            }

            await Task.Delay(100);
        }
    }

    /// <summary>Higher is better: the score, then the lower average (two decimals).</summary>
    private static double Rank(RankingEntry e) => e.Score * 10_000.0 + (9_999 - Math.Round(e.Average * 100));

    private static RedisKey Key(int playlist) => "rank:" + playlist.ToString(CultureInfo.InvariantCulture);

    public async Task LoadAsync(IEnumerable<RankingEntry> entries)
    {
        var batch = new List<Task>(10_000);
        foreach (var e in entries)
        {
            // Score 12 with average 3.45 is stored as 120000 + (9999 - 345) = 129654, and Top's
            // floor division by 10,000 gives 12 back. This holds while the average times 100
            // rounds to 0..9999; outside that range it would spill into the score.
            batch.Add(db.SortedSetAddAsync(Key(e.Playlist), e.UserId, Rank(e), flags: CommandFlags.None));
            // Caps the commands in flight: 25,000 entries are awaited as two full batches, and the
            // last 5,000 after the loop.
            if (batch.Count == 10_000)
            {
                await Task.WhenAll(batch);
                batch.Clear();
            }
        }

        await Task.WhenAll(batch);
    }

    /// <summary>The top ten scores of a playlist, best first.</summary>
    public List<int> Top(int playlist) =>
        db.SortedSetRangeByRankWithScores(Key(playlist), 0, 9, Order.Descending)
            .Select(x => (int)Math.Floor(x.Score / 10_000.0)).ToList();

    /// <summary>
    /// The user id is the set member, so a second call replaces that user's rank, even with a lower
    /// one.
    /// </summary>
    public void Upsert(RankingEntry e) => db.SortedSetAdd(Key(e.Playlist), e.UserId, Rank(e));

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener is stopped before returning so that
        // redis-server can bind the port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static void Stop(Process process, string dir)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                // Kill doesn't wait for the exit, so give the process up to five seconds to let go
                // of its working directory before that is deleted.
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        redis.Dispose();
        Stop(process, dir);
    }
}
