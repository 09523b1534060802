using System.Text.Json.Nodes;
using Kivora.Rules;
using Kivora.Server.Backend.Runs;
using Kivora.Server.Backend.Storage;
using Kivora.Server.Tests.Backend;
using Microsoft.Extensions.DependencyInjection;

namespace Kivora.Server.Tests.Runs;

/// <summary>
/// A server whose catalogue holds one small playlist, and a player who plays its runs honestly: the draws replayed
/// from the issued seed, so a test can bend one thing at a time.
/// </summary>
public sealed class RunServer : IAsyncDisposable
{
    public const int Playlist = 424242;
    public static readonly IReadOnlyList<(int Id, string Track)> Songs =
        Enumerable.Range(1, 8).Select(i => (i * 10, "曲" + i)).ToList();

    private readonly string folder;

    private RunServer(BackendTestServer server, string folder)
    {
        Server = server;
        this.folder = folder;
    }

    public BackendTestServer Server { get; }

    public IServiceProvider Services => Server.App.Services;

    /// <summary>The backend on <paramref name="store"/> with its own catalogue folder holding the one playlist.</summary>
    public static async Task<RunServer> StartAsync(string store)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kv-run-songs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var songs = new JsonArray(Songs.Select(s => (JsonNode)new JsonObject
        {
            ["id"] = s.Id, ["trackName"] = s.Track, ["artistName"] = "歌手" + s.Id, ["title"] = "作品" + s.Id, ["rank"] = s.Id % 4,
        }).ToArray());
        File.WriteAllText(Path.Combine(folder, $"songs_{Playlist}.json"), new JsonObject { ["songs"] = songs }.ToJsonString());
        return new RunServer(await BackendTestServer.StartAsync(store, "--Runs:SongsFolder=" + folder), folder);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    public Task<(HttpResponseMessage Response, JsonNode? Body)> SendAsync(HttpMethod method, string path, object? body, string token) =>
        Server.SendAsync(method, path, body, token);

    public Task<(string UserId, string Token)> PlayerAsync() => Server.AnonymousAsync();

    public async Task<(string RunId, long Seed)> IssueAsync(string token)
    {
        var (response, body) = await SendAsync(HttpMethod.Post, "/runs", new { playlistId = Playlist }, token);
        Assert.True(response.IsSuccessStatusCode, body?.ToJsonString());
        return ((string)body!["runId"]!, long.Parse((string)body["seed"]!));
    }

    /// <summary>Moves the account's open run back in time, as if its questions had been played.</summary>
    public Task AgeAsync(string userId, double seconds) =>
        Services.GetRequiredService<IBackendStore>().UpdateDocumentAsync(RunLedger.Collection, userId, doc =>
        {
            if (doc is JsonObject o) o["issuedAt"] = (long)o["issuedAt"]! - (long)(seconds * 1000);
            return doc;
        });

    /// <summary>
    /// An honest run: <paramref name="correct"/> right answers at <paramref name="listening"/> s each with
    /// <paramref name="choosing"/> s to pick, then a wrong one.
    /// </summary>
    public static JsonObject Honest(long seed, int correct, double listening = 1.2, double choosing = 0.6, string nick = "たろう")
    {
        var drawn = RunReplay.Questions(Songs.Select(s => s.Track).ToList(), seed, true, correct + 1);
        var questions = new JsonArray();
        for (int q = 0; q <= correct; q++)
        {
            bool right = q < correct;
            int button = right ? drawn[q].CorrectButton : (drawn[q].CorrectButton + 1) % 4;
            questions.Add(new JsonObject
            {
                ["songId"] = Songs[drawn[q].PoolIndex].Id, ["answer"] = button, ["correct"] = right,
                ["listening"] = listening, ["choosing"] = choosing,
            });
        }

        return new JsonObject { ["nickName"] = nick, ["score"] = correct, ["average"] = listening, ["choicesValue"] = 0, ["questions"] = questions };
    }

    public async Task<JsonArray> TopTenAsync(string token)
    {
        var (_, body) = await SendAsync(HttpMethod.Get, $"/db/{Playlist}?orderBy=quiz/time30/score&limitToLast=10", null, token);
        return body!["children"]!.AsArray();
    }
}
