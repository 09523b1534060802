using Microsoft.Data.Sqlite;

namespace Kivora.Server.Backend.Storage;

/// <summary>One open connection and the commands prepared on it, keyed by their SQL text.</summary>
public sealed class PooledSqliteConnection : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

    public PooledSqliteConnection(SqliteConnection connection) => Connection = connection;

    public SqliteConnection Connection { get; }

    /// <summary>
    /// The prepared command for <paramref name="sql"/>, made on first use with the parameters named in
    /// <paramref name="parameters"/>; the caller sets their values in that order.
    /// </summary>
    public SqliteCommand Command(string sql, SqliteTransaction? transaction, params string[] parameters)
    {
        if (!commands.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            foreach (var p in parameters)
            {
                command.Parameters.Add(new SqliteParameter { ParameterName = p });
            }

            command.Transaction = transaction;
            command.Prepare();
            commands[sql] = command;
        }

        command.Transaction = transaction;
        return command;
    }

    /// <summary>Shorthand: the command with its parameter values set in order.</summary>
    public SqliteCommand Bound(string sql, SqliteTransaction? transaction, params (string Name, object? Value)[] values)
    {
        if (!commands.TryGetValue(sql, out var command))
        {
            command = Command(sql, transaction, values.Select(v => v.Name).ToArray());
        }

        command.Transaction = transaction;
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i].Value ?? DBNull.Value;
        }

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
