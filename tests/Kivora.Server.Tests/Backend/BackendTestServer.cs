/*
 * Starts a backend for tests on a chosen store and wraps it with helpers that send JSON and parse
 * the answers. StartAsync prepares the database first, then starts the server with settings
 * pointing at it, and DisposeAsync undoes this in reverse. The instance that created a PostgreSQL
 * schema keeps its name and the admin connection, and that is what marks it as the one to drop it.
 * PostOkAsync and AnonymousAsync build on SendAsync, which leaves judging the status to its
 * caller.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Kivora.Server.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Kivora.Server.Tests.Backend;

/// <summary>
/// The shared test server with a known token signing key, storing into its own SQLite file or a fresh
/// PostgreSQL schema, and helpers for JSON requests.
/// </summary>
public sealed class BackendTestServer : IAsyncDisposable
{
    /// <summary>
    /// The bytes 1 to 32. Servers started here share this key, including two on one database.
    /// </summary>
    public static readonly byte[] SigningKey = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    private readonly TestServer server;
    /// <summary>
    /// Set only on an instance that created a PostgreSQL schema; null for SQLite and for a server
    /// sharing another's database.
    /// </summary>
    private readonly string? schema;
    private readonly string? adminConnection;

    private BackendTestServer(TestServer server, string? schema, string? adminConnection)
    {
        this.server = server;
        this.schema = schema;
        this.adminConnection = adminConnection;
    }

    public WebApplication App => server.App;

    public HttpClient Http => server.Http;

    public static Task<BackendTestServer> StartAsync(string store, params string[] args) => StartAsync(store, null, args);

    /// <summary>
    /// With <paramref name="shareWith"/>, a second server process on the same database (its SQLite file or
    /// PostgreSQL schema) as that one; the first server still owns the database and removes it.
    /// </summary>
    public static async Task<BackendTestServer> StartAsync(string store, BackendTestServer? shareWith, params string[] args)
    {
        string? schema = shareWith?.schema, admin = shareWith?.adminConnection;
        if (store == StoreKinds.Postgres && shareWith is null)
        {
            admin = Environment.GetEnvironmentVariable(StoreKinds.PostgresVariable)
                ?? throw new InvalidOperationException(StoreKinds.PostgresVariable + " is not set.");
            // Twelve hex digits keep parallel runs apart, and the name has only lower case
            // letters, digits and underscores, so it can stand unquoted in the SQL here and in
            // DisposeAsync.
            schema = "kv_test_" + Guid.NewGuid().ToString("N")[..12];
            // Must exist before the server starts, as its connections resolve unqualified table
            // names there.
            await ExecuteAsync(admin, $"CREATE SCHEMA {schema}");
        }

        var server = await TestServer.StartAsync(options =>
        {
            options.TokenSigningKey = Convert.ToBase64String(SigningKey);
            if (schema != null)
            {
                // The admin connection string with only the search path changed, so tables land in
                // the test's schema.
                options.PostgresConnectionString = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
            }
            else if (shareWith is not null)
            {
                options.DataDir = shareWith.server.DataDir;
            }
        }, args);
        // A sharing server gets nulls, so disposing it leaves the owner's schema in place.
        return shareWith is null ? new BackendTestServer(server, schema, admin) : new BackendTestServer(server, null, null);
    }

    /// <summary>
    /// A client whose connections come from <paramref name="local"/> (another loopback address, e.g. 127.0.0.2), so the
    /// server counts it as a different client while it still talks to 127.0.0.1.
    /// </summary>
    public HttpClient ClientFrom(IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Binding before connecting fixes the source address; port 0 lets the system pick
                // a free port.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                // From here the stream closes the socket; until then the catch below has to.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    {
        BaseAddress = Http.BaseAddress,
        Timeout = TimeSpan.FromSeconds(30),
    };

    public string DataDir => server.DataDir;

    private static async Task ExecuteAsync(string connection, string sql)
    {
        await using var conn = new NpgsqlConnection(connection);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }

    public async Task<(HttpResponseMessage Response, JsonNode? Body)> SendAsync(HttpMethod method, string path, object? body = null, string? token = null,
        HttpClient? via = null)
    {
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        // A string goes out verbatim, so tests can send broken or empty JSON, and a JSON string
        // needs its own quotes. Other objects are serialized, and null sends no body at all.
        if (body is string raw)
        {
            request.Content = new StringContent(raw, Encoding.UTF8, "application/json");
        }
        else if (body is not null)
        {
            request.Content = JsonContent.Create(body);
        }

        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        var response = await (via ?? Http).SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Null stands for an empty answer as well as for a literal JSON null. Text that isn't JSON
        // throws here.
        return (response, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    public async Task<JsonNode> PostOkAsync(string path, object? body = null, string? token = null)
    {
        // Without a body an empty JSON object is sent, not an empty request.
        var (response, json) = await SendAsync(HttpMethod.Post, path, body ?? new { }, token);
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode} {json?.ToJsonString()}");
        return json!;
    }

    /// <summary>A fresh anonymous account: its id and access token.</summary>
    public async Task<(string UserId, string Token)> AnonymousAsync()
    {
        var s = await PostOkAsync("/auth/anonymous");
        return ((string)s["userId"]!, (string)s["idToken"]!);
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops first, so it is no longer using the schema when that is dropped.
        await server.DisposeAsync();
        if (schema is not null && adminConnection is not null)
        {
            await ExecuteAsync(adminConnection, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
        }
    }
}
