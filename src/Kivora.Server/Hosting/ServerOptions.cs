namespace Kivora.Server.Hosting;

/// <summary>Everything the server needs to know at start; filled from settings, environment and command line.</summary>
public sealed class ServerOptions
{
    /// <summary>
    /// Address to listen on, e.g. "http://127.0.0.1:5080"; port 0 picks a free port. Null leaves it to ASP.NET Core's
    /// own settings (--urls, ASPNETCORE_URLS, appsettings.json), and without those to http://127.0.0.1:5080.
    /// </summary>
    public string? Url { get; set; }

    /// <summary>Folder holding intro/ and sbtro/ clip files.</summary>
    public string ClipsRoot { get; set; } = "";

    /// <summary>Folder for the server's own files (SQLite database, generated signing key).</summary>
    public string DataDir { get; set; } = "";

    /// <summary>PostgreSQL connection string; empty means SQLite in <see cref="DataDir"/>.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Token signing key (base64); empty means generated once into <see cref="DataDir"/>.</summary>
    public string? TokenSigningKey { get; set; }

    /// <summary>
    /// Inside the game, answering only on loopback over plain HTTP: the host is built without what a deployment may
    /// need (HTTPS and HTTP/3 endpoints from settings, IIS), which would only cost the game memory.
    /// </summary>
    public bool Embedded { get; set; }
}
