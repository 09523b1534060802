using Kivora.Server.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Kivora.Game.Tests.Online;

/// <summary>One real server on 127.0.0.1 for a test class, with its SQLite file in a temp folder.</summary>
public sealed class BackendServerFixture : IAsyncLifetime
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "kv-game-backend-" + Guid.NewGuid().ToString("N"));
    RunningServer? server;

    /// <summary>The catalogue's one playlist that runs can be played on: ten songs, "曲1".."曲10" with ids 1..10.</summary>
    public const int RunPlaylist = 399999;

    public static readonly IReadOnlyList<string> RunTracks = Enumerable.Range(1, 10).Select(i => "曲" + i).ToList();

    public Uri Address => new(server!.BaseUrl + "/");

    public IServiceProvider Services => server!.App.Services;

    public async Task InitializeAsync()
    {
        var songs = Path.Combine(dataDir, "songs");
        Directory.CreateDirectory(songs);
        File.WriteAllText(Path.Combine(songs, "songs_" + RunPlaylist + ".json"),
            "{\"songs\":[" + string.Join(",", RunTracks.Select((t, i) => $"{{\"id\":{i + 1},\"trackName\":\"{t}\",\"rank\":0}}")) + "]}");
        var options = new ServerOptions { Url = "http://127.0.0.1:0", DataDir = dataDir, ClipsRoot = dataDir };
        // Every test signs up from 127.0.0.1: room for more accounts than one address may make by default.
        server = await KivoraServer.StartAsync(options, ["--Backend:PasswordIterations=2000", "--Backend:AccountCreationsPerAddress=100000",
                                                          "--Runs:SongsFolder=" + songs]);
    }

    /// <summary>Moves an account's open run back in time, as if its questions had been played.</summary>
    public Task AgeRunAsync(string userId, double seconds) =>
        Services.GetRequiredService<Kivora.Server.Backend.Storage.IBackendStore>().UpdateDocumentAsync(
            Kivora.Server.Backend.Runs.RunLedger.Collection, userId, d =>
            {
                if (d != null) d["issuedAt"] = (long)d["issuedAt"]! - (long)(seconds * 1000);
                return d;
            });

    /// <summary>A ranking entry as the server writes it for an accepted run.</summary>
    public Task RankAsync(int playlist, string userId, string nick, int score, double average) =>
        Services.GetRequiredService<Kivora.Server.Backend.Runs.RankingEntryWriter>().WriteAsync(playlist, userId, nick, score, average, default);

    /// <summary>An honest run of <see cref="RunPlaylist"/>: <paramref name="correct"/> right answers, then a wrong one.</summary>
    public static Time30RunReport HonestRun(long seed, int correct, double listening)
    {
        var drawn = Kivora.Rules.RunReplay.Questions(RunTracks, seed, true, correct + 1);
        var report = new Time30RunReport();
        for (int q = 0; q <= correct; q++)
            report.questions.Add(new Time30RunReport.Question(drawn[q].PoolIndex + 1,
                q < correct ? drawn[q].CorrectButton : (drawn[q].CorrectButton + 1) % 4, q < correct, listening, 0.5));
        return report;
    }

    public async Task DisposeAsync()
    {
        if (server != null) await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
