/*
 * Keeps a ranking table in SQLite and serves two operations on it: the ten best scores of a
 * playlist, and an insert-or-replace of one user's entry. The constructor opens the connection,
 * creates the schema and prepares both commands, in that order, because a statement can only be
 * prepared once its table exists. Load and Upsert share one command and fill it through Bind. The
 * parameters are shared state, so calls must not overlap.
 */
using Microsoft.Data.Sqlite;

namespace Kivora.Bench.Server;

/// <summary>
/// The baseline: one plain SQLite table with an index on (playlist, score desc, average asc), queried and
/// written through one held connection and prepared commands, with the same WAL settings as the store.
/// </summary>
public sealed class PlainSqliteRanking : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand top;
    private readonly SqliteCommand upsert;

    public PlainSqliteRanking(string file)
    {
        // Without pooling, Dispose really closes the file, so its directory can be deleted
        // afterwards.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
        Execute("""
            CREATE TABLE IF NOT EXISTS ranking (
                playlist INTEGER NOT NULL, user_id TEXT NOT NULL, nick TEXT NOT NULL, score INTEGER NOT NULL, average REAL NOT NULL,
                PRIMARY KEY (playlist, user_id)) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS ranking_top ON ranking (playlist, score DESC, average ASC);
            """);
        top = connection.CreateCommand();
        top.CommandText = "SELECT user_id, nick, score, average FROM ranking WHERE playlist = $p ORDER BY score DESC, average ASC LIMIT 10";
        top.Parameters.Add("$p", SqliteType.Integer);
        top.Prepare();
        upsert = connection.CreateCommand();
        // The INSERT names no columns, so its values must stay in the order of the CREATE TABLE
        // columns.
        upsert.CommandText = "INSERT INTO ranking VALUES ($p, $u, $n, $s, $a) ON CONFLICT (playlist, user_id) DO UPDATE SET nick = excluded.nick, score = excluded.score, average = excluded.average";
        foreach (var name in new[] { "$p", "$u", "$n", "$s", "$a" })
        {
            upsert.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        upsert.Prepare();
    }

    public void Load(IEnumerable<RankingEntry> entries)
    {
        // One transaction covers the whole load, sparing a commit per row; an exception before
        // Commit rolls everything back.
        using var tx = connection.BeginTransaction();
        upsert.Transaction = tx;
        foreach (var e in entries)
        {
            Bind(e);
            upsert.ExecuteNonQuery();
        }

        tx.Commit();
        // The command is reused by Upsert, which runs outside a transaction, so it must not keep
        // the completed one.
        upsert.Transaction = null;
    }

    /// <summary>The top ten scores of a playlist, best first.</summary>
    public List<int> Top(int playlist)
    {
        top.Parameters["$p"].Value = playlist;
        var scores = new List<int>(10);
        using var r = top.ExecuteReader();
        while (r.Read())
        {
            // The columns that are not returned are read too, so the measured time includes
            // fetching whole rows and not just scores.
            _ = r.GetString(0);
            _ = r.GetString(1);
            scores.Add(r.GetInt32(2));
            _ = r.GetDouble(3);
        }

        return scores;
    }

    public void Upsert(RankingEntry e)
    {
        Bind(e);
        upsert.ExecuteNonQuery();
    }

    private void Bind(RankingEntry e)
    {
        upsert.Parameters["$p"].Value = e.Playlist;
        upsert.Parameters["$u"].Value = e.UserId;
        upsert.Parameters["$n"].Value = e.NickName;
        upsert.Parameters["$s"].Value = e.Score;
        upsert.Parameters["$a"].Value = e.Average;
    }

    private void Execute(string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public void Dispose()
    {
        top.Dispose();
        upsert.Dispose();
        connection.Dispose();
    }
}
