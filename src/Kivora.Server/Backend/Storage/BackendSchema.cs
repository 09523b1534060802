using System.Text;

namespace Kivora.Server.Backend.Storage;

/// <summary>
/// The tables every store keeps, written once; each store passes only the column types and
/// index keys that its database spells differently.
/// </summary>
public static class BackendSchema
{
    public const string UserColumns = "id, email, password_hash, display_name, provider_id, created_at";

    public static string IndexName(int i) => "nodes_rank_" + i;

    /// <summary>Earlier index of the same path, ordered without the tie-break; dropped where an older file still has it.</summary>
    private static string RetiredIndexName(int i) => "nodes_order_" + i;

    /// <summary>
    /// The schema script: accounts, refresh tokens, the node documents, and one index per
    /// <see cref="OrderIndexes"/> path, whose key columns after the collection <paramref name="orderKeys"/> gives.
    /// </summary>
    /// <param name="timeType">Column type of instants.</param>
    /// <param name="documentType">Column type of a node's JSON document.</param>
    /// <param name="nodesTableOptions">Text after the nodes table's closing parenthesis.</param>
    public static string Script(string timeType, string documentType, string nodesTableOptions, Func<int, string> orderKeys)
    {
        var sql = new StringBuilder($"""
            CREATE TABLE IF NOT EXISTS users (
                id TEXT PRIMARY KEY,
                email TEXT UNIQUE,
                password_hash TEXT,
                display_name TEXT,
                provider_id TEXT NOT NULL,
                created_at {timeType} NOT NULL
            );
            CREATE TABLE IF NOT EXISTS refresh_tokens (
                token_hash TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
                expires_at {timeType} NOT NULL
            );
            CREATE INDEX IF NOT EXISTS refresh_tokens_user ON refresh_tokens(user_id);
            CREATE INDEX IF NOT EXISTS refresh_tokens_expiry ON refresh_tokens(expires_at);
            CREATE TABLE IF NOT EXISTS sign_in_attempts (
                key TEXT PRIMARY KEY,
                attempts INTEGER NOT NULL,
                first_at {timeType} NOT NULL,
                locked_until {timeType}
            );
            CREATE TABLE IF NOT EXISTS nodes (
                collection TEXT NOT NULL,
                key TEXT NOT NULL,
                doc {documentType} NOT NULL,
                PRIMARY KEY (collection, key)
            ){nodesTableOptions};

            """);
        for (var i = 0; i < OrderIndexes.Paths.Count; i++)
        {
            sql.Append("DROP INDEX IF EXISTS ").Append(RetiredIndexName(i)).Append(";\n");
            sql.Append("CREATE INDEX IF NOT EXISTS ").Append(IndexName(i))
               .Append(" ON nodes (collection, ").Append(orderKeys(i)).Append(");\n");
        }

        return sql.ToString();
    }
}
