using Kivora.Server.Hosting;
using Microsoft.AspNetCore.Builder;

namespace Kivora.Server.Tests.Support;

/// <summary>
/// The real server on 127.0.0.1 with an ephemeral port, a fresh temp folder holding its data folder and an empty
/// clips/ (intro/ and sbtro/), and an HttpClient aimed at it. Disposing stops the server and removes the folder.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Cheap password hashing, quiet logs, and room for the many accounts every test makes from 127.0.0.1;
    /// the caller's arguments come after and win.
    /// </summary>
    public static readonly string[] DefaultArgs =
    [
        "--Backend:PasswordIterations=2000", "--Logging:LogLevel:Default=Warning",
        "--Backend:AccountCreationsPerAddress=100000", "--Backend:HashQueueLimit=1000",
    ];

    private TestServer(RunningServer server, string tempDir, ServerOptions options)
    {
        Server = server;
        TempDir = tempDir;
        Options = options;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/"), Timeout = TimeSpan.FromSeconds(30) };
    }

    public RunningServer Server { get; }

    public WebApplication App => Server.App;

    public IServiceProvider Services => Server.App.Services;

    /// <summary>e.g. "http://127.0.0.1:41234", without a trailing slash.</summary>
    public string BaseUrl => Server.BaseUrl;

    public HttpClient Http { get; }

    public ServerOptions Options { get; }

    /// <summary>The folder holding clips/ and data/; anything else the test writes here is outside the clip host.</summary>
    public string TempDir { get; }

    public string ClipsRoot => Options.ClipsRoot;

    public string DataDir => Options.DataDir;

    /// <param name="configure">Adjusts the options after the temp folders are filled in (e.g. a PostgreSQL connection).</param>
    /// <param name="args">Host configuration, e.g. "--Backend:MaxFailuresPerAccount=2".</param>
    public static async Task<TestServer> StartAsync(Action<ServerOptions>? configure = null, params string[] args)
    {
        var temp = Path.Combine(Path.GetTempPath(), "kv-server-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions
        {
            Url = "http://127.0.0.1:0",
            ClipsRoot = Path.Combine(temp, "clips"),
            DataDir = Path.Combine(temp, "data"),
        };
        Directory.CreateDirectory(Path.Combine(options.ClipsRoot, "intro"));
        Directory.CreateDirectory(Path.Combine(options.ClipsRoot, "sbtro"));
        Directory.CreateDirectory(options.DataDir);
        configure?.Invoke(options);

        try
        {
            var server = await KivoraServer.StartAsync(options, [.. DefaultArgs, .. args]);
            return new TestServer(server, temp, options);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes a file below clips/, e.g. AddClip("intro/songs_00007_i.mp3", bytes); returns its full path.</summary>
    public string AddClip(string relativePath, byte[] content)
    {
        var path = Path.Combine(ClipsRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>The committed fixture clip: half a second of tone, 64 kbit/s mono MP3.</summary>
    public static byte[] FixtureClip() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.mp3"));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TryDelete(TempDir);
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        catch (IOException)
        {
            // A file still held open; the temp folder is cleaned up by the system later.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
