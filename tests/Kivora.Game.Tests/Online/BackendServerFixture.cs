using Kivora.Server.Hosting;

namespace Kivora.Game.Tests.Online;

/// <summary>One real server on 127.0.0.1 for a test class, with its SQLite file in a temp folder.</summary>
public sealed class BackendServerFixture : IAsyncLifetime
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "kv-game-backend-" + Guid.NewGuid().ToString("N"));
    RunningServer? server;

    public Uri Address => new(server!.BaseUrl + "/");

    public async Task InitializeAsync()
    {
        var options = new ServerOptions { Url = "http://127.0.0.1:0", DataDir = dataDir, ClipsRoot = dataDir };
        // Every test signs up from 127.0.0.1: room for more accounts than one address may make by default.
        server = await KivoraServer.StartAsync(options, ["--Backend:PasswordIterations=2000", "--Backend:AccountCreationsPerAddress=100000"]);
    }

    public async Task DisposeAsync()
    {
        if (server != null) await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
