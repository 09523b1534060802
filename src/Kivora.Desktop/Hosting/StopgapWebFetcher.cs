
/*
 * Hands back a request at once and fills it in from a background task, which reports audio or a
 * failure, or nothing once the request is cancelled.
 */
using Kivora.Engine;

namespace Kivora.Desktop.Hosting;

/// <summary>Clip downloads over HTTP until the platform layer's fetcher is in place.</summary>
public sealed class StopgapWebFetcher : IWebFetcher
{
    /// <summary>
    /// One client for all downloads, so connections are reused.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public WebRequest GetAudioClip(string url)
    {
        var req = new WebRequest(url);
        _ = Task.Run(async () =>
        {
            try
            {
                using var resp = await Http.GetAsync(url, req.Cancellation).ConfigureAwait(false);
                if (!resp.IsSuccessStatusCode)
                {
                    req.Fail(WebResult.ProtocolError, (long)resp.StatusCode, $"HTTP {(int)resp.StatusCode} from {url}");
                    return;
                }
                var bytes = await resp.Content.ReadAsByteArrayAsync(req.Cancellation).ConfigureAwait(false);
                // Judged by the URL's ending alone, not the response's content type: "/a.WAV"
                // gives wav, any other ending mp3.
                string ext = url.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? "wav" : "mp3";
                req.CompleteWithAudio(bytes, ext, (long)resp.StatusCode);
            }
            catch (OperationCanceledException) when (req.Cancellation.IsCancellationRequested) { }
            catch (ObjectDisposedException) { }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
            {
                // A timeout lands here too: it throws TaskCanceledException without the request's
                // own token being set, so the filter above lets it through.
                req.Fail(WebResult.ConnectionError, 0, $"could not reach {url}: {e.Message}");
            }
        });
        return req;
    }
}
