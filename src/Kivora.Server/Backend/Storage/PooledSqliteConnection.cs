using Microsoft.Data.Sqlite;

namespace Kivora.Server.Backend.Storage;

/// <summary>One open connection and the commands prepared on it, keyed by their SQL text.</summary>
public sealed class PooledSqliteConnection : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

    public PooledSqliteConnection(SqliteConnection connection) => Connection = connection;

    public SqliteConnection Connection { get; }

    /// <summary>A prepared command for <paramref name="sql"/> with its parameters cleared of old values.</summary>
    public SqliteCommand Command(string sql, SqliteTransaction? transaction = null)
    {
        if (!commands.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            commands[sql] = command;
        }

        command.Transaction = transaction;
        command.Parameters.Clear();
        return command;
    }

    public void Dispose()
    {
        foreach (var c in commands.Values)
        {
            c.Dispose();
        }

        commands.Clear();
        Connection.Dispose();
    }
}
