/*
 * Checks that the home screen copes with a backend that cannot be reached and recovers when it
 * returns. Each test instance reserves a local port and installs a real client for it in the
 * static BackendHandler.Service before the home screen starts. The test first lets requests fail,
 * then starts a server on that same port and retries from the ranking panel. PumpUntil links the
 * two sides by running frames until the screen shows a result.
 */
using System.Net;
using System.Net.Sockets;
using Kivora.Platform.Backend;
using Kivora.Server.Hosting;

namespace Kivora.Game.Tests.Home;

/// <summary>The backend down, then back: a real client against 127.0.0.1, first with nothing listening, then a real server.</summary>
public sealed class HomeOfflineTests : IAsyncLifetime
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "kv-offline-" + Guid.NewGuid().ToString("N"));
    readonly int port = FreePort();
    BackendClient client = null!;
    RunningServer? server;

    static int FreePort()
    {
        // Port 0 asks the system for a free port. The listener is closed again so that requests
        // are refused until the test starts its server there.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    public Task InitializeAsync()
    {
        client = new BackendClient(new Uri($"http://127.0.0.1:{port}/"), requestTimeout: TimeSpan.FromSeconds(5));
        BackendHandler.Service = client;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The order matters: the client is taken out of the static handler before it is disposed,
        // then the server stops, and the SQLite pools are cleared so that no pooled connection
        // holds the database file open during the delete.
        BackendHandler.Service = null;
        client.Dispose();
        if (server != null) await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that was never created also ends up here, because DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Frames while real requests finish on other threads; bounded in real time.</summary>
    static void PumpUntil(HomeScreen home, Func<bool> done, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, $"timed out waiting for {what}");
            home.Host.Frames(1);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public async Task With_the_backend_down_the_ranking_says_offline_and_its_retry_works_once_the_server_is_back()
    {
        using var home = HomeScreen.Returning(("nickname", "オフライン君"));
        PumpUntil(home, () => home.IsShown("offlineMark"), "the offline mark");

        home.Click("rankingButton");
        PumpUntil(home, () => home.IsShown("rankingOffline"), "the offline notice");
        Assert.False(home.IsShown("rankingLoading"));   // the read failed: not "loading" for ever
        Assert.True(home.IsShown("RetryRanking"));

        // Still down: the retry fails again and says so again.
        home.Click("RetryRanking");
        // The notice may still be up from the first failure, so the wait also needs the pending
        // read to have completed.
        PumpUntil(home, () => BackendHandler.pendingRanking is { IsCompleted: true } && home.IsShown("rankingOffline"), "the second failure");

        server = await KivoraServer.StartAsync(new ServerOptions { Url = $"http://127.0.0.1:{port}", DataDir = dataDir, ClipsRoot = dataDir },
            ["--Backend:PasswordIterations=2000"]);
        home.Click("RetryRanking");
        // The server starts on a new data folder with no scores, so success shows as an empty
        // ranking rather than as rows.
        PumpUntil(home, () => home.IsShown("rankingNone"), "the empty ranking from the live server");
        Assert.False(home.IsShown("rankingOffline"));
        PumpUntil(home, () => !home.IsShown("offlineMark"), "the offline mark to go once signed in");
        Assert.NotNull(client.CurrentUser);
    }
}
