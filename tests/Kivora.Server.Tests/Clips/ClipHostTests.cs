/*
 * Checks the host that serves audio clips over HTTP: whole files, HEAD, ranges, revalidation, and
 * refusal of anything outside the two clip folders. Before each test a new server gets two real
 * clips and several decoy files holding a marker text, which must not appear in a refused answer.
 * Ordinary requests go through HttpClient, while odd methods and paths go through RawRequestAsync,
 * which writes to a socket. Some tests change the files on disk, which is harmless because xUnit
 * creates a new instance, and so a new server, for each case.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Kivora.Server.Tests.Support;

namespace Kivora.Server.Tests.Clips;

public sealed class ClipHostTests : IAsyncLifetime
{
    /// <summary>
    /// Has no leading slash because it is resolved against the client's base address; raw request
    /// targets below need one.
    /// </summary>
    private const string IntroPath = "kivora-bucket/intro/songs_00007_i.mp3";
    /// <summary>
    /// Written into each decoy file, so finding it in an answer proves that a file was read which
    /// should not have been.
    /// </summary>
    private const string Secret = "TOP-SECRET-MARKER";

    private TestServer server = null!;
    private byte[] clip = [];

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync();
        clip = TestServer.FixtureClip();
        server.AddClip("intro/songs_00007_i.mp3", clip);
        server.AddClip("sbtro/songs_123456_s.mp3", clip);
        // Files a path trick might reach: inside clips/ but outside the two folders, beside clips/, and a non-clip.
        server.AddClip("secret.mp3", Encoding.ASCII.GetBytes(Secret));
        server.AddClip("intro/notes.txt", Encoding.ASCII.GetBytes(Secret));
        File.WriteAllText(Path.Combine(server.TempDir, "secret.txt"), Secret);
        File.WriteAllText(Path.Combine(server.TempDir, "secret.mp3"), Secret);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData(IntroPath)]
    [InlineData("kivora-bucket/sbtro/songs_123456_s.mp3")]
    public async Task Clip_is_served_whole_as_audio_mpeg_with_cache_headers(string path)
    {
        using var response = await server.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("audio/mpeg", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(clip, await response.Content.ReadAsByteArrayAsync());
        Assert.NotNull(response.Headers.ETag);
        Assert.NotNull(response.Content.Headers.LastModified);
        Assert.Contains("bytes", response.Headers.AcceptRanges);
        Assert.True(response.Headers.CacheControl?.Public);
        Assert.NotNull(response.Headers.CacheControl?.MaxAge);
    }

    [Fact]
    public async Task Head_gives_the_headers_without_a_body()
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, IntroPath);
        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // HEAD must announce the length of the full clip even though no bytes follow.
        Assert.Equal(clip.Length, response.Content.Headers.ContentLength);
        Assert.Equal("audio/mpeg", response.Content.Headers.ContentType?.MediaType);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The three forms of a range: first and last byte, from a byte to the end, and the last so
    /// many bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, 99L)]
    [InlineData(100L, null)]
    [InlineData(null, 10L)]
    public async Task Range_request_gets_206_with_exactly_that_slice(long? from, long? to)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, IntroPath);
        request.Headers.Range = new RangeHeaderValue(from, to);
        using var response = await server.Http.SendAsync(request);

        // Works out the expected first and last byte, both inclusive. For a clip of 1000 bytes, a
        // null start with 10 means the last ten bytes, 990 to 999, and a start of 100 without an
        // end means 100 to 999.
        var (start, end) = (from, to) switch
        {
            (null, { } suffix) => (clip.Length - suffix, clip.Length - 1L),
            ({ } f, null) => (f, clip.Length - 1L),
            ({ } f, { } t) => (f, t),
            _ => throw new ArgumentException("no range"),
        };
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal("audio/mpeg", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(new ContentRangeHeaderValue(start, end, clip.Length), response.Content.Headers.ContentRange);
        // The last byte of an HTTP range is included but the end of a C# range is not, hence the +
        // 1: 0 to 99 becomes [0..100], which is 100 bytes.
        Assert.Equal(clip[(int)start..(int)(end + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Range_past_the_end_is_416_with_the_length()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, IntroPath);
        // Starts ten bytes past the length, so no byte of the clip can satisfy it.
        request.Headers.Range = new RangeHeaderValue(clip.Length + 10, null);
        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        // A 416 answer names the real length in Content-Range, from which a client can correct its
        // request.
        Assert.Equal(clip.Length, response.Content.Headers.ContentRange?.Length);
    }

    [Fact]
    public async Task Revalidation_with_the_etag_or_date_is_304_and_a_changed_clip_is_sent_again()
    {
        using var first = await server.Http.GetAsync(IntroPath);
        var etag = first.Headers.ETag!;
        // Kept as the server sent it, because HTTP dates have whole seconds and the file's own
        // time may be finer.
        var modified = first.Content.Headers.LastModified!.Value;

        using (var byTag = new HttpRequestMessage(HttpMethod.Get, IntroPath))
        {
            byTag.Headers.IfNoneMatch.Add(etag);
            using var response = await server.Http.SendAsync(byTag);
            Assert.Equal(HttpStatusCode.NotModified, response.StatusCode);
        }

        using (var byDate = new HttpRequestMessage(HttpMethod.Get, IntroPath))
        {
            byDate.Headers.IfModifiedSince = modified;
            using var response = await server.Http.SendAsync(byDate);
            Assert.Equal(HttpStatusCode.NotModified, response.StatusCode);
        }

        // A regenerated clip must not be answered from the old validator.
        var path = Path.Combine(server.ClipsRoot, "intro", "songs_00007_i.mp3");
        // Doubles the content so that the size changes along with the time.
        File.WriteAllBytes(path, [.. clip, .. clip]);
        // Sets the time explicitly, since a rewrite within the same second would give the same
        // HTTP date as before.
        File.SetLastWriteTimeUtc(path, modified.UtcDateTime.AddMinutes(5));
        using var changed = new HttpRequestMessage(HttpMethod.Get, IntroPath);
        changed.Headers.IfNoneMatch.Add(etag);
        using var again = await server.Http.SendAsync(changed);
        // The old tag was sent, so a 304 here would leave a client playing the outdated clip.
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(clip.Length * 2, (await again.Content.ReadAsByteArrayAsync()).Length);
    }

    [Theory]
    [InlineData("GET", "/kivora-bucket/intro/songs_99999_i.mp3", 404)]     // missing clip
    [InlineData("GET", "/kivora-bucket/sbtro/songs_00007_i.mp3", 404)]     // intro name in the chorus folder
    [InlineData("GET", "/kivora-bucket/outro/songs_00007_i.mp3", 404)]     // no such folder
    [InlineData("GET", "/kivora-bucket/intro/notes.txt", 404)]             // not a clip file
    [InlineData("GET", "/kivora-bucket/secret.mp3", 404)]                  // clips/ itself is not served
    [InlineData("GET", "/kivora-bucket/intro/", 404)]
    [InlineData("GET", "/kivora-bucket/intro", 404)]
    [InlineData("GET", "/kivora-bucket", 404)]
    [InlineData("GET", "/kivora-bucket/intro/songs_00007_i.mp3/x", 404)]
    [InlineData("POST", "/kivora-bucket/intro/songs_00007_i.mp3", 405)]
    [InlineData("DELETE", "/kivora-bucket/intro/songs_00007_i.mp3", 405)]
    public async Task Anything_but_a_clip_read_is_refused(string method, string target, int expected)
    {
        // Goes over the raw socket so that the target arrives exactly as written in the table.
        var (status, body) = await RawRequestAsync(method, target);

        Assert.Equal(expected, status);
        Assert.DoesNotContain(Secret, body);
    }

    // Sent byte for byte over a socket: HttpClient would tidy up dot segments and escapes before they reach the server.
    [Theory]
    [InlineData("/kivora-bucket/intro/../../secret.txt")]
    [InlineData("/kivora-bucket/intro/../secret.mp3")]
    [InlineData("/kivora-bucket/../secret.txt")]
    [InlineData("/kivora-bucket/intro/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/kivora-bucket/intro/%2E%2E/secret.mp3")]
    [InlineData("/kivora-bucket/intro/..%2f..%2fsecret.txt")]
    [InlineData("/kivora-bucket/intro/%2e%2e%2f%2e%2e%2fsecret.mp3")]
    [InlineData("/kivora-bucket/intro/..%2Fsecret.mp3")]
    [InlineData("/kivora-bucket/intro/..\\..\\secret.txt")]
    [InlineData("/kivora-bucket/intro/..%5c..%5csecret.mp3")]
    [InlineData("/kivora-bucket/intro/%252e%252e/%252e%252e/secret.txt")]
    [InlineData("/kivora-bucket/intro/%252e%252e%252fsecret.mp3")]
    [InlineData("/kivora-bucket/intro/%25252e%25252e%25252fsecret.mp3")]
    [InlineData("/kivora-bucket/intro//etc/passwd")]
    [InlineData("/kivora-bucket//etc/passwd")]
    [InlineData("/kivora-bucket/intro/%2fetc%2fpasswd")]
    [InlineData("/kivora-bucket/intro/C:%5cWindows%5cwin.ini")]
    [InlineData("/kivora-bucket/intro/songs_00007_i.mp3%00.txt")]
    [InlineData("/kivora-bucket/intro/.%2e/.%2e/secret.txt")]
    [InlineData("/kivora-bucket/intro/....//....//secret.txt")]
    [InlineData("http://127.0.0.1/kivora-bucket/intro/../../secret.txt")]
    public async Task Path_tricks_never_leave_the_clip_folders(string target)
    {
        // The targets cover plain, escaped and multiply escaped dots and slashes, backslashes,
        // absolute paths, a null byte and a full URL as target. For example %252e becomes %2e when
        // decoded once and a dot only when decoded again, so it would catch a host that decodes
        // twice.
        var (status, body) = await RawRequestAsync("GET", target);

        // Both answers are refusals: the target may be rejected as malformed or simply match no
        // clip. The message names the target that got through.
        Assert.True(status is 400 or 404, $"{target} answered {status}");
        Assert.DoesNotContain(Secret, body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Links_leading_out_of_the_clips_root_are_not_followed(bool revalidate)
    {
        var outside = Directory.CreateDirectory(Path.Combine(server.TempDir, "elsewhere")).FullName;
        // Has a valid chorus clip name, so a refusal has to come from where the file lies and not
        // from how it is called.
        var key = Path.Combine(outside, "songs_00009_s.mp3");
        File.WriteAllText(key, Secret);
        // One link is absolute and the next is relative. The relative one is resolved from the
        // intro folder, so two steps up lead out of the clips root to the decoy beside it.
        File.CreateSymbolicLink(Path.Combine(server.ClipsRoot, "intro", "songs_00008_i.mp3"), Path.Combine(server.TempDir, "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(server.ClipsRoot, "intro", "songs_00009_i.mp3"), "../../secret.mp3");
        // A whole clip folder swapped for a link to somewhere else.
        Directory.Delete(Path.Combine(server.ClipsRoot, "sbtro"), recursive: true);
        // The link takes the folder's own path, which is why the real folder had to be deleted
        // first.
        Directory.CreateSymbolicLink(Path.Combine(server.ClipsRoot, "sbtro"), outside);
        // A link that stays inside the root is an ordinary clip.
        File.CreateSymbolicLink(Path.Combine(server.ClipsRoot, "intro", "songs_00010_i.mp3"), "songs_00007_i.mp3");

        foreach (var target in new[] { "intro/songs_00008_i.mp3", "intro/songs_00009_i.mp3", "sbtro/songs_00009_s.mp3" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "kivora-bucket/" + target);
            if (revalidate)
            {
                // A tag that matches no file turns this into a conditional request. That must not
                // open another way to the linked file or change the 404.
                request.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"stale\""));
            }

            using var response = await server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            Assert.DoesNotContain(Secret, await response.Content.ReadAsStringAsync());
        }

        // Shows that links are judged by where they lead: a host that refused all of them would
        // pass the loop above but fail here.
        using var inside = await server.Http.GetAsync("kivora-bucket/intro/songs_00010_i.mp3");
        Assert.Equal(HttpStatusCode.OK, inside.StatusCode);
        Assert.Equal(clip, await inside.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Sends one request as plain text and reads until the server closes the connection. The
    /// returned Body is the entire response, status line and headers included, so a search for the
    /// marker covers those too. A target is placed in the request line as it stands, so it must not
    /// contain spaces or line breaks.
    /// </summary>
    private async Task<(int Status, string Body)> RawRequestAsync(string method, string target)
    {
        var uri = new Uri(server.BaseUrl);
        using var tcp = new TcpClient();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await tcp.ConnectAsync(IPAddress.Loopback, uri.Port, timeout.Token);
        var stream = tcp.GetStream();
        // "Connection: close" makes the server hang up after its answer, which is what ends the
        // read below. Without it the read would wait on a kept-alive connection until the timeout.
        var request = $"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request), timeout.Token);
        // Latin-1 maps each byte to one character, so even audio bytes decode without loss or
        // error.
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var text = await reader.ReadToEndAsync(timeout.Token);
        // For "HTTP/1.1 404 Not Found" the second word gives 404. A connection closed without an
        // answer leaves no '\r' to find, so the slice throws and the test fails.
        var statusLine = text[..text.IndexOf('\r')];
        return (int.Parse(statusLine.Split(' ')[1]), text);
    }
}
