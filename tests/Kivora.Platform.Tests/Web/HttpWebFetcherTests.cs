/*
 * Runs HttpWebFetcher against a real server on a free loopback port, or against bare TCP listeners
 * where the host must stay silent. The constructor sets up the engine app, and InitializeAsync
 * writes one good and one undecodable clip before it starts the server. Downloads proceed in the
 * background, but a request changes state only inside app.Tick, so tests pass requests through
 * Complete, which runs frames until the request is done. DisposeAsync stops the server before it
 * deletes the temporary folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kivora.Engine;
using Kivora.Platform.Web;
using Kivora.Server.Hosting;
using Kivora.Testing;
using WebRequest = Kivora.Engine.WebRequest;

namespace Kivora.Platform.Tests.Web;

/// <summary>The fetcher against the real server on 127.0.0.1, decoding through the engine's audio backend.</summary>
public sealed class HttpWebFetcherTests : IAsyncLifetime
{
    private const string Tone = "intro/songs_00001_i.mp3";
    private const string Garbage = "intro/songs_00002_i.mp3";

    /// <summary>
    /// A fresh name for each instance, so tests and runs do not share clips or a database.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "kv-fetch-" + Guid.NewGuid().ToString("N"));
    private readonly EngineApp app;
    private RunningServer? server;

    public HttpWebFetcherTests()
    {
        var clock = new ManualClock();
        app = new EngineApp(new EnginePlatform { Clock = clock, Audio = new FakeAudioBackend(clock) });
    }

    private string ClipsRoot => Path.Combine(temp, "clips");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(ClipsRoot, "intro"));
        Directory.CreateDirectory(Path.Combine(ClipsRoot, "sbtro"));
        WriteClip(Tone, FixtureClip());
        // 2300 bytes of text under a clip's name: the server sends them with status 200, so the
        // failure can come only from decoding.
        WriteClip(Garbage, Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("<html>not a clip</html>", 100))));
        // Port 0 lets the system pick a free port; Url reads the resulting address from BaseUrl.
        server = await KivoraServer.StartAsync(new ServerOptions
        {
            Url = "http://127.0.0.1:0",
            ClipsRoot = ClipsRoot,
            DataDir = Path.Combine(temp, "data"),
        });
    }

    public async Task DisposeAsync()
    {
        // Null when a test has already stopped the server itself.
        if (server is not null)
        {
            await server.DisposeAsync();
        }

        // Pooled connections keep the database file open after the server stops, and on Windows an
        // open file would make the delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(temp, recursive: true);
    }

    private string Url(string clip) => $"{server!.BaseUrl}/kivora-bucket/{clip}";

    /// <summary>
    /// The status alone does not decide the result: Tone and Garbage both answer 200, but only Tone
    /// decodes. The two 404 rows cover a missing clip and a folder that setup does not create.
    /// </summary>
    [Theory]
    [InlineData(Tone, WebResult.Success, 200)]
    [InlineData("intro/songs_99999_i.mp3", WebResult.ProtocolError, 404)]
    [InlineData("outro/songs_00001_i.mp3", WebResult.ProtocolError, 404)]
    [InlineData(Garbage, WebResult.DataProcessingError, 200)]
    public void A_live_host_gives_each_result_kind(string clip, WebResult expected, long code)
    {
        using var fetcher = new HttpWebFetcher();

        using var request = Complete(fetcher.GetAudioClip(Url(clip)));

        Assert.Equal(expected, request.Result);
        Assert.Equal(code, request.ResponseCode);
        if (expected == WebResult.Success)
        {
            Assert.NotNull(request.AudioClip);
            Assert.True(request.AudioClip.Length > 0.3);
            Assert.Null(request.Error);
        }
        else
        {
            Assert.Null(request.AudioClip);
            Assert.False(string.IsNullOrEmpty(request.Error));
        }
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/kivora-bucket/intro/songs_00001_i.mp3")]
    [InlineData("")]
    public void No_host_to_talk_to_is_a_connection_error(string url)
    {
        // Attribute arguments must be constants, so this row carries a marker that is swapped for
        // a port found at run time.
        if (url == "refused")
        {
            url = $"http://127.0.0.1:{ClosedPort()}/kivora-bucket/{Tone}";
        }

        using var fetcher = new HttpWebFetcher();

        using var request = Complete(fetcher.GetAudioClip(url));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        // No HTTP response arrived, so there is no status to show.
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void A_host_that_accepts_but_never_answers_times_out_as_a_connection_error()
    {
        // Nobody accepts here, yet the system completes the TCP handshake from the listen backlog.
        // The connection succeeds and only the answer is missing, which sets this case apart from
        // a refused port.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        using var fetcher = new HttpWebFetcher(timeout: TimeSpan.FromMilliseconds(300));
        var watch = Stopwatch.StartNew();

        using var request = Complete(fetcher.GetAudioClip($"http://127.0.0.1:{Port(silent)}/kivora-bucket/{Tone}"));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("no answer", request.Error);
        // Far above the 300 ms timeout but well below the 15 s bound in Complete, so the fetcher's
        // own timeout must have ended the wait.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void The_result_shows_only_when_the_main_thread_runs_a_frame()
    {
        // Frames run on this thread from here on, so no pool thread can pass for the main thread.
        app.Tick(1 / 60.0);
        using var fetcher = new HttpWebFetcher();
        using var request = fetcher.GetAudioClip(Url(Tone));

        // Long enough for a loopback download to finish on the pool; without a frame nothing may change.
        Thread.Sleep(500);
        Assert.False(request.IsDone);
        Assert.Equal(WebResult.InProgress, request.Result);

        Complete(request);
        Assert.Equal(WebResult.Success, request.Result);
    }

    [Fact]
    public async Task A_song_heard_again_comes_from_memory_even_with_the_host_gone()
    {
        using var fetcher = new HttpWebFetcher();
        using (var first = Complete(fetcher.GetAudioClip(Url(Tone))))
        {
            Assert.Equal(WebResult.Success, first.Result);
        }

        // Taken while the server is still there, since Url reads its address and the field is
        // about to become null.
        var url = Url(Tone);
        await server!.DisposeAsync();
        // Keeps DisposeAsync from disposing the same server again.
        server = null;

        using var again = Complete(fetcher.GetAudioClip(url));

        Assert.Equal(WebResult.Success, again.Result);
        Assert.NotNull(again.AudioClip);
        // Still one fetch after two successful requests, so the second was served by the cache.
        // The size below equals the file's length, so the cache counts the encoded body, not
        // decoded audio.
        Assert.Equal(1, fetcher.NetworkFetches);
        Assert.Equal(FixtureClip().Length, fetcher.Cache.SizeBytes);
    }

    [Fact]
    public void A_body_that_did_not_decode_is_not_cached_so_a_repaired_clip_is_fetched_afresh()
    {
        using var fetcher = new HttpWebFetcher();
        using (var broken = Complete(fetcher.GetAudioClip(Url(Garbage))))
        {
            Assert.Equal(WebResult.DataProcessingError, broken.Result);
        }

        // The same address now serves a good clip; had the broken body been cached, the second
        // request would fail as well.
        WriteClip(Garbage, FixtureClip());
        using var repaired = Complete(fetcher.GetAudioClip(Url(Garbage)));

        Assert.Equal(WebResult.Success, repaired.Result);
        Assert.Equal(2, fetcher.NetworkFetches);
    }

    [Fact]
    public void A_body_over_the_limit_is_not_read_and_is_a_data_processing_error()
    {
        // Relies on the tone fixture being larger than 1000 bytes.
        using var fetcher = new HttpWebFetcher(maxBodyBytes: 1000);

        using var request = Complete(fetcher.GetAudioClip(Url(Tone)));

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Equal(0, fetcher.Cache.Count);
    }

    [Fact]
    public async Task Disposing_a_request_drops_its_connection_and_it_never_completes()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        using var fetcher = new HttpWebFetcher();
        var request = fetcher.GetAudioClip($"http://127.0.0.1:{Port(silent)}/kivora-bucket/{Tone}");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // Accepting gives the test the server's end of the connection, the only place where the
        // client's close can be seen.
        using var accepted = await silent.AcceptTcpClientAsync(timeout.Token);
        var stream = accepted.GetStream();
        var buffer = new byte[4096];
        Assert.True(await stream.ReadAsync(buffer, timeout.Token) > 0);   // the request line arrived

        request.Dispose();

        // The client closes its side at once, well before its own 10 s timeout would.
        using var closed = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        // A read of 0 bytes is an orderly close and an IOException is a reset; both count as
        // closed. If the connection stays open for 3 s, the read throws a cancellation, which is
        // not caught and fails the test.
        try
        {
            while (await stream.ReadAsync(buffer, closed.Token) > 0)
            {
            }
        }
        catch (IOException)
        {
        }

        Assert.False(closed.IsCancellationRequested);
        // A few frames give a completion that was already queued the chance to run; the disposed
        // request must still not become done.
        for (var i = 0; i < 5; i++)
        {
            app.Tick(1 / 60.0);
        }

        Assert.False(request.IsDone);
    }

    /// <summary>Runs frames until the request is done (bounded), then one more so work queued behind it runs too.</summary>
    private WebRequest Complete(WebRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            // Real time bounds the loop, because the download runs on the network's clock and not
            // on the frames' 1/60 s steps.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), $"{request.Url} did not complete");
            app.Tick(1 / 60.0);
            Thread.Sleep(1);
        }

        app.Tick(1 / 60.0);
        return request;
    }

    private void WriteClip(string clip, byte[] bytes) => File.WriteAllBytes(Path.Combine(ClipsRoot, clip), bytes);

    private static byte[] FixtureClip() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.mp3"));

    /// <summary>
    /// Valid only after Start: before it, a listener made with port 0 still reports 0.
    /// </summary>
    private static int Port(TcpListener listener) => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>
    /// Binds a free port, notes its number and releases it, so a connection there is refused as
    /// long as nothing else takes the port in between.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = Port(probe);
        probe.Stop();
        return port;
    }
}
