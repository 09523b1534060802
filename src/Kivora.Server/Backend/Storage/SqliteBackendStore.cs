/*
 * Stores accounts, refresh tokens, sign-in attempt counters and JSON documents in SQLite. Data
 * calls go through ReadAsync or WriteAsync, which first await one shared schema task. Reads run on
 * a rented connection. Writes run one at a time on the pool's single writer, each in its own
 * transaction, so a body that reads and then writes sees no other store write in between. Times
 * are kept as Unix milliseconds.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Kivora.Server.Backend.Storage;

/// <summary>The backend's store in one SQLite file (WAL mode).</summary>
public sealed class SqliteBackendStore : IBackendStore
{
    private readonly SqliteConnectionPool pool;
    /// <summary>
    /// Started by the first access to Value and shared by later callers; a failed schema run stays
    /// stored, so later calls fail with the same exception.
    /// </summary>
    private readonly Lazy<Task> ready;

    public SqliteBackendStore(string databaseFile)
    {
        // SQLite creates a missing file but not a missing folder. GetFullPath gives a bare file
        // name its current directory, so there is a folder to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(databaseFile));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // The provider's own pooling is off because SqliteConnectionPool keeps the connections
        // open itself; disposing one then really closes it.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        };
        // The pool opens its writer in its constructor, so a file that cannot be opened fails here
        // and not at the first query.
        pool = new SqliteConnectionPool(builder.ToString());
        ready = new Lazy<Task>(() => Task.Run(CreateSchema));
    }

    /// <summary>The keys of an indexed ordering, best first; must be spelled the same in index and query.</summary>
    private static string IndexedOrder(int i) =>
        "json_extract(doc, '" + JsonPath(OrderIndexes.Paths[i]) + "') DESC, json_extract(doc, '" + JsonPath(OrderIndexes.LowerWins[i]) + "'), key DESC";

    /// <summary>The ordered query on an indexed child path; $c is the collection, $n the limit.</summary>
    internal static string IndexedQuerySql(int index) =>
        "SELECT key, doc FROM nodes WHERE collection = $c ORDER BY " + IndexedOrder(index) + " LIMIT $n";

    /// <summary>
    /// Builds a quoted JSON path from the root: segments a and b give $."a"."b", and an empty list
    /// gives $, the whole document.
    /// </summary>
    private static string JsonPath(IReadOnlyList<string> segments)
    {
        var sb = new StringBuilder("$");
        foreach (var s in segments)
        {
            // Segments are checked by the database layer (no quotes, dots or brackets), so quoting is enough.
            sb.Append(".\"").Append(s).Append('"');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Calls the pool directly, because WriteAsync awaits the schema task and would wait for itself
    /// here.
    /// </summary>
    private void CreateSchema() => pool.Write(w =>
    {
        using var cmd = w.Connection.CreateCommand();
        // Passing IndexedOrder gives the script the same ordering text that IndexedQuerySql uses;
        // SQLite uses an expression index only when the expressions match.
        cmd.CommandText = BackendSchema.Script("INTEGER", "TEXT", " WITHOUT ROWID", IndexedOrder);
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// Starts the schema work early. Skipping it is harmless, since the first read or write awaits
    /// the same task.
    /// </summary>
    public Task InitializeAsync(CancellationToken ct = default) => ready.Value;

    /// <summary>
    /// The delegate must read its rows completely before it returns, because the connection then
    /// goes back to the pool and may serve another reader.
    /// </summary>
    private async Task<T> ReadAsync<T>(Func<PooledSqliteConnection, T> read)
    {
        await ready.Value.ConfigureAwait(false);
        var c = pool.RentReader();
        try
        {
            return read(c);
        }
        finally
        {
            pool.ReturnReader(c);
        }
    }

    private async Task<T> WriteAsync<T>(Func<PooledSqliteConnection, SqliteTransaction, T> write, CancellationToken ct)
    {
        // Awaited before the writer lock is taken, since CreateSchema needs that same lock.
        await ready.Value.ConfigureAwait(false);
        // The last point where cancellation counts; once the write starts it runs through to its
        // commit.
        ct.ThrowIfCancellationRequested();
        return pool.Write(w =>
        {
            // An exception in the delegate skips the commit, and disposing the transaction rolls
            // it back. An early return from the delegate still commits.
            using var tx = w.Connection.BeginTransaction();
            var result = write(w, tx);
            tx.Commit();
            return result;
        });
    }

    /// <summary>
    /// Reads by position, so the order of BackendSchema.UserColumns must stay id, email, password
    /// hash, display name, provider, creation time. CreateUserAsync binds its values in that order
    /// too.
    /// </summary>
    private static UserRecord ReadUser(SqliteDataReader r) => new(
        r.GetString(0),
        r.IsDBNull(1) ? null : r.GetString(1),
        r.IsDBNull(2) ? null : r.GetString(2),
        r.IsDBNull(3) ? null : r.GetString(3),
        r.GetString(4),
        DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)));

    public Task<UserRecord?> FindUserByIdAsync(string id, CancellationToken ct = default) =>
        ReadAsync(c => FindUser(c, "SELECT " + BackendSchema.UserColumns + " FROM users WHERE id = $v", id));

    public Task<UserRecord?> FindUserByEmailAsync(string email, CancellationToken ct = default) =>
        ReadAsync(c => FindUser(c, "SELECT " + BackendSchema.UserColumns + " FROM users WHERE email = $v", email));

    /// <summary>
    /// The SQL must select UserColumns and name its one parameter $v. The reader is closed before
    /// ReadAsync hands the connection back.
    /// </summary>
    private static UserRecord? FindUser(PooledSqliteConnection c, string sql, string value)
    {
        var cmd = c.Bound(sql, null, ("$v", value));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadUser(r) : null;
    }

    public Task<bool> CreateUserAsync(UserRecord user, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            // No conflict target is named, so a clash on any unique column inserts zero rows and
            // the method returns false instead of throwing.
            var cmd = c.Bound("INSERT INTO users (" + BackendSchema.UserColumns + ") VALUES ($id, $email, $hash, $name, $provider, $created) ON CONFLICT DO NOTHING", tx, ("$id", user.Id), ("$email", (object?)user.Email ?? DBNull.Value), ("$hash", (object?)user.PasswordHash ?? DBNull.Value), ("$name", (object?)user.DisplayName ?? DBNull.Value), ("$provider", user.ProviderId), ("$created", user.CreatedAt.ToUnixTimeMilliseconds()));
            return cmd.ExecuteNonQuery() == 1;
        }, ct);

    /// <summary>
    /// The checks and the update share one transaction on the single writer, so no other call can
    /// take the email between them.
    /// </summary>
    public Task<LinkOutcome> LinkEmailAsync(string id, string email, string passwordHash, string providerId, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            var find = c.Bound("SELECT email FROM users WHERE id = $id", tx, ("$id", id));
            using (var r = find.ExecuteReader())
            {
                if (!r.Read())
                {
                    return LinkOutcome.UserMissing;
                }

                if (!r.IsDBNull(0))
                {
                    return LinkOutcome.AlreadyLinked;
                }
            }

            // ExecuteScalar gives null only when no row matches, because the query selects the
            // constant 1.
            var taken = c.Bound("SELECT 1 FROM users WHERE email = $email", tx, ("$email", email));
            if (taken.ExecuteScalar() is not null)
            {
                return LinkOutcome.EmailTaken;
            }

            var update = c.Bound("UPDATE users SET email = $email, password_hash = $hash, provider_id = $provider WHERE id = $id", tx, ("$email", email), ("$hash", passwordHash), ("$provider", providerId), ("$id", id));
            update.ExecuteNonQuery();
            return LinkOutcome.Linked;
        }, ct);

    public Task<bool> UpdateDisplayNameAsync(string id, string? displayName, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            // SQLite counts matched rows even when the value stays the same, so false means that
            // no user has this id. A null name clears the column.
            var cmd = c.Bound("UPDATE users SET display_name = $name WHERE id = $id", tx, ("$name", (object?)displayName ?? DBNull.Value), ("$id", id));
            return cmd.ExecuteNonQuery() == 1;
        }, ct);

    public Task StoreRefreshTokenAsync(string tokenHash, string userId, DateTimeOffset expiresAt, int keepPerUser, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            var cmd = c.Bound("INSERT INTO refresh_tokens (token_hash, user_id, expires_at) VALUES ($h, $u, $e)", tx, ("$h", tokenHash), ("$u", userId), ("$e", expiresAt.ToUnixTimeMilliseconds()));
            cmd.ExecuteNonQuery();
            // Keeps the tokens that expire last, with the hash breaking ties. With a limit of 3
            // and expiries 10, 20, 30 and a new 40, the token expiring at 10 goes. A limit of zero
            // or less still keeps one.
            var trim = c.Bound("DELETE FROM refresh_tokens WHERE user_id = $u AND token_hash NOT IN " +
                "(SELECT token_hash FROM refresh_tokens WHERE user_id = $u ORDER BY expires_at DESC, token_hash LIMIT $n)", tx,
                ("$u", userId), ("$n", Math.Max(1, keepPerUser)));
            return trim.ExecuteNonQuery();
        }, ct);

    /// <summary>
    /// True only for the call that removed the row; repeating it gives false.
    /// </summary>
    public Task<bool> RevokeRefreshTokenAsync(string tokenHash, CancellationToken ct = default) =>
        WriteAsync((c, tx) => c.Bound("DELETE FROM refresh_tokens WHERE token_hash = $h", tx, ("$h", tokenHash)).ExecuteNonQuery() == 1, ct);

    public Task<TimeSpan?> ReserveAttemptAsync(string key, AttemptRule rule, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            var (state, locked) = AttemptCount.Reserve(ReadAttempts(c, tx, key), now, rule);
            // Only a granted attempt is stored. When a lock time comes back, the row stays as it
            // was and the caller gets that time.
            if (locked is null)
            {
                WriteAttempts(c, tx, key, state);
            }

            return locked;
        }, ct);

    public Task ReleaseAttemptAsync(string key, AttemptRule rule, bool forget, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            var current = ReadAttempts(c, tx, key);
            // Without a stored row the delete simply affects nothing, so releasing an unknown key
            // is harmless.
            if (forget || current is null)
            {
                return c.Bound("DELETE FROM sign_in_attempts WHERE key = $k", tx, ("$k", key)).ExecuteNonQuery();
            }

            WriteAttempts(c, tx, key, current.Refund(rule));
            return 1;
        }, ct);

    /// <summary>
    /// Null means that nothing is recorded for the key, which Reserve receives as its starting
    /// state.
    /// </summary>
    private static AttemptCount? ReadAttempts(PooledSqliteConnection c, SqliteTransaction tx, string key)
    {
        var get = c.Bound("SELECT attempts, first_at, locked_until FROM sign_in_attempts WHERE key = $k", tx, ("$k", key));
        using var r = get.ExecuteReader();
        return r.Read()
            ? new AttemptCount(r.GetInt32(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)),
                r.IsDBNull(2) ? null : DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)))
            : null;
    }

    /// <summary>
    /// Inserts the first state of a key or overwrites all its counters, so callers pass the
    /// complete new state.
    /// </summary>
    private static void WriteAttempts(PooledSqliteConnection c, SqliteTransaction tx, string key, AttemptCount state)
    {
        var put = c.Bound("INSERT INTO sign_in_attempts (key, attempts, first_at, locked_until) VALUES ($k, $a, $f, $l) " +
            "ON CONFLICT (key) DO UPDATE SET attempts = excluded.attempts, first_at = excluded.first_at, locked_until = excluded.locked_until", tx,
            ("$k", key), ("$a", state.Attempts), ("$f", state.FirstAt.ToUnixTimeMilliseconds()), ("$l", state.LockedUntil?.ToUnixTimeMilliseconds()));
        put.ExecuteNonQuery();
    }

    public Task<int> PurgeAsync(DateTimeOffset now, TimeSpan attemptsIdle, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            var ms = now.ToUnixTimeMilliseconds();
            // A token expiring exactly now is already expired, the same boundary that
            // TakeRefreshTokenAsync uses.
            var tokens = c.Bound("DELETE FROM refresh_tokens WHERE expires_at <= $now", tx, ("$now", ms)).ExecuteNonQuery();
            // A running lock protects an old row. At 12:00 with one idle hour, a row begun at
            // 10:30 stays if locked until 12:05 and goes if locked until 11:00.
            var attempts = c.Bound("DELETE FROM sign_in_attempts WHERE first_at < $idle AND (locked_until IS NULL OR locked_until <= $now)", tx,
                ("$idle", (now - attemptsIdle).ToUnixTimeMilliseconds()), ("$now", ms)).ExecuteNonQuery();
            return tokens + attempts;
        }, ct);

    public Task<string?> TakeRefreshTokenAsync(string tokenHash, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync<string?>((c, tx) =>
        {
            // Deleting and reading in one statement makes a token usable once; a second call with
            // the same hash finds no row.
            var cmd = c.Bound("DELETE FROM refresh_tokens WHERE token_hash = $h RETURNING user_id, expires_at", tx, ("$h", tokenHash));
            using var r = cmd.ExecuteReader();
            if (!r.Read())
            {
                return null;
            }

            var user = r.GetString(0);
            // An expired token has been deleted as well, but yields null like an unknown one.
            return r.GetInt64(1) > now.ToUnixTimeMilliseconds() ? user : null;
        }, ct);

    public Task<string?> GetDocumentAsync(string collection, string key, CancellationToken ct = default) =>
        ReadAsync(c =>
        {
            var cmd = c.Bound("SELECT doc FROM nodes WHERE collection = $c AND key = $k", null, ("$c", collection), ("$k", key));
            return cmd.ExecuteScalar() as string;
        });

    /// <summary>
    /// Pages by key: with keys a, b, c, d and a limit of 2, the first page is a, b, and passing b
    /// as startAfter gives c, d.
    /// </summary>
    public Task<IReadOnlyList<StoredChild>> GetCollectionAsync(string collection, string? startAfter, int limit, CancellationToken ct = default) =>
        ReadAsync(c =>
        {
            var cmd = c.Bound("SELECT key, doc FROM nodes WHERE collection = $c AND key > $after ORDER BY key LIMIT $n", null,
                ("$c", collection), ("$after", startAfter ?? ""), ("$n", limit));
            return ReadChildren(cmd, reverse: false);
        });

    public Task<IReadOnlyList<StoredChild>> QueryLastAsync(string collection, IReadOnlyList<string> childPath, int limit, CancellationToken ct = default) =>
        ReadAsync(c =>
        {
            // A negative index means the path has no prepared ordering. That query binds the path
            // as a parameter and breaks ties by key alone, while the indexed one compares the
            // LowerWins value first.
            var indexed = OrderIndexes.Find(childPath);
            var cmd = indexed >= 0
                ? c.Bound(IndexedQuerySql(indexed), null, ("$c", collection), ("$n", limit))
                : c.Bound("SELECT key, doc FROM nodes WHERE collection = $c ORDER BY json_extract(doc, $p) DESC, key DESC LIMIT $n", null,
                    ("$c", collection), ("$n", limit), ("$p", JsonPath(childPath)));
            // Descending order makes LIMIT keep the highest values; reversing returns them
            // ascending. Values 1, 5, 9 with a limit of 2 are read as 9, 5 and returned as 5, 9.
            return ReadChildren(cmd, reverse: true);
        });

    private static IReadOnlyList<StoredChild> ReadChildren(SqliteCommand cmd, bool reverse)
    {
        var list = new List<StoredChild>();
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                list.Add(new StoredChild(r.GetString(0), r.GetString(1)));
            }
        }

        if (reverse)
        {
            list.Reverse();
        }

        return list;
    }

    /// <summary>
    /// The callback runs inside the transaction while the writer lock is held, so it delays other
    /// writes and should be quick. If it throws, nothing changes.
    /// </summary>
    public Task UpdateDocumentAsync(string collection, string key, Func<JsonNode?, JsonNode?> update, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            var get = c.Bound("SELECT doc FROM nodes WHERE collection = $c AND key = $k", tx, ("$c", collection), ("$k", key));
            var current = get.ExecuteScalar() is string text ? JsonNode.Parse(text) : null;
            var next = update(current);
            // A null result removes the document; if there was none, the delete affects no row.
            if (next is null)
            {
                var del = c.Bound("DELETE FROM nodes WHERE collection = $c AND key = $k", tx, ("$c", collection), ("$k", key));
                return del.ExecuteNonQuery();
            }

            var put = c.Bound("INSERT INTO nodes (collection, key, doc) VALUES ($c, $k, $d) ON CONFLICT (collection, key) DO UPDATE SET doc = excluded.doc", tx, ("$c", collection), ("$k", key), ("$d", next.ToJsonString(JsonText.Options)));
            return put.ExecuteNonQuery();
        }, ct);

    /// <summary>
    /// Closes the pool's connections; later reads and writes throw ObjectDisposedException.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        pool.Dispose();
        return ValueTask.CompletedTask;
    }
}
