using System.Net;
using WebRequest = Kivora.Engine.WebRequest;
using Kivora.Engine;

namespace Kivora.Platform.Web;

/// <summary>
/// Clip requests over HTTP. The download runs on the thread pool; the engine decodes the body (off the main thread
/// where the platform has a decoder) and the request completes on the main thread: a refused, unresolvable or silent host is a connection error, a non-2xx answer a protocol
/// error, a body that does not decode a data-processing error. Bodies that decoded are kept in a byte-bounded cache.
/// </summary>
public sealed class HttpWebFetcher : IWebFetcher, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const long DefaultCacheBytes = 32L * 1024 * 1024;

    /// <summary>Clips are tens of kilobytes; anything this big is not a clip and is not read into memory.</summary>
    public const long DefaultMaxBodyBytes = 16L * 1024 * 1024;

    private readonly HttpClient http;
    private readonly TimeSpan timeout;
    private readonly long maxBodyBytes;
    private int networkFetches;

    public HttpWebFetcher(TimeSpan? timeout = null, long cacheBytes = DefaultCacheBytes, long maxBodyBytes = DefaultMaxBodyBytes,
        HttpMessageHandler? handler = null)
    {
        this.timeout = timeout ?? DefaultTimeout;
        this.maxBodyBytes = maxBodyBytes;
        Cache = new ClipBodyCache(cacheBytes);
        handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = this.timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
        };
        http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public ClipBodyCache Cache { get; }

    /// <summary>Downloads started (cache hits and refused addresses not counted).</summary>
    public int NetworkFetches => Volatile.Read(ref networkFetches);

    public WebRequest GetAudioClip(string url)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail(WebResult.ConnectionError, 0, $"not an http(s) address: \"{url}\"");
            return request;
        }

        if (Cache.TryGet(url, out var cached))
        {
            request.CompleteWithAudio(cached, "mp3");
            return request;
        }

        // Taken now: once the game disposes the request its token source is gone.
        var dropped = request.Cancellation;
        Interlocked.Increment(ref networkFetches);
        _ = Task.Run(() => FetchAsync(request, uri, dropped));
        return request;
    }

    private async Task FetchAsync(WebRequest request, Uri uri, CancellationToken dropped)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(dropped);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                request.Fail(WebResult.ProtocolError, code, $"HTTP {code} {response.ReasonPhrase} from {uri}");
                return;
            }

            var body = await ReadLimitedAsync(response.Content, limit.Token).ConfigureAwait(false);
            if (body is null)
            {
                request.Fail(WebResult.DataProcessingError, code, $"{uri} sent more than {maxBodyBytes} bytes; not a clip");
                return;
            }

            // Only bodies that decoded are kept, so a broken file fixed on the host is fetched afresh.
            string key = uri.OriginalString;
            request.CompleteWithAudio(body, "mp3", code, decoded: () => Cache.Add(key, body));
        }
        catch (OperationCanceledException) when (dropped.IsCancellationRequested)
        {
            // The game let go of the request; nobody is waiting for a result.
        }
        catch (OperationCanceledException)
        {
            request.Fail(WebResult.ConnectionError, 0, $"no answer from {uri.Authority} within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or ObjectDisposedException)
        {
            request.Fail(WebResult.ConnectionError, 0, $"cannot reach {uri.Authority}: {e.Message}");
        }
    }

    private async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength is { } declared && declared > maxBodyBytes)
        {
            return null;
        }

        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream(content.Headers.ContentLength is { } n ? (int)n : 64 * 1024);
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    public void Dispose() => http.Dispose();
}
