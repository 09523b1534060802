/*
 * Keeps accounts, refresh tokens, sign-in attempt counts and JSON documents in PostgreSQL through
 * one pooled data source. Each operation opens its own connection through OpenAsync, which first
 * awaits the schema task that all callers share. Work that fits one SQL statement runs without an
 * explicit transaction; read-then-write work locks its row with FOR UPDATE inside a transaction
 * and commits at the end. Leaving such a method early, by return or exception, disposes the
 * transaction and so rolls it back. Instants are written as UTC and read back with a zero offset.
 */
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using NpgsqlTypes;

namespace Kivora.Server.Backend.Storage;

/// <summary>The backend's store in PostgreSQL; documents are jsonb.</summary>
public sealed class PostgresBackendStore : IBackendStore
{
    /// <summary>Connections one server process opens at most unless the connection string says otherwise.</summary>
    public const int DefaultMaxPoolSize = 32;

    /// <summary>
    /// Owned by this store: it holds the connection pool, and DisposeAsync closes it.
    /// </summary>
    private readonly NpgsqlDataSource dataSource;
    /// <summary>
    /// Starts CreateSchema on first use and hands the same task to later callers, so one store
    /// instance runs the script once even when its first requests arrive together.
    /// </summary>
    private readonly Lazy<Task> ready;

