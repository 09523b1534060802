using Kivora.Engine;

namespace Kivora.Testing;

/// <summary>
/// Answers clip requests from a table of URL → bytes or failure. A URL can be told to fail a number of times
/// before it serves. Unknown URLs get a 404 protocol error. Answers arrive after <see cref="Latency"/> seconds of
/// the host's clock (at the earliest on the next frame).
/// </summary>
public sealed class InMemoryWebResponder : IWebFetcher
{
    sealed class Entry
    {
        public byte[]? Data;
        public string Ext = "mp3";
        public WebResult? Failure;
        public long FailureCode;
        public int FailuresLeft;
        public WebResult FailuresKind;
    }

    readonly Dictionary<string, Entry> table = new(StringComparer.Ordinal);
    readonly List<(WebRequest Request, double Due, Action Complete)> pending = new();
    readonly IClock clock;

    public InMemoryWebResponder(IClock clock) => this.clock = clock;

    public double Latency { get; set; }

    /// <summary>Every URL asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    Entry For(string url) => table.TryGetValue(url, out var e) ? e : table[url] = new Entry();

    /// <summary>Serve these bytes (an MP3 unless <paramref name="ext"/> says otherwise).</summary>
    public InMemoryWebResponder Serve(string url, byte[] data, string ext = "mp3")
    {
        var e = For(url);
        e.Data = data;
        e.Ext = ext;
        e.Failure = null;
        return this;
    }

    /// <summary>Always fail with this result.</summary>
    public InMemoryWebResponder Fail(string url, WebResult kind, long responseCode = 0)
    {
        var e = For(url);
        e.Failure = kind;
        e.FailureCode = responseCode != 0 ? responseCode : kind == WebResult.ProtocolError ? 500 : 0;
        return this;
    }

    /// <summary>Fail the next <paramref name="times"/> requests, then answer as configured.</summary>
    public InMemoryWebResponder FailTimes(string url, int times, WebResult kind = WebResult.ConnectionError)
    {
        var e = For(url);
        e.FailuresLeft = times;
        e.FailuresKind = kind;
        return this;
    }

    public int CountRequests(string url) => Requests.Count(u => u == url);

    public WebRequest GetAudioClip(string url)
    {
        Requests.Add(url);
        var r = new WebRequest(url);
        Action complete;
        if (!table.TryGetValue(url, out var e))
            complete = () => r.Fail(WebResult.ProtocolError, 404, $"HTTP/1.1 404 Not Found: {url}");
        else if (e.FailuresLeft > 0)
        {
            e.FailuresLeft--;
            var kind = e.FailuresKind;
            complete = () => r.Fail(kind, kind == WebResult.ProtocolError ? 500 : 0, $"injected {kind} for {url}");
        }
        else if (e.Failure is { } f)
        {
            long code = e.FailureCode;
            complete = () => r.Fail(f, code, $"{f} for {url}");
        }
        else if (e.Data != null)
        {
            var data = e.Data;
            string ext = e.Ext;
            complete = () => r.CompleteWithAudio(data, ext);
        }
        else complete = () => r.Fail(WebResult.ProtocolError, 404, $"HTTP/1.1 404 Not Found: {url}");
        pending.Add((r, clock.Now + Latency, complete));
        return r;
    }

    /// <summary>Completes the requests that are due; the host calls this before every frame.</summary>
    public void Pump()
    {
        double now = clock.Now;
        for (int i = 0; i < pending.Count; i++)
        {
            var (req, due, complete) = pending[i];
            if (due > now && !req.IsDisposed) continue;
            pending.RemoveAt(i--);
            if (!req.IsDisposed) complete();
        }
    }

    public int PendingCount => pending.Count;
}
