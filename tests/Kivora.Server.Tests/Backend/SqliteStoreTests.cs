/*
 * Checks what the SQLite store leaves in its database file: the index behind the ranking query,
 * the upgrade of an older file, and data and journal mode after a reopen. Each test gets a store
 * on a file in its own temporary folder, and most checks open a second, plain connection to that
 * file to look past the store. Tests that reopen the file dispose the store and assign a new one
 * to the field, so the final cleanup disposes the current one.
 */
using Kivora.Server.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Kivora.Server.Tests.Backend;

public sealed class SqliteStoreTests : IAsyncLifetime
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kv-sqlite-" + Guid.NewGuid().ToString("N"));
    private SqliteBackendStore store = null!;

    private string File => Path.Combine(dir, "backend.db");

    public async Task InitializeAsync()
    {
        store = new SqliteBackendStore(File);
        await store.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await store.DisposeAsync();
        // Pooled connections can keep the file open after they are disposed, and on Windows an
        // open file would make deleting the folder fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Top_ten_query_walks_the_index_instead_of_sorting()
    {
        using var c = new SqliteConnection("Data Source=" + File);
        c.Open();
        using var cmd = c.CreateCommand();
        // The prefix goes in front of the store's own SQL, so the plan is that of the real query
        // and not of a copy.
        cmd.CommandText = "EXPLAIN QUERY PLAN " + SqliteBackendStore.IndexedQuerySql(OrderIndexes.Find(["quiz", "time30", "score"]));
        cmd.Parameters.AddWithValue("$c", "1");
        cmd.Parameters.AddWithValue("$n", 10);
        var plan = new List<string>();
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                // Column 3 of the plan holds the readable detail of each step.
                plan.Add(r.GetString(3));
            }
        }

        Assert.Contains(plan, p => p.Contains("nodes_rank_0", StringComparison.Ordinal));
        // SQLite reports a temporary B-tree when it has to sort rows itself, which would mean
        // reading the whole collection to find ten.
        Assert.DoesNotContain(plan, p => p.Contains("TEMP B-TREE", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_older_file_trades_its_ranking_index_for_the_one_with_the_tie_break()
    {
        await store.DisposeAsync();
        using (var c = new SqliteConnection("Data Source=" + File))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Turns the file back into an older one: the current ranking index goes and the former
            // one takes its place.
            cmd.CommandText = "DROP INDEX nodes_rank_0; CREATE INDEX nodes_order_0 ON nodes(collection, json_extract(doc, '$.\"quiz\".\"time30\".\"score\"'), key);";
            cmd.ExecuteNonQuery();
        }

        store = new SqliteBackendStore(File);
        await store.InitializeAsync();
        using var check = new SqliteConnection("Data Source=" + File);
        check.Open();
        using var names = check.CreateCommand();
        // Indexes that SQLite creates by itself have names starting with sqlite_autoindex, so they
        // do not show up here.
        names.CommandText = "SELECT name FROM sqlite_master WHERE type = 'index' AND name LIKE 'nodes_%' ORDER BY name";
        var found = new List<string>();
        using (var r = names.ExecuteReader())
        {
            while (r.Read())
            {
                found.Add(r.GetString(0));
            }
        }

        Assert.Equal(["nodes_rank_0"], found);
    }

    [Fact]
    public async Task Data_survives_a_reopen_in_wal_mode()
    {
        await store.UpdateDocumentAsync("5", "u1", _ => System.Text.Json.Nodes.JsonNode.Parse("{\"nickName\":\"残る\"}"));
        await store.DisposeAsync();
        store = new SqliteBackendStore(File);

        Assert.Equal("{\"nickName\":\"残る\"}", await store.GetDocumentAsync("5", "u1"));
        using var c = new SqliteConnection("Data Source=" + File);
        c.Open();
        using var cmd = c.CreateCommand();
        // WAL mode is recorded in the database file, so a connection that the store did not set up
        // sees it too.
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string)cmd.ExecuteScalar()!);
    }
}
