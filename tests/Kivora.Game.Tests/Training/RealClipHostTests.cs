/*
 * Plays a five-question run with clips downloaded over real HTTP from a server started inside the
 * test. Silent MP3 files are written to a temporary clips folder first, then the server starts on
 * it, and the harness gets the server's address and a real fetcher in place of the fake web.
 * RealNetwork makes the harness wait in real time, since downloads do not follow the simulated
 * clock.
 */
using Kivora.Platform.Web;
using Kivora.Server.Hosting;

namespace Kivora.Game.Tests.Training;

public class RealClipHostTests
{
    [Fact]
    public async Task A_whole_run_plays_clips_fetched_from_the_clip_host_over_loopback()
    {
        var temp = Path.Combine(Path.GetTempPath(), "kv-quiz-host-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so the harness must take the address from
        // server.BaseUrl.
        var options = new ServerOptions
        {
            Url = "http://127.0.0.1:0",
            ClipsRoot = Path.Combine(temp, "clips"),
            DataDir = Path.Combine(temp, "data"),
        };
        var songs = SongFixture.Make(8, firstId: 31);
        foreach (var dir in new[] { "intro", "sbtro" }) Directory.CreateDirectory(Path.Combine(options.ClipsRoot, dir));
        Directory.CreateDirectory(options.DataDir);
        foreach (var s in songs)
        {
            // The id is padded to five digits, so song 31 becomes songs_00031_i.mp3, the name the
            // game's request must match.
            File.WriteAllBytes(Path.Combine(options.ClipsRoot, "intro", $"songs_{s.id:00000}_i.mp3"), SilentMp3.Of(8));
            File.WriteAllBytes(Path.Combine(options.ClipsRoot, "sbtro", $"songs_{s.id:00000}_s.mp3"), SilentMp3.Of(8));
        }
        await using var server = await KivoraServer.StartAsync(options, ["--Logging:LogLevel:Default=Warning"]);
        using var fetcher = new HttpWebFetcher(TimeSpan.FromSeconds(5));
        try
        {
            using var t = new TrainingHarness(songs, serveClips: false, clipHost: server.BaseUrl, web: fetcher) { RealNetwork = true };
            t.Start();
            for (int q = 0; q < 5; q++)
            {
                t.WaitListening(20);
                // Buzz times are 1.25, 2.25 and so on; the third answer is wrong and is recorded
                // as "×" instead of 3.25.
                t.Play(1.25 + q, q != 2);
                t.WaitNext();
            }
            t.Host.RunUntil(() => t.ResultsShown, 10);
            Assert.Equal(new[] { "1.25", "2.25", "×", "4.25", "5.25" }, GameData.correctTime);
            Assert.Equal("images/img_grade_3", t.JudgeSprite);
            Assert.True(fetcher.NetworkFetches >= 5, $"{fetcher.NetworkFetches} downloads");
            Assert.Contains(t.Host.Audio.Played, p => p.Clip.StartsWith("songs_000", StringComparison.Ordinal));
        }
        finally
        {
            // The server is disposed only after this block, so a file it still holds must not fail
            // the test.
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }
}
