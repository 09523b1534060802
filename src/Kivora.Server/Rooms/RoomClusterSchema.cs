/*
 * Puts what Orleans' ADO.NET clustering needs into a PostgreSQL database. EnsureAsync opens its
 * own connection and, in one transaction under an advisory lock, creates the missing tables and
 * then writes the entries of Queries into OrleansQuery. The insert and update texts first raise
 * the version row and touch the member row only if that matched: a silo that read version 7 while
 * the table holds 8 gets row_count 0 and changes nothing. UpdateIAmAlivetimeKey leaves the version
 * alone, so heartbeats do not make another silo's pending change fail.
 */
using Npgsql;

namespace Kivora.Server.Rooms;

/// <summary>
/// The membership tables the ADO.NET clustering provider reads and writes in PostgreSQL, and the queries it looks
/// up by key in OrleansQuery. Created (or brought up to date) by the server itself before its silo starts.
/// Version checks make every membership change conditional on the version the silo read, as the provider expects.
/// </summary>
public static class RoomClusterSchema
{
    /// <summary>
    /// IF NOT EXISTS leaves a table that is already there as it stands, so a column changed here
    /// reaches only databases without that table. The foreign key sets an order: a deployment's
    /// version row must exist before its first member row, and DeleteMembershipTableEntriesKey must
    /// delete the members before the version row.
    /// </summary>
    private const string Tables = """
        CREATE TABLE IF NOT EXISTS OrleansQuery (
            QueryKey varchar(64) NOT NULL PRIMARY KEY,
            QueryText varchar(8000) NOT NULL
        );
        CREATE TABLE IF NOT EXISTS OrleansMembershipVersionTable (
            DeploymentId varchar(150) NOT NULL PRIMARY KEY,
            Timestamp timestamptz NOT NULL DEFAULT now(),
            Version integer NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS OrleansMembershipTable (
            DeploymentId varchar(150) NOT NULL REFERENCES OrleansMembershipVersionTable (DeploymentId),
            Address varchar(45) NOT NULL,
            Port integer NOT NULL,
            Generation integer NOT NULL,
            SiloName varchar(150) NOT NULL,
            HostName varchar(150) NOT NULL,
            Status integer NOT NULL,
            ProxyPort integer NULL,
            SuspectTimes varchar(8000) NULL,
            StartTime timestamptz NOT NULL,
            IAmAliveTime timestamptz NOT NULL,
            PRIMARY KEY (DeploymentId, Address, Port, Generation)
        );
        """;

    /// <summary>
    /// Shared by both membership reads, which must select from the version table as v and left join
    /// the members as m. DeploymentId and Version come from v so that they are filled even when no
    /// member matches: a deployment at version 4 without silos yields one row holding Version 4 and
    /// null member columns, not an empty result.
    /// </summary>
    private const string Columns = """
        v.DeploymentId, m.Address, m.Port, m.Generation, m.SiloName, m.HostName, m.Status, m.ProxyPort,
        m.SuspectTimes, m.StartTime, m.IAmAliveTime, v.Version
        """;

