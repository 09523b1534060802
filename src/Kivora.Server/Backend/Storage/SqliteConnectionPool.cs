using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Kivora.Server.Backend.Storage;

/// <summary>
/// Open SQLite connections kept for reuse, each with its own prepared commands, so a hot query
/// costs neither an open nor a prepare. Reads rent any connection; writes go through one writer.
/// </summary>
public sealed class SqliteConnectionPool : IDisposable
{
    private readonly string connectionString;
    private readonly ConcurrentBag<PooledSqliteConnection> readers = new();
    private readonly PooledSqliteConnection writer;
    private readonly object writerGate = new();
    private readonly ConcurrentBag<PooledSqliteConnection> all = new();
    private bool disposed;

    public SqliteConnectionPool(string connectionString)
    {
        this.connectionString = connectionString;
        writer = Open();
    }

    public PooledSqliteConnection RentReader()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return readers.TryTake(out var c) ? c : Open();
    }

    public void ReturnReader(PooledSqliteConnection connection)
    {
        if (disposed)
        {
            return;
        }

        readers.Add(connection);
    }

    /// <summary>
    /// Runs <paramref name="write"/> on the one writer connection. SQLite has a single writer anyway; a plain lock
    /// hands the connection on without a thread hop, which matters at thousands of writes a second.
    /// </summary>
    public T Write<T>(Func<PooledSqliteConnection, T> write)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        lock (writerGate)
        {
            return write(writer);
        }
    }

    private PooledSqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using (var pragma = connection.CreateCommand())
        {
            // WAL lets readers run beside the writer; NORMAL is durable across application crashes in WAL mode.
            // Reads share the file through the OS page cache (mmap) instead of each connection copying pages.
            pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000; PRAGMA foreign_keys=ON; " +
                                 "PRAGMA mmap_size=268435456; PRAGMA cache_size=-8192;";
            pragma.ExecuteNonQuery();
        }

        var pooled = new PooledSqliteConnection(connection);
        all.Add(pooled);
        return pooled;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var c in all)
        {
            c.Dispose();
        }

    }
}
