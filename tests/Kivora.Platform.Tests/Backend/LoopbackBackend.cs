/*
 * Starts a complete server for one test or test class and removes its data afterwards. StartAsync
 * is the way in, since the constructor is private; tests then use Address for clients and Services
 * to reach into the server. DisposeAsync must run for the temp folder to be deleted.
 */
using Kivora.Server.Hosting;

namespace Kivora.Platform.Tests.Backend;

/// <summary>The real server on 127.0.0.1 with an ephemeral port and its data in a temp folder.</summary>
public sealed class LoopbackBackend : IAsyncDisposable
{
    private readonly string dir;

    private LoopbackBackend(RunningServer server, string dir)
    {
        Server = server;
        this.dir = dir;
    }

    public RunningServer Server { get; }

    /// <summary>
    /// The trailing slash makes relative paths resolve below the base address.
    /// </summary>
    public Uri Address => new(Server.BaseUrl + "/");

    public IServiceProvider Services => Server.App.Services;

    public static async Task<LoopbackBackend> StartAsync(params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-platform-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so the usable address comes from the running
        // server and not from these options.
        var options = new ServerOptions { Url = "http://127.0.0.1:0", DataDir = dir, ClipsRoot = dir };
        var server = await KivoraServer.StartAsync(options,
            ["--Backend:PasswordIterations=2000", "--Logging:LogLevel:Default=Warning", "--Backend:AccountCreationsPerAddress=100000", .. args]);
        return new LoopbackBackend(server, dir);
    }

    /// <summary>An address on which nothing listens: a port just released by a listener of our own.</summary>
    public static Uri DeadAddress()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the server stops using the database, then the pooled SQLite
        // connections are closed, and only then can the files be deleted on systems that lock open
        // files.
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
