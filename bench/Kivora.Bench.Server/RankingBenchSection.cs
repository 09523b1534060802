/*
 * Loads the same generated entries into a plain SQLite table, the JSON database on SQLite and,
 * when configured, PostgreSQL, then times reads and writes on each. RunAsync drives the phases in
 * a fixed order: load, check that the stores agree, compare reads, compare writes, and finally
 * repeat reads and writes over HTTP against a server started on the loaded data. The order matters
 * because submissions change the stores, after which their top tens can no longer be compared.
 * Latencies are collected in microseconds and reduced to nearest-rank percentiles. A disagreement
 * between stores throws and ends the run, while cleanup still happens.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Database;
using Kivora.Server.Backend.Runs;
using Kivora.Server.Backend.Storage;
using Kivora.Server.Hosting;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace Kivora.Bench.Server;

/// <summary>
/// The thirty-second ranking at scale: top-ten query latency and submissions per second of the JSON database
/// on SQLite (and on PostgreSQL when a connection string is given), each beside a plain SQLite table with an
/// index on (playlist, score desc, average asc) loaded with the same entries in the same run; and the whole
/// HTTP round trip of the ranking query.
/// </summary>
public sealed class RankingBenchSection : IBenchSection
{
    /// <summary>
    /// Highest accepted ratio of the store's latency to the plain table's, applied to p50 and p99
    /// alike.
    /// </summary>
    private const double StoreTarget = 1.5;
    private const double HttpP99TargetMs = 1.5;
    /// <summary>
    /// Path of the score inside an entry's JSON document. The HTTP query spells the same path as
    /// quiz/time30/score, so the two must change together.
    /// </summary>
    private static readonly string[] OrderPath = ["quiz", "time30", "score"];

    public string Name => "ranking";

    public string Description => "top-10 p50/p99 and submissions/s: JSON database on SQLite/PostgreSQL vs a plain SQLite table; HTTP round trip";

    public async Task RunAsync(BenchArgs args)
    {
        // The defaults give 1,000,000 / 1000 = 1000 entries per playlist.
        var data = new RankingData((int)args.Number("entries", 1_000_000), (int)args.Number("playlists", 1000));
        var queries = (int)args.Number("queries", 20_000);
        var seconds = args.Number("seconds", 3);
        var writers = (int)args.Number("writers", 4);
        var postgres = args.Get("postgres") ?? Environment.GetEnvironmentVariable("KIVORA_TEST_POSTGRES");
        var dir = Path.Combine(Path.GetTempPath(), "kv-bench-ranking-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(dir, "data");
        Directory.CreateDirectory(dataDir);
        // Prints the number of entries really generated, which differs from the requested one when
        // the division leaves a remainder: 1,000,500 over 1000 playlists loads 1,000,000.
        Console.WriteLine(Inv($"ranking: {data.PerPlaylist * data.Playlists:N0} entries over {data.Playlists:N0} playlists, {queries:N0} queries, {writers} writers for {seconds:0.#} s"));

        // Declared outside the try so that the finally block can clean up whatever had been
        // created when a step failed.
        string? schema = null;
        PostgresBackendStore? pgStore = null;
        try
        {
            using var plain = new PlainSqliteRanking(Path.Combine(dir, "plain.db"));
            var sw = Stopwatch.StartNew();
            plain.Load(data.All());
            Console.WriteLine(Inv($"{"load plain SQLite",-28} {sw.Elapsed.TotalSeconds,8:0.0} s"));

            var ourFile = Path.Combine(dataDir, "backend.db");
            await using var store = new SqliteBackendStore(ourFile);
            // Must come before the load, which inserts straight into the nodes table and does not
            // create it.
            await store.InitializeAsync();
            sw.Restart();
            LoadSqliteNodes(ourFile, data);
            Console.WriteLine(Inv($"{"load JSON db (SQLite)",-28} {sw.Elapsed.TotalSeconds,8:0.0} s"));

            string? scoped = null;
            if (string.IsNullOrWhiteSpace(postgres))
            {
                Console.WriteLine("PostgreSQL: skipped (no --postgres connection string and KIVORA_TEST_POSTGRES is not set)");
            }
            else
            {
                // A unique schema keeps the run apart from other data in the same database. The
                // name is set before CREATE SCHEMA runs, so the finally block also attempts the
                // drop when a later step fails.
                schema = "kv_bench_" + Guid.NewGuid().ToString("N")[..10];
                await ExecuteAsync(postgres, $"CREATE SCHEMA {schema}");
                // With this search path the unqualified name nodes, in the COPY and ANALYZE below,
                // resolves to the new schema.
                scoped = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
                pgStore = new PostgresBackendStore(scoped);
                await pgStore.InitializeAsync();
                sw.Restart();
                await LoadPostgresNodesAsync(scoped, data);
                Console.WriteLine(Inv($"{"load JSON db (PostgreSQL)",-28} {sw.Elapsed.TotalSeconds,8:0.0} s"));
            }

            // Reads first, while every store holds exactly the loaded entries.
            await CheckSameTopAsync(store, plain, data);
            await CompareTopAsync("SQLite", store, plain, data, queries, inProcess: true);
            if (pgStore != null)
            {
                await CheckSameTopAsync(pgStore, plain, data);
                await CompareTopAsync("PostgreSQL", pgStore, plain, data, queries, inProcess: false);
            }

            // Has to precede PlainSubmissions, since it compares Redis with the plain table while
            // that still holds just the loaded entries.
            await RedisAsync(plain, data, queries, seconds);
            PlainSubmissions(plain, data, seconds);
            await SubmissionsAsync("SQLite", new JsonDatabase(store, PlaylistCatalogue.Any), new RankingEntryWriter(store), data, seconds, writers);
            if (pgStore != null)
            {
                await SubmissionsAsync("PostgreSQL", new JsonDatabase(pgStore, PlaylistCatalogue.Any), new RankingEntryWriter(pgStore), data, seconds, writers);
            }

            // Closes the store before the server below opens the same data directory. The await
            // using disposes it once more at the end of the block, so DisposeAsync has to tolerate
            // a second call.
            await store.DisposeAsync();
            SqliteConnection.ClearAllPools();
            // Port 0 lets the system choose a free port; HttpAsync takes the resulting address
            // from the running server. DataDir is the directory loaded above, so the server
            // answers from those entries.
            await HttpAsync("SQLite", new ServerOptions { Url = "http://127.0.0.1:0", DataDir = dataDir, ClipsRoot = dir }, data, queries, seconds, writers);
            if (scoped != null)
            {
                await HttpAsync("PostgreSQL", new ServerOptions { Url = "http://127.0.0.1:0", DataDir = Path.Combine(dir, "pg-data"), ClipsRoot = dir, PostgresConnectionString = scoped },
                    data, queries, seconds, writers);
            }

        }
        finally
        {
            // The plain table and the SQLite store are declared inside the try and are already
            // disposed here. Pooled connections go next, so that no open file handle blocks the
            // directory delete and no idle session holds on to the schema being dropped.
            SqliteConnection.ClearAllPools();
            if (pgStore != null)
            {
                await pgStore.DisposeAsync();
            }

            if (schema != null)
            {
                NpgsqlConnection.ClearAllPools();
                // postgres cannot be null here, because schema is only set in the branch where a
                // connection string was found.
                await ExecuteAsync(postgres!, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
            }

            // A file still in use leaves a temporary directory behind but does not fail a finished
            // run or hide an earlier exception. Only IOException is swallowed.
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task HttpAsync(string label, ServerOptions options, RankingData data, int queries, double seconds, int writers)
    {
        // Every writer signs up anonymously from 127.0.0.1: the per-address account limit is lifted for this run.
        await using var server = await KivoraServer.StartAsync(options, ["--Logging:LogLevel:Default=Warning", "--Backend:AccountCreationsPerAddress=1000000"]);
        // Reads come before writes here too. The query count is capped, so the default 20,000
        // becomes 5000 round trips.
        await HttpRoundTripAsync(label, server.BaseUrl, data, Math.Min(queries, 5000));
        await HttpSubmissionsAsync(label, server.BaseUrl, data, seconds, writers);
    }

    private static async Task LoadPostgresNodesAsync(string connection, RankingData data)
    {
        // The inner block closes the import connection before ANALYZE runs on one of its own.
        await using (var conn = new NpgsqlConnection(connection))
        {
            await conn.OpenAsync();
            await using var copy = await conn.BeginBinaryImportAsync("COPY nodes (collection, key, doc) FROM STDIN (FORMAT BINARY)");
            foreach (var e in data.All())
            {
                await copy.StartRowAsync();
                // Binary COPY matches values by position, so the three writes must follow the
                // column list: playlist number as text, user id, document. Each value needs its
                // exact type, as the server converts nothing.
                await copy.WriteAsync(e.Playlist.ToString(CultureInfo.InvariantCulture), NpgsqlDbType.Text);
                await copy.WriteAsync(e.UserId, NpgsqlDbType.Text);
                await copy.WriteAsync(e.Json, NpgsqlDbType.Jsonb);
            }

            // Disposing the importer without this call cancels the COPY and leaves the table
            // empty.
            await copy.CompleteAsync();
        }

        // Refreshes the planner's statistics after the bulk load, so the timed queries are planned
        // for the real row counts.
        await ExecuteAsync(connection, "ANALYZE nodes");
    }

    /// <summary>
    /// Writes the rows directly through a separate connection instead of through the store, in a
    /// single transaction with one prepared insert, so loading a million entries does not cost a
    /// commit each. The row layout must match the store's own: playlist number as collection, user
    /// id as key, JSON as document.
    /// </summary>
    private static void LoadSqliteNodes(string file, RankingData data)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using var tx = c.BeginTransaction();
        using var insert = c.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = "INSERT INTO nodes (collection, key, doc) VALUES ($c, $k, $d)";
        var pc = insert.Parameters.Add("$c", SqliteType.Text);
        var pk = insert.Parameters.Add("$k", SqliteType.Text);
        var pd = insert.Parameters.Add("$d", SqliteType.Text);
        insert.Prepare();
        foreach (var e in data.All())
        {
            pc.Value = e.Playlist.ToString(CultureInfo.InvariantCulture);
            pk.Value = e.UserId;
            pd.Value = e.Json;
            insert.ExecuteNonQuery();
        }

        // Without the commit, disposing the transaction would roll back every row.
        tx.Commit();
    }

    private static async Task CheckSameTopAsync(IBackendStore store, PlainSqliteRanking plain, RankingData data)
    {
        // The fixed seed checks the same 50 draws in each run, and the same ones for each store.
        var random = new Random(7);
        for (var i = 0; i < 50; i++)
        {
            var p = data.RandomPlaylist(random);
            // QueryLastAsync yields the highest scores in ascending order, for example 51 to 60,
            // while Top gives 60 down to 51, hence the Reverse. Only scores are compared, so users
            // tied on a score may come in a different order.
            var ours = (await store.QueryLastAsync(p.ToString(CultureInfo.InvariantCulture), OrderPath, 10))
                .Select(c => (int)JsonNode.Parse(c.Json)!["quiz"]!["time30"]!["score"]!).Reverse().ToList();
            if (!ours.SequenceEqual(plain.Top(p)))
            {
                throw new InvalidOperationException($"top ten scores of playlist {p} differ between the JSON database and the plain table");
            }
        }
    }

    /// <param name="inProcess">SQLite runs in this process like the baseline and has the 1.5× target; PostgreSQL adds a socket round trip.</param>
    private static Task CompareTopAsync(string label, IBackendStore store, PlainSqliteRanking plain, RankingData data, int queries, bool inProcess) =>
        CompareTopAsync("JSON db (" + label + ")", p => store.QueryLastAsync(p.ToString(CultureInfo.InvariantCulture), OrderPath, 10), plain, data, queries,
            inProcess ? null : "(separate server, no target)");

    /// <param name="noTarget">Why the 1.5× target does not apply, or null when it does.</param>
    private static async Task CompareTopAsync(string label, Func<int, Task> top, PlainSqliteRanking plain, RankingData data, int queries, string? noTarget)
    {
        // A fixed seed gives each compared store the same sequence of playlists.
        var random = new Random(11);
        var ours = new List<double>(queries);
        var baseline = new List<double>(queries);
        // Untimed warm-up of both sides, so that JIT compilation and cold caches do not land in
        // the percentiles.
        for (var i = 0; i < 2000; i++)
        {
            var p = data.RandomPlaylist(random);
            plain.Top(p);
            await top(p);
        }

        // Interleaved, so drift hits both alike.
        for (var i = 0; i < queries; i++)
        {
            var p = data.RandomPlaylist(random);
            // The middle timestamp ends the baseline's span and starts the other's, so each
            // iteration adds one sample to both lists for the same playlist.
            var t0 = Stopwatch.GetTimestamp();
            plain.Top(p);
            var t1 = Stopwatch.GetTimestamp();
            await top(p);
            var t2 = Stopwatch.GetTimestamp();
            baseline.Add(Micro(t1 - t0));
            ours.Add(Micro(t2 - t1));
        }

        var (p50, p99) = (NearestRank.Percentile(ours, 50), NearestRank.Percentile(ours, 99));
        var (b50, b99) = (NearestRank.Percentile(baseline, 50), NearestRank.Percentile(baseline, 99));
        Console.WriteLine(Inv($"{"top-10 plain SQLite table",-28} p50 {b50,7:0.0} µs  p99 {b99,7:0.0} µs"));
        // The worse of the two ratios decides. With p50 20 against 16 µs (1.25) and p99 90 against
        // 50 µs (1.80), the maximum is 1.80, above 1.5, and the verdict is OVER. A noTarget text
        // replaces the verdict altogether.
        Console.WriteLine(Inv($"{"top-10 " + label,-28} p50 {p50,7:0.0} µs  p99 {p99,7:0.0} µs   vs plain p50 {p50 / b50:0.00} p99 {p99 / b99:0.00} {noTarget ?? Verdict(Math.Max(p50 / b50, p99 / b99) <= StoreTarget) + $" (target <= {StoreTarget})"}"));
    }

    private static void PlainSubmissions(PlainSqliteRanking plain, RankingData data, double seconds)
    {
        var random = new Random(3);
        var serial = 0;
        var single = new List<double>();
        // The deadline is in Stopwatch ticks and is tested only between submissions, so the last
        // one may end slightly after it.
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end)
        {
            var e = data.Submission(random, serial++);
            // The entry is generated before the clock starts: its cost lowers the submissions per
            // second but stays out of the latency.
            var t0 = Stopwatch.GetTimestamp();
            plain.Upsert(e);
            single.Add(Micro(Stopwatch.GetTimestamp() - t0));
        }

        Console.WriteLine(Inv($"{"submit plain SQLite upsert",-28} {single.Count / seconds,9:N0} /s   p50 {NearestRank.Percentile(single, 50),7:0.0} µs (1 writer)"));
    }

    private static async Task SubmissionsAsync(string label, JsonDatabase db, RankingEntryWriter ranking, RankingData data, double seconds, int writers)
    {
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var lat = new List<double>();
        long count = 0;
        await Task.WhenAll(Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
        {
            // Each writer has its own Random, which is not thread-safe, and its own seed, so
            // writers do not submit identical sequences.
            var r = new Random(100 + w);
            var mine = new List<double>();
            var n = 0;
            while (Stopwatch.GetTimestamp() < end)
            {
                // Spaces the serials a million apart so that new users of different writers do not
                // collide: with 1000 entries per playlist, writer 0 starts at user 1,001,000 and
                // writer 1 at 2,001,000. This holds while no writer makes more than a million
                // submissions.
                var e = data.Submission(r, 1_000_000 * (w + 1) + n++);
                var t0 = Stopwatch.GetTimestamp();
                await SubmitAsync(db, ranking, e);
                mine.Add(Micro(Stopwatch.GetTimestamp() - t0));
            }

            // Samples are merged once per writer after its loop, so the lock never delays a timed
            // submission.
            lock (lat)
            {
                lat.AddRange(mine);
                count += mine.Count;
            }
        })));
        Console.WriteLine(Inv($"{"submit JSON db (" + label + ")",-28} {count / seconds,9:N0} /s   p50 {NearestRank.Percentile(lat, 50),7:0.0} µs per submission (2 writes, {writers} writers)"));
    }

    /// <summary>A new best as it lands now: the client's nickname write, then the entry the server writes for the checked run.</summary>
    private static async Task SubmitAsync(JsonDatabase db, RankingEntryWriter ranking, RankingEntry e)
    {
        var playlist = e.Playlist.ToString(CultureInfo.InvariantCulture);
        // The two writes run one after the other, so the measured latency of a submission is their
        // sum.
        await db.SetAsync(e.UserId, [playlist, e.UserId], new JsonObject { ["nickName"] = e.NickName }, CancellationToken.None);
        await ranking.WriteAsync(e.Playlist, e.UserId, e.NickName, e.Score, e.Average, CancellationToken.None);
    }

    /// <summary>
    /// Signs up a new account and returns its id and bearer token. A refused sign-up throws and
    /// ends the run, whereas a refused PUT is only counted.
    /// </summary>
    private static async Task<(string UserId, string Token)> AnonymousAsync(HttpClient http)
    {
        using var response = await http.PostAsync("auth/anonymous", new StringContent("{}", Encoding.UTF8, "application/json"));
        response.EnsureSuccessStatusCode();
        var json = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return ((string)json["userId"]!, (string)json["idToken"]!);
    }

    private static async Task HttpRoundTripAsync(string label, string baseUrl, RankingData data, int queries)
    {
        // The trailing slash lets relative paths such as "health" resolve under the base address.
        using var http = new HttpClient { BaseAddress = new Uri(baseUrl + "/") };
        var (_, token) = await AnonymousAsync(http);
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var random = new Random(5);
        var lat = new List<double>(queries);
        var floor = new List<double>(queries);
        // The first 1000 iterations are warm-up: their answers are checked, but their times are
        // dropped.
        for (var i = 0; i < queries + 1000; i++)
        {
            var p = data.RandomPlaylist(random);
            var t0 = Stopwatch.GetTimestamp();
            var text = await http.GetStringAsync($"db/{p}?orderBy=quiz/time30/score&limitToLast=10");
            // Parsing lies inside the timed span, so the latency covers the request up to a usable
            // JSON result, while the /health span has no parsing.
            var children = JsonNode.Parse(text)!["children"]!.AsArray();
            var t1 = Stopwatch.GetTimestamp();
            await http.GetStringAsync("health");
            var t2 = Stopwatch.GetTimestamp();
            // Guards against timing an empty or wrong answer: with 1000 entries per playlist, ten
            // children are expected.
            if (children.Count != Math.Min(10, data.PerPlaylist))
            {
                throw new InvalidOperationException($"playlist {p}: {children.Count} children");
            }

            if (i >= 1000)
            {
                lat.Add(Micro(t1 - t0));
                floor.Add(Micro(t2 - t1));
            }
        }

        // The same client and server answering /health: what any request costs on this machine right now.
        Console.WriteLine(Inv($"{"HTTP /health (floor)",-28} p50 {NearestRank.Percentile(floor, 50) / 1000,7:0.000} ms  p99 {NearestRank.Percentile(floor, 99) / 1000,7:0.000} ms"));
        // Samples are in microseconds and the target in milliseconds, hence the division. The p99
        // must be strictly below the target, so exactly 1.5 ms counts as OVER.
        var p99 = NearestRank.Percentile(lat, 99) / 1000;
        Console.WriteLine(Inv($"{"HTTP top-10 (" + label + ")",-28} p50 {NearestRank.Percentile(lat, 50) / 1000,7:0.000} ms  p99 {p99,7:0.000} ms   {Verdict(p99 < HttpP99TargetMs)} (target p99 < {HttpP99TargetMs} ms, 1 client)"));
    }

    private static async Task HttpSubmissionsAsync(string label, string baseUrl, RankingData data, double seconds, int writers)
    {
        // One client is shared, with a connection limit equal to the number of writers, so each
        // can have a request in flight without queueing for a connection.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = writers }) { BaseAddress = new Uri(baseUrl + "/") };
        var accounts = new List<(string UserId, string Token)>();
        // Accounts are created before the deadline is set, so sign-up does not use up measuring
        // time.
        for (var i = 0; i < writers; i++)
        {
            accounts.Add(await AnonymousAsync(http));
        }

        long count = 0, errors = 0;
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        await Task.WhenAll(accounts.Select((a, w) => Task.Run(async () =>
        {
            var r = new Random(200 + w);
            long mine = 0, bad = 0;
            while (Stopwatch.GetTimestamp() < end)
            {
                // Only the playlist and nickname of this entry are used. The serial can stay 0
                // because the node belongs to the signed-in account, not to the generated user.
                var e = data.Submission(r, 0);
                var node = $"db/{e.Playlist}/{a.UserId}";
                // Clients write only the nickname now; the score comes from the server's check of a run.
                bad += await PutAsync(http, node, $"{{\"nickName\":\"{e.NickName}\"}}", a.Token) ? 0 : 1;
                // Refused PUTs count as well, so the printed rate covers every answered request
                // and the error count must be read beside it.
                mine++;
            }

            Interlocked.Add(ref count, mine);
            Interlocked.Add(ref errors, bad);
        })));
        Console.WriteLine(Inv($"{"HTTP submit (" + label + ")",-28} {count / seconds,9:N0} /s   ({writers} clients, 1 nickname PUT each, {errors} errors)"));
    }

    private static async Task<bool> PutAsync(HttpClient http, string path, string json, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        // The token is set per request because the writers share one client but act for different
        // accounts.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        // A refusal by the server becomes false; a connection failure still throws out of the
        // writer's task.
        return response.IsSuccessStatusCode;
    }

    private static async Task ExecuteAsync(string connection, string sql)
    {
        await using var conn = new NpgsqlConnection(connection);
        await conn.OpenAsync();
        // Allows five minutes, since ANALYZE and DROP SCHEMA work on the fully loaded table.
        await using var cmd = new NpgsqlCommand(sql, conn) { CommandTimeout = 300 };
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>Reads and single-writer submissions on a Redis sorted set of the same entries, where redis-server is installed.</summary>
    private static async Task RedisAsync(PlainSqliteRanking plain, RankingData data, int queries, double seconds)
    {
        if (RedisRanking.FindServer() is not { } server)
        {
            Console.WriteLine("Redis sorted-set baseline: skipped (redis-server is not installed; apt package redis-server)");
            return;
        }

        using var redis = await RedisRanking.StartAsync(server);
        var sw = Stopwatch.StartNew();
        await redis.LoadAsync(data.All());
        Console.WriteLine(Inv($"{"load Redis sorted sets",-28} {sw.Elapsed.TotalSeconds,8:0.0} s"));
        var random = new Random(9);
        // The same agreement check as CheckSameTopAsync, without a reversal because both lists are
        // already compared best first.
        for (var i = 0; i < 50; i++)
        {
            var p = data.RandomPlaylist(random);
            if (!redis.Top(p).SequenceEqual(plain.Top(p)))
            {
                throw new InvalidOperationException($"top ten scores of playlist {p} differ between Redis and the plain table");
            }
        }

        // The Redis read runs synchronously inside the lambda, before the finished task is
        // returned, so its full cost falls within the timed span.
        await CompareTopAsync("Redis ZREVRANGE", p => Task.FromResult(redis.Top(p)), plain, data, queries, "(baseline, StackExchange.Redis)");
        var lat = new List<double>();
        var serial = 0;
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end)
        {
            var e = data.Submission(random, 5_000_000 + serial++);
            var t0 = Stopwatch.GetTimestamp();
            redis.Upsert(e);
            lat.Add(Micro(Stopwatch.GetTimestamp() - t0));
        }

        Console.WriteLine(Inv($"{"submit Redis ZADD",-28} {lat.Count / seconds,9:N0} /s   p50 {NearestRank.Percentile(lat, 50),7:0.0} µs (1 writer)"));
    }

    /// <summary>
    /// Converts Stopwatch ticks to microseconds: at a frequency of 10,000,000 per second, 25 ticks
    /// are 2.5 µs.
    /// </summary>
    private static double Micro(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    private static string Verdict(bool ok) => ok ? "ok" : "OVER";

    /// <summary>
    /// Taking a FormattableString postpones formatting until the invariant culture is applied, so
    /// decimal points look the same on any machine.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