    /// <summary>Query key → text; parameters are named as the provider binds them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Queries = new Dictionary<string, string>
    {
        ["InsertMembershipVersionKey"] = """
            WITH added AS (
                INSERT INTO OrleansMembershipVersionTable (DeploymentId) VALUES (@DeploymentId)
                ON CONFLICT (DeploymentId) DO NOTHING RETURNING 1)
            SELECT count(*)::integer AS row_count FROM added;
            """,
        // The version moves only when it is still the one the silo read; the row goes in only if it moved.
        ["InsertMembershipKey"] = """
            WITH bumped AS (
                UPDATE OrleansMembershipVersionTable SET Version = Version + 1, Timestamp = now()
                WHERE DeploymentId = @DeploymentId AND Version = @Version RETURNING 1),
            added AS (
                INSERT INTO OrleansMembershipTable (DeploymentId, Address, Port, Generation, SiloName, HostName, Status,
                    ProxyPort, StartTime, IAmAliveTime)
                SELECT @DeploymentId, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort,
                    @StartTime, @IAmAliveTime
                WHERE EXISTS (SELECT 1 FROM bumped)
                ON CONFLICT (DeploymentId, Address, Port, Generation) DO NOTHING RETURNING 1)
            SELECT count(*)::integer AS row_count FROM added;
            """,
        ["UpdateMembershipKey"] = """
            WITH bumped AS (
                UPDATE OrleansMembershipVersionTable SET Version = Version + 1, Timestamp = now()
                WHERE DeploymentId = @DeploymentId AND Version = @Version RETURNING 1),
            changed AS (
                UPDATE OrleansMembershipTable SET Status = @Status, SuspectTimes = @SuspectTimes, IAmAliveTime = @IAmAliveTime
                WHERE DeploymentId = @DeploymentId AND Address = @Address AND Port = @Port AND Generation = @Generation
                    AND EXISTS (SELECT 1 FROM bumped)
                RETURNING 1)
            SELECT count(*)::integer AS row_count FROM changed;
            """,
        ["UpdateIAmAlivetimeKey"] = """
            UPDATE OrleansMembershipTable SET IAmAliveTime = @IAmAliveTime
            WHERE DeploymentId = @DeploymentId AND Address = @Address AND Port = @Port AND Generation = @Generation;
            """,
        ["MembershipReadRowKey"] = $"""
            SELECT {Columns}
            FROM OrleansMembershipVersionTable v
            LEFT JOIN OrleansMembershipTable m ON m.DeploymentId = v.DeploymentId
                AND m.Address = @Address AND m.Port = @Port AND m.Generation = @Generation
            WHERE v.DeploymentId = @DeploymentId;
            """,
        ["MembershipReadAllKey"] = $"""
            SELECT {Columns}
            FROM OrleansMembershipVersionTable v
            LEFT JOIN OrleansMembershipTable m ON m.DeploymentId = v.DeploymentId
            WHERE v.DeploymentId = @DeploymentId;
            """,
        ["DeleteMembershipTableEntriesKey"] = """
            DELETE FROM OrleansMembershipTable WHERE DeploymentId = @DeploymentId;
            DELETE FROM OrleansMembershipVersionTable WHERE DeploymentId = @DeploymentId;
            """,
        ["GatewaysQueryKey"] = """
            SELECT Address, ProxyPort, Generation FROM OrleansMembershipTable
            WHERE DeploymentId = @DeploymentId AND Status = @Status AND ProxyPort > 0;
            """,
        // Status 3 is Active: a live silo's row is never cleaned up, however old its last heartbeat.
        ["CleanupDefunctSiloEntriesKey"] = """
            DELETE FROM OrleansMembershipTable
            WHERE DeploymentId = @DeploymentId AND IAmAliveTime < @IAmAliveTime AND Status != 3;
            """,
        ["CleanupDefunctSiloEntryKey"] = """
            DELETE FROM OrleansMembershipTable
            WHERE DeploymentId = @DeploymentId AND Address = @Address AND Port = @Port AND Generation = @Generation
                AND Status != 3;
            """,
    };

    /// <summary>
    /// Can be run at every start, since each statement tolerates what an earlier run left. An
    /// exception or cancellation before the commit rolls everything back when the transaction is
    /// disposed.
    /// </summary>
    public static async Task EnsureAsync(string connectionString, CancellationToken ct = default)
    {
        await using var conn = new NpgsqlConnection(connectionString);
        await conn.OpenAsync(ct).ConfigureAwait(false);
        // The advisory lock taken below lasts as long as this transaction, so the tables and the
        // query texts must both be written inside it.
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        // Several servers start at once against one database; one of them creates the tables.
        await using (var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(726355);" + Tables, conn, tx))
        {
            // A second server waits in this call until the first one's transaction ends, and that
            // wait counts towards the command timeout.
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        // Stored texts are overwritten on each run, so an edit in Queries takes effect in existing
        // databases too. A key dropped from Queries keeps its old row, as nothing here deletes it.
        foreach (var (key, text) in Queries)
        {
            await using var cmd = new NpgsqlCommand(
                "INSERT INTO OrleansQuery (QueryKey, QueryText) VALUES ($1, $2) ON CONFLICT (QueryKey) DO UPDATE SET QueryText = EXCLUDED.QueryText",
                conn, tx);
            // Unnamed parameters bind by position: the key must be added first for $1, the text
            // second for $2.
            cmd.Parameters.AddWithValue(key);
            cmd.Parameters.AddWithValue(text);
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        // Other connections see the new tables and texts only from here on, all at once; the
        // commit also releases the advisory lock to the next waiting server.
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }
}