    /// <summary>
    /// Adjusts the caller's connection string before the pool is built; no connection is opened
    /// here, since the schema task is lazy.
    /// </summary>
    public PostgresBackendStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Zero is the driver's default and means no automatic preparation. The builder cannot tell
        // an explicit 0 from a missing setting, so both become 32.
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 32;
        }

        // The driver's own default (100) is all of a default PostgreSQL's connections: a burst on one server
        // process would leave none for the others sharing the database.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        // Looks at the raw string because the typed builder reports its default pool size even
        // when none was given. Key lookup ignores case, and each listed spelling counts as the
        // caller's own choice, which is then left alone.
        if (!new[] { "Maximum Pool Size", "Max Pool Size", "MaxPoolSize" }.Any(given.ContainsKey))
        {
            builder.MaxPoolSize = DefaultMaxPoolSize;
        }

        dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        ready = new Lazy<Task>(CreateSchema);
    }

    /// <summary>The keys of an indexed ordering, best first; must be spelled the same in index and query.</summary>
    private static string IndexedOrder(int i) =>
        "(doc #> '" + PathLiteral(OrderIndexes.Paths[i]) + "') DESC NULLS LAST, (doc #> '" + PathLiteral(OrderIndexes.LowerWins[i]) + "') ASC NULLS LAST, key DESC";

    /// <summary>
    /// Builds a PostgreSQL text-array literal without quoting or escaping, e.g. the segments quiz,
    /// time30, score become {quiz,time30,score}. Paths that come from a caller go through a
    /// parameter instead, as in QueryLastAsync.
    /// </summary>
    private static string PathLiteral(IReadOnlyList<string> segments)
    {
        // Only used for the fixed paths of OrderIndexes, which hold plain identifiers.
        var sb = new StringBuilder("{");
        sb.AppendJoin(',', segments);
        return sb.Append('}').ToString();
    }

    private async Task CreateSchema()
    {
        // Several servers may share a database (tests do); serialise schema creation.
        await using var conn = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
        await using var tx = await conn.BeginTransactionAsync().ConfigureAwait(false);
        // The lock must be the first statement so that a second server waits before it reaches any
        // CREATE. It belongs to the transaction, so commit or rollback releases it. Servers
        // exclude each other only while they use the same number.
        var sql = "SELECT pg_advisory_xact_lock(726354);"
            + BackendSchema.Script("TIMESTAMPTZ", "JSONB", "", IndexedOrder);
        await using (var cmd = new NpgsqlCommand(sql, conn, tx))
        {
            await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        await tx.CommitAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The schema run is shared, so one caller's cancellation token is not passed into it.
    /// </summary>
    public Task InitializeAsync(CancellationToken ct = default) => ready.Value;

    /// <summary>
    /// The way for operations to get a connection: awaiting the schema first means they work even
    /// if InitializeAsync was not called. CreateSchema must open its connection directly, because
    /// waiting here would make it wait for itself.
    /// </summary>
    private async Task<NpgsqlConnection> OpenAsync(CancellationToken ct)
    {
        await ready.Value.ConfigureAwait(false);
        return await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Reads by position, so the order here must match BackendSchema.UserColumns. The driver
    /// returns timestamptz values as UTC, which is what the zero offset requires.
    /// </summary>
    private static UserRecord ReadUser(NpgsqlDataReader r) => new(
        r.GetString(0),
        r.IsDBNull(1) ? null : r.GetString(1),
        r.IsDBNull(2) ? null : r.GetString(2),
        r.IsDBNull(3) ? null : r.GetString(3),
        r.GetString(4),
        new DateTimeOffset(r.GetDateTime(5), TimeSpan.Zero));

    public Task<UserRecord?> FindUserByIdAsync(string id, CancellationToken ct = default) =>
        FindUserAsync("SELECT " + BackendSchema.UserColumns + " FROM users WHERE id = $1", id, ct);

    public Task<UserRecord?> FindUserByEmailAsync(string email, CancellationToken ct = default) =>
        FindUserAsync("SELECT " + BackendSchema.UserColumns + " FROM users WHERE email = $1", email, ct);

    /// <summary>
    /// Both callers filter on a primary key or unique column, so there is at most one row to read;
    /// no row gives null.
    /// </summary>
    private async Task<UserRecord?> FindUserAsync(string sql, string value, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand(sql, conn);
        cmd.Parameters.AddWithValue(value);
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? ReadUser(r) : null;
    }

    /// <summary>
    /// ON CONFLICT DO NOTHING names no column, so a duplicate id gives false just as a duplicate
    /// e-mail does. Accounts without an e-mail do not collide, because a UNIQUE column accepts
    /// several NULLs.
    /// </summary>
    public async Task<bool> CreateUserAsync(UserRecord user, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand(
            "INSERT INTO users (" + BackendSchema.UserColumns + ") VALUES ($1, $2, $3, $4, $5, $6) ON CONFLICT DO NOTHING", conn);
        cmd.Parameters.AddWithValue(user.Id);
        // The type is stated because the driver cannot infer one from DBNull; the same holds for
        // the other nullable parameters in this class.
        cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = (object?)user.Email ?? DBNull.Value });
        cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = (object?)user.PasswordHash ?? DBNull.Value });
        cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = (object?)user.DisplayName ?? DBNull.Value });
        cmd.Parameters.AddWithValue(user.ProviderId);
        cmd.Parameters.AddWithValue(user.CreatedAt.UtcDateTime);
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Two different races are covered. The row lock makes simultaneous links to the same account
    /// take turns, so the second one sees the first one's e-mail. Two accounts claiming the same
    /// e-mail lock different rows, so there the UNIQUE constraint decides.
    /// </summary>
    public async Task<LinkOutcome> LinkEmailAsync(string id, string email, string passwordHash, string providerId, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        // This block closes the reader before the update starts, since a connection can run only
        // one command at a time.
        await using (var find = new NpgsqlCommand("SELECT email FROM users WHERE id = $1 FOR UPDATE", conn, tx))
        {
            find.Parameters.AddWithValue(id);
            await using var r = await find.ExecuteReaderAsync(ct).ConfigureAwait(false);
            if (!await r.ReadAsync(ct).ConfigureAwait(false))
            {
                return LinkOutcome.UserMissing;
            }

            if (!r.IsDBNull(0))
            {
                return LinkOutcome.AlreadyLinked;
            }
        }

        await using (var update = new NpgsqlCommand(
            "UPDATE users SET email = $1, password_hash = $2, provider_id = $3 WHERE id = $4", conn, tx))
        {
            update.Parameters.AddWithValue(email);
            update.Parameters.AddWithValue(passwordHash);
            update.Parameters.AddWithValue(providerId);
            update.Parameters.AddWithValue(id);
            try
            {
                // A unique violation aborts the transaction, so nothing more can run in it; the
                // return below lets disposal roll it back.
                await update.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
            {
                return LinkOutcome.EmailTaken;
            }
        }

        await tx.CommitAsync(ct).ConfigureAwait(false);
        return LinkOutcome.Linked;
    }

    public async Task<bool> UpdateDisplayNameAsync(string id, string? displayName, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand("UPDATE users SET display_name = $1 WHERE id = $2", conn);
        cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = (object?)displayName ?? DBNull.Value });
        cmd.Parameters.AddWithValue(id);
        // Zero rows means that no account has this id. Setting the name it already has still
        // counts as one row, so that gives true.
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Inserts and trims in one statement, so a failure leaves neither half done. Old tokens are
    /// ranked by latest expiry, with the hash settling ties. With keepPerUser = 5, the four
    /// longest-lived old tokens stay beside the new one.
    /// </summary>
    public async Task StoreRefreshTokenAsync(string tokenHash, string userId, DateTimeOffset expiresAt, int keepPerUser, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand(
            "WITH added AS (INSERT INTO refresh_tokens (token_hash, user_id, expires_at) VALUES ($1, $2, $3)) " +
            "DELETE FROM refresh_tokens WHERE user_id = $2 AND token_hash NOT IN " +
            "(SELECT token_hash FROM refresh_tokens WHERE user_id = $2 ORDER BY expires_at DESC, token_hash LIMIT $4)", conn);
        cmd.Parameters.AddWithValue(tokenHash);
        cmd.Parameters.AddWithValue(userId);
        cmd.Parameters.AddWithValue(expiresAt.UtcDateTime);
        // The new row is not visible to the statement's own DELETE, so it keeps one fewer old token.
        cmd.Parameters.AddWithValue(Math.Max(0, keepPerUser - 1));
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public async Task<bool> RevokeRefreshTokenAsync(string tokenHash, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand("DELETE FROM refresh_tokens WHERE token_hash = $1", conn);
        cmd.Parameters.AddWithValue(tokenHash);
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// The count goes up before the password check, so parallel guesses cannot all pass on the same
    /// old number. With MaxAttempts = 5, the fifth attempt still goes ahead but stores the lock;
    /// the sixth gets the remaining time back and writes nothing.
    /// </summary>
    public async Task<TimeSpan?> ReserveAttemptAsync(string key, AttemptRule rule, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        var (state, locked) = AttemptCount.Reserve(await LockAttemptsAsync(conn, tx, key, ct).ConfigureAwait(false), now, rule);
        if (locked is null)
        {
            await WriteAttemptsAsync(conn, tx, key, state, ct).ConfigureAwait(false);
        }

        await tx.CommitAsync(ct).ConfigureAwait(false);
        return locked;
    }

    /// <summary>
    /// Runs under the same row lock as ReserveAttemptAsync, so a refund cannot overwrite an attempt
    /// counted at the same moment.
    /// </summary>
    public async Task ReleaseAttemptAsync(string key, AttemptRule rule, bool forget, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        var current = await LockAttemptsAsync(conn, tx, key, ct).ConfigureAwait(false);
        // When current is null, the row is either the placeholder LockAttemptsAsync has just
        // inserted or one refunded to zero, so deleting it loses no count.
        if (forget || current is null)
        {
            await using var del = new NpgsqlCommand("DELETE FROM sign_in_attempts WHERE key = $1", conn, tx);
            del.Parameters.AddWithValue(key);
            await del.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        else
        {
            // Refunding the attempt that reached the limit also lifts its lock: with MaxAttempts =
            // 5, a count of 5 becomes 4 and locked_until is cleared.
            await WriteAttemptsAsync(conn, tx, key, current.Refund(rule), ct).ConfigureAwait(false);
        }

        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    /// <summary>The key's row, locked for this transaction; made first when missing so that there is a row to lock.</summary>
    private static async Task<AttemptCount?> LockAttemptsAsync(NpgsqlConnection conn, NpgsqlTransaction tx, string key, CancellationToken ct)
    {
        // FOR UPDATE locks nothing when the row is missing, so two first attempts could both start
        // from zero. If another transaction is inserting the same key, this insert waits for it to
        // finish.
        await using (var ensure = new NpgsqlCommand(
            "INSERT INTO sign_in_attempts (key, attempts, first_at) VALUES ($1, 0, now()) ON CONFLICT (key) DO NOTHING", conn, tx))
        {
            ensure.Parameters.AddWithValue(key);
            await ensure.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        await using var get = new NpgsqlCommand("SELECT attempts, first_at, locked_until FROM sign_in_attempts WHERE key = $1 FOR UPDATE", conn, tx);
        get.Parameters.AddWithValue(key);
        await using var r = await get.ExecuteReaderAsync(ct).ConfigureAwait(false);
        // Zero attempts without a lock is a placeholder or a fully refunded row. Reporting it as
        // null makes Reserve open a new window at the caller's time instead of using the first_at
        // stored here from the database clock.
        if (!await r.ReadAsync(ct).ConfigureAwait(false) || r.GetInt32(0) == 0 && r.IsDBNull(2))
        {
            return null;
        }

        return new AttemptCount(r.GetInt32(0), new DateTimeOffset(r.GetDateTime(1), TimeSpan.Zero),
            r.IsDBNull(2) ? null : new DateTimeOffset(r.GetDateTime(2), TimeSpan.Zero));
    }

    /// <summary>
    /// A plain UPDATE is enough because LockAttemptsAsync has made sure the row exists; call it
    /// first, in the same transaction.
    /// </summary>
    private static async Task WriteAttemptsAsync(NpgsqlConnection conn, NpgsqlTransaction tx, string key, AttemptCount state, CancellationToken ct)
    {
        await using var put = new NpgsqlCommand("UPDATE sign_in_attempts SET attempts = $2, first_at = $3, locked_until = $4 WHERE key = $1", conn, tx);
        put.Parameters.AddWithValue(key);
        put.Parameters.AddWithValue(state.Attempts);
        put.Parameters.AddWithValue(state.FirstAt.UtcDateTime);
        put.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.TimestampTz, Value = (object?)state.LockedUntil?.UtcDateTime ?? DBNull.Value });
        await put.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Both deletes run as parts of one statement, and the final SELECT adds up their returned
    /// rows. An attempt count goes only when its window began before now minus attemptsIdle and no
    /// lock is still running, so purging cannot end a lockout early.
    /// </summary>
    public async Task<int> PurgeAsync(DateTimeOffset now, TimeSpan attemptsIdle, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand(
            "WITH t AS (DELETE FROM refresh_tokens WHERE expires_at <= $1 RETURNING 1), " +
            "a AS (DELETE FROM sign_in_attempts WHERE first_at < $2 AND (locked_until IS NULL OR locked_until <= $1) RETURNING 1) " +
            "SELECT (SELECT count(*) FROM t) + (SELECT count(*) FROM a)", conn);
        cmd.Parameters.AddWithValue(now.UtcDateTime);
        cmd.Parameters.AddWithValue((now - attemptsIdle).UtcDateTime);
        // count(*) is a 64-bit value, so the sum arrives as a long and is narrowed here.
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Deleting and reading in one statement makes a token usable once: if two requests present it
    /// together, only one gets the row back.
    /// </summary>
    public async Task<string?> TakeRefreshTokenAsync(string tokenHash, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand("DELETE FROM refresh_tokens WHERE token_hash = $1 RETURNING user_id, expires_at", conn);
        cmd.Parameters.AddWithValue(tokenHash);
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await r.ReadAsync(ct).ConfigureAwait(false))
        {
            return null;
        }

        var user = r.GetString(0);
        // An expired token has been deleted by now as well, but yields null. A token expiring
        // exactly at now counts as expired, which agrees with the <= in PurgeAsync.
        return new DateTimeOffset(r.GetDateTime(1), TimeSpan.Zero) > now ? user : null;
    }

    public async Task<string?> GetDocumentAsync(string collection, string key, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand("SELECT doc::text FROM nodes WHERE collection = $1 AND key = $2", conn);
        cmd.Parameters.AddWithValue(collection);
        cmd.Parameters.AddWithValue(key);
        // No matching row gives a null scalar, which the cast passes on as null.
        return await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false) as string;
    }

    /// <summary>
    /// For paging, pass the last key received as startAfter; the comparison is strict, so that key
    /// is not repeated. Filter and ordering both use the "C" collation, which compares bytes: if
    /// they differed, pages could skip or repeat keys.
    /// </summary>
    public async Task<IReadOnlyList<StoredChild>> GetCollectionAsync(string collection, string? startAfter, int limit, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand(
            "SELECT key, doc::text FROM nodes WHERE collection = $1 AND key COLLATE \"C\" > $2 ORDER BY key COLLATE \"C\" LIMIT $3", conn);
        cmd.Parameters.AddWithValue(collection);
        cmd.Parameters.AddWithValue(startAfter ?? "");
        cmd.Parameters.AddWithValue(limit);
        return await ReadChildrenAsync(cmd, reverse: false, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Sorts best first so that LIMIT keeps the top rows, then reverses them into the ascending
    /// order callers expect. For scores 40, 50 with average 3, and 50 with average 2, a limit of 2
    /// fetches average 2 then average 3, and returns average 3 then average 2.
    /// </summary>
    public async Task<IReadOnlyList<StoredChild>> QueryLastAsync(string collection, IReadOnlyList<string> childPath, int limit, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        var indexed = OrderIndexes.Find(childPath);
        NpgsqlCommand cmd;
        if (indexed >= 0)
        {
            // The path is written into the SQL text because PostgreSQL can use an expression index
            // only when the query contains the same expression.
            cmd = new NpgsqlCommand(
                "SELECT key, doc::text FROM nodes WHERE collection = $1 ORDER BY " + IndexedOrder(indexed) + " LIMIT $2", conn);
            cmd.Parameters.AddWithValue(collection);
            cmd.Parameters.AddWithValue(limit);
        }
        else
        {
            // Other paths travel as a text[] parameter, so their segments need no escaping. There
            // is no tie-break path here: equal values are ordered by key alone.
            cmd = new NpgsqlCommand(
                "SELECT key, doc::text FROM nodes WHERE collection = $1 ORDER BY (doc #> $3) DESC NULLS LAST, key DESC LIMIT $2", conn);
            cmd.Parameters.AddWithValue(collection);
            cmd.Parameters.AddWithValue(limit);
            cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = childPath.ToArray() });
        }

        await using (cmd)
        {
            return await ReadChildrenAsync(cmd, reverse: true, ct).ConfigureAwait(false);
        }
    }

    private static async Task<IReadOnlyList<StoredChild>> ReadChildrenAsync(NpgsqlCommand cmd, bool reverse, CancellationToken ct)
    {
        var list = new List<StoredChild>();
        await using (var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await r.ReadAsync(ct).ConfigureAwait(false))
            {
                list.Add(new StoredChild(r.GetString(0), r.GetString(1)));
            }
        }

        // NULLS LAST in the descending query becomes missing values first after this reversal.
        if (reverse)
        {
            list.Reverse();
        }

        return list;
    }

    /// <summary>
    /// The update delegate runs while the row is locked, and runs again if an insert loses a race,
    /// so it must be repeatable and free of outside effects. If it throws, the transaction is
    /// rolled back and the stored document stays as it was.
    /// </summary>
    public async Task UpdateDocumentAsync(string collection, string key, Func<JsonNode?, JsonNode?> update, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        while (true)
        {
            await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
            string? text;
            // An existing row stays locked until commit, so other writers wait. A missing row
            // cannot be locked, which is why the insert below can still meet a conflict.
            await using (var get = new NpgsqlCommand("SELECT doc::text FROM nodes WHERE collection = $1 AND key = $2 FOR UPDATE", conn, tx))
            {
                get.Parameters.AddWithValue(collection);
                get.Parameters.AddWithValue(key);
                text = await get.ExecuteScalarAsync(ct).ConfigureAwait(false) as string;
            }

            var next = update(text is null ? null : JsonNode.Parse(text));
            if (next is null)
            {
                await using var del = new NpgsqlCommand("DELETE FROM nodes WHERE collection = $1 AND key = $2", conn, tx);
                del.Parameters.AddWithValue(collection);
                del.Parameters.AddWithValue(key);
                await del.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
                await tx.CommitAsync(ct).ConfigureAwait(false);
                return;
            }

            var json = next.ToJsonString(JsonText.Options);
            // ON CONFLICT DO NOTHING reports a lost race as zero rows instead of an error. The
            // UPDATE case finds its row, because that row has been locked since it was read.
            string sql = text is null
                ? "INSERT INTO nodes (collection, key, doc) VALUES ($1, $2, $3::jsonb) ON CONFLICT DO NOTHING"
                : "UPDATE nodes SET doc = $3::jsonb WHERE collection = $1 AND key = $2";
            await using var put = new NpgsqlCommand(sql, conn, tx);
            put.Parameters.AddWithValue(collection);
            put.Parameters.AddWithValue(key);
            put.Parameters.AddWithValue(json);
            if (await put.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 1)
            {
                await tx.CommitAsync(ct).ConfigureAwait(false);
                return;
            }

            // Another writer created the document between our read and insert: apply the update to theirs.
            await tx.RollbackAsync(ct).ConfigureAwait(false);
        }
    }

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
